namespace Flagfall.Game;

/// <summary>How much of each selected camp an order sends: 25, 50, 75 or 100 % of its units.</summary>
/// <remarks>100 % is the whole camp, and it keeps sending what it grows while its waves leave, as every order always
/// has. A smaller share is counted once, when the order is given: the camp's units times the share, rounded to the
/// nearest whole unit with halves rounded up, and at least one unit (7 units at 50 % send 4, 1 unit at 25 % sends 1).</remarks>
public static class SendShare
{
    /// <summary>The share of a whole camp, the default.</summary>
    public const int Whole = 100;

    /// <summary>No limit on an order's units: the whole camp, including what it grows while sending.</summary>
    public const int Unlimited = int.MaxValue;

    private static readonly int[] _steps = [25, 50, 75, 100];
    private static readonly string[] _labels = ["25%", "50%", "75%", "100%"];

    /// <summary>The shares a player can choose, smallest first.</summary>
    public static ReadOnlySpan<int> Steps => _steps;

    /// <summary>The share chosen by the digit key <paramref name="digit"/> (1 to 4), or 0 for any other.</summary>
    public static int OfDigit(int digit) => digit is >= 1 and <= 4 ? _steps[digit - 1] : 0;

    /// <summary>The share <paramref name="notches"/> steps up (positive) or down (negative) from
    /// <paramref name="percent"/>, held within 25 and 100 %.</summary>
    public static int Stepped(int percent, int notches)
    {
        var at = IndexOf(percent) + notches;
        return _steps[Math.Clamp(at, 0, _steps.Length - 1)];
    }

    /// <summary>How many units an order of <paramref name="percent"/> sends from a camp holding
    /// <paramref name="count"/>; <see cref="Unlimited"/> for the whole camp.</summary>
    public static int UnitsOf(int count, int percent)
    {
        if (percent >= Whole) return Unlimited;
        if (count <= 0) return 0;
        var share = ((long)count * percent + 50) / 100;
        return (int)Math.Max(1, share);
    }

    /// <summary>The share as the pointer shows it: "25%", "50%", "75%" or "100%".</summary>
    public static string Label(int percent) => _labels[IndexOf(percent)];

    private static int IndexOf(int percent)
    {
        for (var i = 0; i < _steps.Length; i++)
            if (percent <= _steps[i]) return i;
        return _steps.Length - 1;
    }
}
