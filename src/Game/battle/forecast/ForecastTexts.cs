using System.Globalization;

namespace Flagfall.Game;

/// <summary>The signed count texts of the forecast, made once, so that showing one allocates nothing.</summary>
internal static class ForecastTexts
{
    private const int Max = 9999;
    private static readonly string[] _plus = Build("+");
    private static readonly string[] _minus = Build("\u2212");

    private static string[] Build(string sign)
    {
        var texts = new string[Max + 1];
        texts[0] = sign == "+" ? "+0" : "0";
        for (var i = 1; i <= Max; i++) texts[i] = sign + i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    public static string Plus(int count) => Of(_plus, "+", count);

    public static string Minus(int count) => Of(_minus, "\u2212", count);

    private static string Of(string[] table, string sign, int count)
    {
        if (count < 0) count = 0;
        return count <= Max ? table[count] : sign + count.ToString(CultureInfo.InvariantCulture);
    }
}
