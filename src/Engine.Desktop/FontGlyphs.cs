namespace Flagfall.Engine.Desktop;

/// <summary>The characters fonts are rasterised with: printable Latin-1 and the typographic punctuation the game's
/// texts use; any other character draws (and measures) as '?'.</summary>
public static class FontGlyphs
{
    private static readonly int[] _extra = [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2212];

    /// <summary>The codepoints handed to the rasteriser.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange(_extra);
        return list.ToArray();
    }

    public static bool Contains(char c) =>
        c is >= ' ' and < (char)127 || c is >= (char)160 and < (char)256 || Array.IndexOf(_extra, c) >= 0;

    /// <summary>The character actually drawn for <paramref name="c"/>.</summary>
    public static char Drawn(char c) => Contains(c) ? c : '?';
}
