using Raylib_cs;

namespace Flagfall.Engine.Desktop;

/// <summary>Lato rasterised at the pixel sizes text is actually drawn at, loaded on demand and kept while in use.</summary>
/// <remarks>
/// <para>A size is rasterised once text has asked for it a few frames running, at most one new size per frame; in
/// between (a zoom, a popup scaling open) the text draws scaled from the nearest size already loaded, whose texture has
/// mipmaps for that. So a settled text is always drawn from glyphs of its own size, crisp, and an animation never
/// stalls on font loading. Sizes unused for a while are dropped beyond <see cref="MaxSizesPerFace"/>.</para>
/// <para>Main thread only; needs an open window.</para>
/// </remarks>
internal sealed class FontCache : IDisposable
{
    public const string RegularFile = "Lato-Bold.ttf";
    public const string HeavyFile = "Lato-Black.ttf";
    public const int MaxSizesPerFace = 24;
    private const int FramesBeforeLoad = 3;

    private static readonly int[] _codepoints = FontGlyphs.Codepoints();

    private readonly Face[] _faces;
    private readonly IDebugLog? _log;
    private long _frame;
    private long _lastLoadFrame = -1;

    private readonly Func<string, int, Font> _rasterise;

    public FontCache(string fontsDirectory, IDebugLog? log) : this(fontsDirectory, log, Rasterise) { }

    /// <param name="rasterise">Makes the font of a file at a pixel size (raylib's, or a stand-in under test).</param>
    /// <param name="fontsDirectory">The folder holding the font files.</param>
    /// <param name="log">Where a font that cannot be loaded is reported; none reports nothing.</param>
    internal FontCache(string fontsDirectory, IDebugLog? log, Func<string, int, Font> rasterise)
    {
        _log = log;
        _rasterise = rasterise;
        _faces = [new Face(Path.Combine(fontsDirectory, RegularFile)), new Face(Path.Combine(fontsDirectory, HeavyFile))];
        foreach (var face in _faces)
            if (!File.Exists(face.Path)) log?.Warning($"font not found: {face.Path}; text uses raylib's built-in font");
    }

    /// <summary>Sizes rasterised so far, over both faces.</summary>
    public int LoadedSizes => _faces[0].Sizes.Count + _faces[1].Sizes.Count;

    /// <summary>Marks the start of a frame's drawing.</summary>
    public void BeginFrame() => _frame++;

    /// <summary>The font to draw text of <paramref name="pixelSize"/> with, and the scale to draw its glyphs at.</summary>
    public BakedFont Get(bool heavy, float pixelSize, out float scale)
    {
        var face = _faces[heavy ? 1 : 0];
        var want = FontSizes.Quantise(pixelSize);
        var font = face.Find(want);
        if (font is null)
        {
            // Count the frames running in which this size was asked for; a gap starts the count again.
            var streak = face.Pending.TryGetValue(want, out var p) && p.LastFrame >= _frame - 1
                ? (p.LastFrame == _frame ? p.Frames : p.Frames + 1)
                : 1;
            face.Pending[want] = (streak, _frame);
            var nearest = face.Nearest(want);
            if (nearest is null || (streak >= FramesBeforeLoad && _lastLoadFrame != _frame))
            {
                face.Pending.Remove(want);
                font = Load(face, want);
            }
            else
            {
                font = nearest;
            }
        }
        font.LastUsedFrame = _frame;
        scale = pixelSize / font.PixelSize;
        return font;
    }

    private BakedFont Load(Face face, int size)
    {
        _lastLoadFrame = _frame;
        var baked = new BakedFont(_rasterise(face.Path, size), size) { LastUsedFrame = _frame };
        face.Sizes.Add(baked);
        if (face.Sizes.Count > MaxSizesPerFace) face.EvictOldest(_frame);
        return baked;
    }

    private static Font Rasterise(string path, int size)
    {
        if (!File.Exists(path)) return Raylib.GetFontDefault();
        var font = Raylib.LoadFontEx(path, size, _codepoints, _codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>Sizes loaded for one face, in the order they were loaded.</summary>
    internal IEnumerable<int> SizesOf(bool heavy) => _faces[heavy ? 1 : 0].Sizes.Select(f => f.PixelSize);

    public void Dispose()
    {
        foreach (var face in _faces)
        {
            foreach (var f in face.Sizes) f.Dispose();
            face.Sizes.Clear();
        }
    }

    private sealed class Face(string path)
    {
        public readonly string Path = path;
        public readonly List<BakedFont> Sizes = new();
        /// <summary>Sizes asked for but not loaded: for how many frames running, and the last of them.</summary>
        public readonly Dictionary<int, (int Frames, long LastFrame)> Pending = new();

        public BakedFont? Find(int size)
        {
            for (var i = 0; i < Sizes.Count; i++)
                if (Sizes[i].PixelSize == size) return Sizes[i];
            return null;
        }

        /// <summary>The loaded size closest to <paramref name="size"/> in ratio, a larger one winning a tie (it scales down cleanly).</summary>
        public BakedFont? Nearest(int size)
        {
            BakedFont? best = null;
            var bestDistance = float.MaxValue;
            for (var i = 0; i < Sizes.Count; i++)
            {
                var s = Sizes[i].PixelSize;
                var ratio = s >= size ? s / (float)size : size / (float)s * 1.01f;
                if (ratio < bestDistance) { bestDistance = ratio; best = Sizes[i]; }
            }
            return best;
        }

        public void EvictOldest(long frame)
        {
            var oldest = -1;
            for (var i = 0; i < Sizes.Count; i++)
                if (Sizes[i].LastUsedFrame < frame && (oldest < 0 || Sizes[i].LastUsedFrame < Sizes[oldest].LastUsedFrame)) oldest = i;
            if (oldest < 0) return;
            Sizes[oldest].Dispose();
            Sizes.RemoveAt(oldest);
        }
    }
}
