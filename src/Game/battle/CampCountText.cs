using System.Globalization;

namespace Flagfall.Game;

/// <summary>The decimal texts of unit counts, made once, so that showing a count allocates nothing.</summary>
/// <remarks>Counts from -99 to 9,999 come from the table (immutable after the type is first used, so safe for any
/// number of runtimes); others are formatted on demand.</remarks>
internal static class CampCountText
{
    private const int Min = -99;
    private const int Max = 9999;

    private static readonly string[] _texts = Build();

    private static string[] Build()
    {
        var texts = new string[Max - Min + 1];
        for (var i = 0; i < texts.Length; i++) texts[i] = (i + Min).ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    /// <summary>The count as plain decimal text.</summary>
    public static string Of(int count) =>
        count >= Min && count <= Max ? _texts[count - Min] : count.ToString(CultureInfo.InvariantCulture);
}
