using System.Numerics;

namespace Flagfall.Engine;

/// <summary>A picture to draw: painted by code into a <see cref="PixelCanvas"/> or loaded from an image file.</summary>
/// <remarks>Procedural sprites are painted once, on first use of <see cref="Rasterize"/>, and cached; the desktop
/// host packs them into textures at start-up and draws quads from them every frame.</remarks>
public sealed class Sprite
{
    private readonly Action<PixelCanvas>? _paint;
    private PixelCanvas? _pixels;

    private Sprite(string name, int width, int height, Action<PixelCanvas>? paint, string? imagePath, float pixelsPerUnit, Vector2 pivot)
    {
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        Name = name;
        Width = width;
        Height = height;
        _paint = paint;
        ImagePath = imagePath;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot;
        WorldSize = new Vector2(width / pixelsPerUnit, height / pixelsPerUnit);
    }

    public string Name { get; }
    /// <summary>Size in pixels.</summary>
    public int Width { get; }
    public int Height { get; }
    /// <summary>How many pixels make one world unit.</summary>
    public float PixelsPerUnit { get; }
    /// <summary>The point the sprite is placed and rotated about, 0..1 from the bottom left.</summary>
    public Vector2 Pivot { get; }
    /// <summary>The image file this sprite comes from, or none for a painted sprite.</summary>
    public string? ImagePath { get; }
    public bool IsProcedural => _paint is not null;

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize { get; }

    /// <summary>A sprite painted by code.</summary>
    public static Sprite Procedural(string name, int width, int height, Action<PixelCanvas> paint, float pixelsPerUnit = 100f, Vector2? pivot = null) =>
        new(name, width, height, paint, null, pixelsPerUnit, pivot ?? new Vector2(0.5f, 0.5f));

    /// <summary>A sprite from an image file (PNG), read by the host.</summary>
    public static Sprite FromImage(string name, string path, int width, int height, float pixelsPerUnit = 100f, Vector2? pivot = null) =>
        new(name, width, height, null, path, pixelsPerUnit, pivot ?? new Vector2(0.5f, 0.5f));

    /// <summary>The painted pixels (painted on first call, then cached); none for an image sprite.</summary>
    public PixelCanvas? Rasterize()
    {
        if (_paint is null) return null;
        if (_pixels is null)
        {
            var canvas = new PixelCanvas(Width, Height);
            _paint(canvas);
            _pixels = canvas;
        }
        return _pixels;
    }

    public override string ToString() => Name;
}
