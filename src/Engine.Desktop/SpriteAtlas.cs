using System.Diagnostics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;

namespace Flagfall.Engine.Desktop;

/// <summary>Bakes sprites into a few large textures once, so that every frame draws them as quads from one texture.</summary>
/// <remarks>
/// <para>Painted sprites are rasterised once; image sprites are read from their file once. Each is packed onto an
/// atlas page with an extruded border and its transparent pixels coloured from their neighbours, so bilinear filtering
/// draws clean edges with straight alpha. A sprite too large for a page gets a texture of its own, with mipmaps,
/// since such pictures (the island map) are drawn zoomed far out.</para>
/// <para>A sprite first met while drawing is baked on the spot (one upload into free space); <see cref="Bake"/> does
/// the known ones up front, tallest first, which packs best. <see cref="TryGetPrepared"/> instead paints a painted
/// sprite on a worker thread and uploads it in a later frame, a few milliseconds of uploads a frame (for art hidden
/// behind a cover). Main thread only, except the painting; needs an open window.</para>
/// </remarks>
internal sealed class SpriteAtlas : IDisposable
{
    public const int PageSize = 2048;
    public const int Padding = 2;
    private const int LargestPacked = 512;

    private readonly Dictionary<Sprite, AtlasRegion> _regions = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Texture2D Texture, AtlasPacker Packer)> _pages = new();
    private readonly List<Texture2D> _ownTextures = new();
    private readonly IDebugLog? _log;
    private readonly Dictionary<Sprite, Task<PreparedPixels>> _preparing = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sprite> _ahead = new();
    private readonly HashSet<Sprite> _waiting = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sprite> _uploadable = new();
    private Sprite? _lastSprite;
    private AtlasRegion _lastRegion;
    private long _uploadTicks;
    private long _uploadBudgetTicks;

    public SpriteAtlas(IDebugLog? log)
    {
        _log = log;
        // A small white block: solid fills and lines sample its centre, so they batch with the sprites of page 0.
        var white = new byte[4 * 4 * 4];
        Array.Fill(white, (byte)255);
        var at = Place(white, 4, 4);
        var u = (at.U0 + at.U1) / 2;
        var v = (at.V0 + at.V1) / 2;
        White = new AtlasRegion(at.Texture, u, v, u, v);
    }

    /// <summary>One texel of pure white on the first page.</summary>
    public AtlasRegion White { get; }

    public int PageCount => _pages.Count;
    public int SpriteCount => _regions.Count;

    /// <summary>Sprites asked for through <see cref="TryGetPrepared"/> and not uploaded yet (not those only asked for ahead).</summary>
    public int Pending => _waiting.Count;

    /// <summary>Starts a frame: prepared sprites may be uploaded for <paramref name="uploadBudgetMs"/> in it (at least
    /// one); sprites asked for ahead whose painting is done are uploaded first.</summary>
    public void BeginFrame(double uploadBudgetMs)
    {
        _uploadTicks = 0;
        _uploadBudgetTicks = (long)(uploadBudgetMs * Stopwatch.Frequency / 1000.0);
        // Art waited for behind a cover first (it holds the cover up), then art asked for ahead; a sprite waited for
        // need not be drawn again to be uploaded.
        if (_waiting.Count > 0)
        {
            _uploadable.AddRange(_waiting);
            foreach (var sprite in _uploadable)
                if (!TryUpload(sprite, out _, waitedFor: true) && _uploadTicks >= _uploadBudgetTicks) break;
            _uploadable.Clear();
        }
        for (var i = _ahead.Count - 1; i >= 0 && _uploadTicks < _uploadBudgetTicks; i--)
            if (_regions.ContainsKey(_ahead[i]) || TryUpload(_ahead[i], out _, waitedFor: false)) _ahead.RemoveAt(i);
    }

    /// <summary>Starts painting <paramref name="sprites"/> on worker threads; each is uploaded at the start of a later
    /// frame, within the frame's upload time.</summary>
    public void PrepareAhead(List<Sprite> sprites)
    {
        foreach (var sprite in sprites)
        {
            if (_regions.ContainsKey(sprite) || !sprite.IsProcedural) continue;
            if (!_preparing.ContainsKey(sprite)) _preparing[sprite] = Task.Run(() => Prepare(sprite));
            _ahead.Add(sprite);
        }
    }

    /// <summary>The region of a sprite when it is ready; otherwise false, and a painted sprite is being painted on a
    /// worker thread and uploaded in a later call once it is done and the frame's upload time allows.</summary>
    public bool TryGetPrepared(Sprite sprite, out AtlasRegion region) => TryUpload(sprite, out region, waitedFor: true);

    private bool TryUpload(Sprite sprite, out AtlasRegion region, bool waitedFor)
    {
        if (ReferenceEquals(sprite, _lastSprite))
        {
            region = _lastRegion;
            return true;
        }
        if (!_regions.ContainsKey(sprite))
        {
            if (!sprite.IsProcedural)
            {
                region = Get(sprite);
                return true;
            }
            if (!_preparing.TryGetValue(sprite, out var work))
            {
                work = Task.Run(() => Prepare(sprite));
                _preparing[sprite] = work;
            }
            if (!work.IsCompleted || (_uploadTicks > 0 && _uploadTicks >= _uploadBudgetTicks))
            {
                if (waitedFor) _waiting.Add(sprite);
                region = default;
                return false;
            }
            _preparing.Remove(sprite);
            _waiting.Remove(sprite);
            var start = Stopwatch.GetTimestamp();
            // A sprite whose painting failed is painted here, where the failure shows as it would without a cover.
            _regions[sprite] = work.IsCompletedSuccessfully ? Upload(work.Result) : BakeOne(sprite);
            _uploadTicks += Math.Max(1, Stopwatch.GetTimestamp() - start);
        }
        else _waiting.Remove(sprite);
        return TryGetBaked(sprite, out region);
    }

    private bool TryGetBaked(Sprite sprite, out AtlasRegion region)
    {
        region = _regions[sprite];
        _lastSprite = sprite;
        _lastRegion = region;
        return true;
    }

    /// <summary>A painted sprite's pixels, ready to upload: bled into their transparent part and, when the sprite goes
    /// onto a page, with its extruded border.</summary>
    private readonly record struct PreparedPixels(byte[] Pixels, int Width, int Height, int MipmapLevels);

    private static PreparedPixels Prepare(Sprite sprite)
    {
        var canvas = sprite.Rasterize()!;
        var pixels = (byte[])canvas.Pixels.Clone();
        int width = canvas.Width, height = canvas.Height;
        AtlasPixels.BleedIntoTransparent(pixels, width, height);
        if (width <= LargestPacked && height <= LargestPacked)
            return new PreparedPixels(AtlasPixels.WithExtrudedBorder(pixels, width, height, Padding), width, height, 0);
        var chain = AtlasPixels.WithMipmaps(pixels, width, height, out var levels);
        return new PreparedPixels(chain, width, height, levels);
    }

    private AtlasRegion Upload(in PreparedPixels prepared) => prepared.MipmapLevels > 0
        ? OwnTexture(prepared.Pixels, prepared.Width, prepared.Height, prepared.MipmapLevels)
        : PlaceBlock(prepared.Pixels, prepared.Width, prepared.Height);

    /// <summary>Bakes every sprite not yet baked, tallest first.</summary>
    public void Bake(IEnumerable<Sprite> sprites)
    {
        var todo = new List<Sprite>();
        foreach (var s in sprites)
            if (s is not null && !_regions.ContainsKey(s) && !todo.Contains(s)) todo.Add(s);
        todo.Sort(static (a, b) => b.Height.CompareTo(a.Height));
        foreach (var s in todo) Get(s);
    }

    /// <summary>The region of a sprite, baking it first if this is its first use.</summary>
    public AtlasRegion Get(Sprite sprite)
    {
        // Runs of one sprite (a crowd of units) are common in draw order.
        if (ReferenceEquals(sprite, _lastSprite)) return _lastRegion;
        if (!_regions.TryGetValue(sprite, out var region))
        {
            region = BakeOne(sprite);
            _regions[sprite] = region;
            // Drawn at once somewhere else while being prepared: the preparation is no longer needed.
            _preparing.Remove(sprite);
            _waiting.Remove(sprite);
        }
        _lastSprite = sprite;
        _lastRegion = region;
        return region;
    }

    private AtlasRegion BakeOne(Sprite sprite)
    {
        byte[]? pixels;
        int width, height;
        if (sprite.IsProcedural)
        {
            var canvas = sprite.Rasterize()!;
            pixels = (byte[])canvas.Pixels.Clone();
            width = canvas.Width;
            height = canvas.Height;
        }
        else
        {
            pixels = ReadImage(sprite.ImagePath, out width, out height);
            if (pixels is null) return White;
        }

        AtlasPixels.BleedIntoTransparent(pixels, width, height);
        if (width > LargestPacked || height > LargestPacked) return OwnTexture(pixels, width, height);
        return Place(pixels, width, height);
    }

    private AtlasRegion Place(byte[] pixels, int width, int height) =>
        PlaceBlock(AtlasPixels.WithExtrudedBorder(pixels, width, height, Padding), width, height);

    /// <summary>Packs a sprite whose pixels already carry their extruded border (<paramref name="width"/> and
    /// <paramref name="height"/> are the sprite's own).</summary>
    private AtlasRegion PlaceBlock(byte[] block, int width, int height)
    {
        var page = -1;
        int x = 0, y = 0;
        for (var i = 0; i < _pages.Count && page < 0; i++)
            if (_pages[i].Packer.TryPack(width, height, out x, out y)) page = i;
        if (page < 0)
        {
            _pages.Add((NewPage(), new AtlasPacker(PageSize, PageSize, Padding)));
            page = _pages.Count - 1;
            if (!_pages[page].Packer.TryPack(width, height, out x, out y))
                throw new InvalidOperationException($"a {width}×{height} sprite does not fit an empty atlas page");
        }

        var texture = _pages[page].Texture;
        var rect = new Rectangle(x - Padding, y - Padding, width + 2 * Padding, height + 2 * Padding);
        // The batch may still hold quads of this page; they sample other texels, so the upload can go in now.
        unsafe
        {
            fixed (byte* p = block) Raylib.UpdateTextureRec(texture, rect, p);
        }
        return new AtlasRegion(texture.Id, x / (float)PageSize, y / (float)PageSize,
            (x + width) / (float)PageSize, (y + height) / (float)PageSize);
    }

    private static Texture2D NewPage()
    {
        // Left unfilled: every texel a draw samples belongs to an uploaded sprite or its extruded border, and filling
        // 16 MB first (then sending it) would cost a frame tens of milliseconds.
        uint id;
        unsafe { id = Rlgl.LoadTexture(null, PageSize, PageSize, PixelFormat.UncompressedR8G8B8A8, 1); }
        var texture = new Texture2D { Id = id, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <param name="mipmapLevels">0: <paramref name="pixels"/> is the picture alone and the mipmaps are made here;
    /// otherwise it holds that many levels already.</param>
    /// <param name="pixels">The picture as RGBA bytes, row by row (and its mipmaps after it, as <paramref name="mipmapLevels"/> says).</param>
    /// <param name="width">The picture's width in pixels.</param>
    /// <param name="height">The picture's height in pixels.</param>
    private AtlasRegion OwnTexture(byte[] pixels, int width, int height, int mipmapLevels = 0)
    {
        Texture2D texture;
        unsafe
        {
            fixed (byte* p = pixels)
            {
                var image = new RlImage { Data = p, Width = width, Height = height, Mipmaps = Math.Max(1, mipmapLevels), Format = PixelFormat.UncompressedR8G8B8A8 };
                texture = Raylib.LoadTextureFromImage(image);
            }
        }
        if (mipmapLevels == 0) Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        _ownTextures.Add(texture);
        return new AtlasRegion(texture.Id, 0, 0, 1, 1);
    }

    private unsafe byte[]? ReadImage(string? path, out int width, out int height)
    {
        width = height = 0;
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            _log?.Warning($"sprite image not found: {path}");
            return null;
        }
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            _log?.Warning($"sprite image could not be read: {path}");
            return null;
        }
        Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
        width = image.Width;
        height = image.Height;
        var bytes = new byte[width * height * 4];
        new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
        Raylib.UnloadImage(image);
        return bytes;
    }

    public void Dispose()
    {
        foreach (var (texture, _) in _pages) Raylib.UnloadTexture(texture);
        foreach (var texture in _ownTextures) Raylib.UnloadTexture(texture);
        _pages.Clear();
        _ownTextures.Clear();
        _regions.Clear();
        _preparing.Clear();
        _ahead.Clear();
        _waiting.Clear();
        _lastSprite = null;
    }
}
