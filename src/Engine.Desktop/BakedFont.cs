using Raylib_cs;

namespace Flagfall.Engine.Desktop;

/// <summary>One font file rasterised at one pixel size: its glyph texture and the metrics to lay text out without
/// going back to raylib per character.</summary>
internal sealed class BakedFont : IDisposable
{
    private const char Fallback = '?';

    private readonly int[] _latin = new int[256];
    private readonly Dictionary<int, int> _others = new();
    private readonly Glyph[] _glyphs;
    private Font _font;

    public unsafe BakedFont(Font font, int pixelSize)
    {
        _font = font;
        PixelSize = pixelSize;
        Texture = font.Texture.Id;
        TextureWidth = font.Texture.Width;
        TextureHeight = font.Texture.Height;
        Array.Fill(_latin, -1);
        _glyphs = new Glyph[font.GlyphCount];
        var pad = font.GlyphPadding;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var info = font.Glyphs[i];
            var rec = font.Recs[i];
            _glyphs[i] = new Glyph(
                rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad,
                info.OffsetX - pad, info.OffsetY - pad,
                info.AdvanceX != 0 ? info.AdvanceX : rec.Width);
            if (info.Value is >= 0 and < 256) _latin[info.Value] = i;
            else _others[info.Value] = i;
        }
        FallbackIndex = _latin[Fallback] >= 0 ? _latin[Fallback] : 0;
    }

    /// <summary>The size the glyphs were rasterised at: the height of a line in pixels at scale 1.</summary>
    public int PixelSize { get; }
    public uint Texture { get; }
    public int TextureWidth { get; }
    public int TextureHeight { get; }
    public int FallbackIndex { get; }

    /// <summary>The frame this font was last drawn in, for evicting sizes nothing uses.</summary>
    public long LastUsedFrame { get; set; }

    public ref readonly Glyph GlyphFor(char c)
    {
        int index;
        if (c < 256) index = _latin[c];
        else if (!_others.TryGetValue(c, out index)) index = -1;
        return ref _glyphs[index >= 0 ? index : FallbackIndex];
    }

    /// <summary>The advance of a run of text at scale 1 (one line; line breaks are not special here).</summary>
    public float Advance(ReadOnlySpan<char> text)
    {
        var width = 0f;
        foreach (var c in text) width += GlyphFor(c).Advance;
        return width;
    }

    public void Dispose()
    {
        // raylib's built-in font (the fallback without Lato) is raylib's to free.
        if (_font.Texture.Id == 0 || _font.Texture.Id == Raylib.GetFontDefault().Texture.Id) return;
        Raylib.UnloadFont(_font);
        _font = default;
    }

    /// <summary>A glyph's texture rectangle (padding included) and its place relative to the pen at the top of the line.</summary>
    internal readonly record struct Glyph(float X, float Y, float Width, float Height, float OffsetX, float OffsetY, float Advance);
}
