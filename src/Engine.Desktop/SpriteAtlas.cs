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
/// the known ones up front, tallest first, which packs best. Main thread only; needs an open window.</para>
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
    private Sprite? _lastSprite;
    private AtlasRegion _lastRegion;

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

    private AtlasRegion Place(byte[] pixels, int width, int height)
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
        var block = AtlasPixels.WithExtrudedBorder(pixels, width, height, Padding);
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
        var image = Raylib.GenImageColor(PageSize, PageSize, new RlColor(0, 0, 0, 0));
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    private AtlasRegion OwnTexture(byte[] pixels, int width, int height)
    {
        Texture2D texture;
        unsafe
        {
            fixed (byte* p = pixels)
            {
                var image = new RlImage { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                texture = Raylib.LoadTextureFromImage(image);
            }
        }
        Raylib.GenTextureMipmaps(ref texture);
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
        _lastSprite = null;
    }
}
