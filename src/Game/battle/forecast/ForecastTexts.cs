using System.Globalization;

namespace Flagfall.Game;

/// <summary>The signed count texts of the forecast, made once, so that showing one allocates nothing.</summary>
/// <remarks>Counts up to 9,999 come from the tables (made when the type is first used, at the game's start, and
/// immutable after, so safe for any number of runtimes); larger ones are formatted each time.</remarks>
internal static class ForecastTexts
{
    private const int Max = 9999;
    private const string MinusSign = "\u2212";

    private static readonly string[] _plus = Build("+", "+0");
    private static readonly string[] _minus = Build(MinusSign, "0");

    /// <summary>"+6" for 6 units of ours; "+0" for a camp just taken.</summary>
    public static string Plus(int count) => Of(_plus, "+", count);

    /// <summary>"−4" for 4 units left to another team (a minus sign); "0" for none.</summary>
    public static string Minus(int count) => Of(_minus, MinusSign, count);

    /// <summary>Makes the tables now, so that the first drag does not.</summary>
    public static void Prepare() => _ = _plus.Length + _minus.Length;

    private static string[] Build(string sign, string zero)
    {
        var texts = new string[Max + 1];
        texts[0] = zero;
        for (var i = 1; i <= Max; i++) texts[i] = sign + i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    private static string Of(string[] table, string sign, int count)
    {
        if (count < 0) count = 0;
        return count <= Max ? table[count] : sign + count.ToString(CultureInfo.InvariantCulture);
    }
}
