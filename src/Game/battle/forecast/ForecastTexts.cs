using System.Globalization;

namespace Flagfall.Game;

/// <summary>The signed count texts of the forecast, each made the first time it is shown and kept, so that showing a
/// count again allocates nothing.</summary>
/// <remarks>Counts up to 9,999 are kept (one table per runtime thread, as the headless runs play stages side by
/// side); larger ones are formatted each time.</remarks>
internal static class ForecastTexts
{
    private const int Max = 9999;
    private const string MinusSign = "\u2212";

    [ThreadStatic] private static string?[]? _plus;
    [ThreadStatic] private static string?[]? _minus;

    /// <summary>"+6" for 6 units of ours; "+0" for a camp just taken.</summary>
    public static string Plus(int count) => Of(ref _plus, "+", Math.Max(0, count));

    /// <summary>"−4" for 4 units left to another team (a minus sign); "0" for none.</summary>
    public static string Minus(int count)
    {
        count = Math.Max(0, count);
        return count == 0 ? "0" : Of(ref _minus, MinusSign, count);
    }

    private static string Of(ref string?[]? table, string sign, int count)
    {
        if (count > Max) return sign + count.ToString(CultureInfo.InvariantCulture);
        table ??= new string?[Max + 1];
        return table[count] ??= sign + count.ToString(CultureInfo.InvariantCulture);
    }
}
