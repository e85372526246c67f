using System.Buffers.Binary;

namespace Flagfall.Engine.Desktop;

/// <summary>The horizontal metrics of a TrueType font, read from the file: each character's advance and the line
/// height, in em units, so text measures the same at every size it is drawn at.</summary>
/// <remarks>Reads the 'head', 'hhea', 'hmtx' and 'cmap' (format 4, Unicode BMP) tables. The line height is the font's
/// ascent minus descent, the same height raylib rasterises a font's pixel size to. No kerning.</remarks>
public sealed class FontMetrics
{
    private readonly float[] _latin = new float[256];
    private readonly Dictionary<char, float> _others = new();
    private readonly byte[] _data;
    private readonly int _cmap4;
    private readonly int _hmtx;
    private readonly int _hMetricCount;

    private FontMetrics(byte[] data)
    {
        _data = data;
        var head = FindTable("head");
        var hhea = FindTable("hhea");
        _hmtx = FindTable("hmtx");
        var cmap = FindTable("cmap");
        UnitsPerEm = U16(head + 18);
        if (UnitsPerEm == 0) throw new InvalidDataException("font has no units per em");
        Ascender = I16(hhea + 4);
        Descender = I16(hhea + 6);
        _hMetricCount = U16(hhea + 34);
        _cmap4 = FindUnicodeFormat4(cmap);
        LineHeight = (Ascender - Descender) / (float)UnitsPerEm;
        for (var c = 0; c < 256; c++) _latin[c] = Lookup((char)c);
    }

    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }

    /// <summary>Ascent minus descent in ems: a line's height per unit of font size.</summary>
    public float LineHeight { get; }

    /// <summary>Reads a .ttf file.</summary>
    public static FontMetrics Load(string path) => new(File.ReadAllBytes(path));

    public static FontMetrics FromBytes(byte[] data) => new(data);

    /// <summary>The advance of a character in ems (that of '?' for characters the font lacks).</summary>
    public float Advance(char c)
    {
        if (c < 256) return _latin[c];
        if (_others.TryGetValue(c, out var a)) return a;
        a = Lookup(c);
        _others[c] = a;
        return a;
    }

    /// <summary>The advance of a run of characters in ems.</summary>
    public float Advance(ReadOnlySpan<char> text)
    {
        var sum = 0f;
        foreach (var c in text) sum += Advance(c);
        return sum;
    }

    private float Lookup(char c)
    {
        var glyph = GlyphIndex(c);
        if (glyph == 0 && c != '?') glyph = GlyphIndex('?');
        var metric = Math.Min(glyph, _hMetricCount - 1);
        return U16(_hmtx + metric * 4) / (float)UnitsPerEm;
    }

    private int GlyphIndex(char c)
    {
        if (_cmap4 < 0) return 0;
        var segX2 = U16(_cmap4 + 6);
        var ends = _cmap4 + 14;
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var ranges = deltas + segX2;
        for (var s = 0; s < segX2; s += 2)
        {
            if (U16(ends + s) < c) continue;
            var start = U16(starts + s);
            if (start > c) return 0;
            var delta = U16(deltas + s);
            var rangeOffset = U16(ranges + s);
            if (rangeOffset == 0) return (c + delta) & 0xFFFF;
            var at = ranges + s + rangeOffset + 2 * (c - start);
            if (at + 2 > _data.Length) return 0;
            var g = U16(at);
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }
        return 0;
    }

    private int FindUnicodeFormat4(int cmap)
    {
        var count = U16(cmap + 2);
        var best = -1;
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + i * 8;
            var platform = U16(record);
            var encoding = U16(record + 2);
            var sub = cmap + (int)U32(record + 4);
            if (U16(sub) != 4) continue;
            // Windows Unicode BMP first, any Unicode platform subtable otherwise.
            if (platform == 3 && encoding == 1) return sub;
            if (platform == 0) best = sub;
        }
        return best;
    }

    private int FindTable(string tag)
    {
        var count = U16(4);
        for (var i = 0; i < count; i++)
        {
            var record = 12 + i * 16;
            if (_data[record] == tag[0] && _data[record + 1] == tag[1] && _data[record + 2] == tag[2] && _data[record + 3] == tag[3])
                return (int)U32(record + 8);
        }
        throw new InvalidDataException($"font has no '{tag}' table");
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at, 2));
    private int I16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at, 2));
    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at, 4));
}
