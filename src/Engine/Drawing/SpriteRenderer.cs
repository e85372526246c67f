using System.Numerics;

namespace Flagfall.Engine;

/// <summary>Draws a sprite tinted by a colour at its object's world position, rotation and scale.</summary>
/// <remarks>A negative x (or y) in the object's world scale mirrors the sprite, as do <see cref="FlipX"/> and
/// <see cref="FlipY"/>; the sprite's pivot sits on the object's position. A mirrored parent mirrors its children
/// whole, their rotations included.</remarks>
public sealed class SpriteRenderer : Renderer
{
    private Sprite? _sprite;
    private Sprite?[]? _frames;
    private double _framesStart;
    private double _frameSeconds;

    /// <summary>The picture; none draws nothing. While frames play (<see cref="PlayFrames"/>) it is the frame of the
    /// game time now; setting it shows that picture still and stops the frames.</summary>
    public Sprite? Sprite
    {
        get => _frames is null ? _sprite : FrameNow(_frames);
        set
        {
            _sprite = value;
            _frames = null;
        }
    }

    /// <summary>True while <see cref="PlayFrames"/> picks the picture.</summary>
    public bool PlaysFrames => _frames is not null;

    /// <summary>Shows <paramref name="frames"/> one after the other, each for an equal share of
    /// <paramref name="loopSeconds"/>, over and over on the game clock, from its first frame now.</summary>
    /// <remarks>Nothing is done per frame: the picture is picked when it is asked for (when it is drawn), so
    /// thousands of looping pictures cost nothing while nobody looks, and a time scale of 0 holds them. The array is
    /// read then too, so entries changed in place (another palette) show at once in the same phase.</remarks>
    public void PlayFrames(Sprite?[] frames, float loopSeconds)
    {
        ArgumentNullException.ThrowIfNull(frames);
        if (frames.Length == 0) throw new ArgumentException("needs at least one frame", nameof(frames));
        if (!(loopSeconds > 0f) || float.IsPositiveInfinity(loopSeconds))
            throw new ArgumentOutOfRangeException(nameof(loopSeconds), loopSeconds, "a loop lasts a finite time above 0");
        _frames = frames;
        _frameSeconds = (double)loopSeconds / frames.Length;
        _framesStart = SceneObject.Runtime.Time.GameTime;
    }

    private Sprite? FrameNow(Sprite?[] frames)
    {
        var elapsed = SceneObject.Runtime.Time.GameTime - _framesStart;
        // A frame's time is a sum of rounded frame lengths: a hair's tolerance keeps a frame that lands on a boundary
        // from showing the one before it.
        var frame = elapsed > 0 ? (long)(elapsed / _frameSeconds + 1e-6) : 0;
        return frames[(int)(frame % frames.Length)];
    }

    private Color _color = Color.White;

    /// <summary>Tint multiplied with the sprite's pixels; its alpha fades the sprite.</summary>
    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            ColorBytes = value.ToBytes();
        }
    }

    /// <summary>The tint in channel bytes (rounded, clamped), as it is drawn; kept with the colour, since sprites are
    /// drawn far more often than tinted.</summary>
    public (byte R, byte G, byte B, byte A) ColorBytes { get; private set; } = Color.White.ToBytes();

    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>Size in world units before the object's scale, in place of the sprite's own; none keeps the sprite's.</summary>
    public Vector2? Size { get; set; }

    /// <summary>The drawn size in world units before the object's scale.</summary>
    public Vector2 LocalSize => Size ?? Sprite?.WorldSize ?? Vector2.Zero;

    /// <summary>The four corners in world space, in the order bottom-left, bottom-right, top-right, top-left of the
    /// sprite's picture (so a mirrored sprite has its "left" corners on the right); false with no sprite.</summary>
    /// <remarks>Texture coordinates follow the same order: (0,1), (1,1), (1,0), (0,0) with row 0 at the top.</remarks>
    public bool GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for four corners", nameof(corners));
        var sprite = Sprite;
        if (sprite is null) return false;
        var (x0, y0, x1, y1) = LocalEdges(sprite);

        // Through the whole local-to-world matrix, so that a turned part of a mirrored object turns the mirrored way
        // (a spear slanted forward stays forward when its soldier faces left), as its position already does.
        var toWorld = OwnTransform.LocalToWorld;
        corners[0] = Vector2.Transform(new Vector2(x0, y0), toWorld);
        corners[1] = Vector2.Transform(new Vector2(x1, y0), toWorld);
        corners[2] = Vector2.Transform(new Vector2(x1, y1), toWorld);
        corners[3] = Vector2.Transform(new Vector2(x0, y1), toWorld);
        return true;
    }

    /// <summary>For a picture that stands upright (nothing turns it in the world), the world x of its left and
    /// right edges and the world y of its bottom and top: the same corners as <see cref="GetWorldCorners"/> gives, in
    /// four numbers. Left and bottom are the picture's own, so a mirrored picture has its left edge on the right.
    /// False when the object is turned or there is no sprite.</summary>
    public bool TryGetUprightEdges(out float left, out float bottom, out float right, out float top)
    {
        var sprite = Sprite;
        left = bottom = right = top = 0f;
        if (sprite is null) return false;
        var toWorld = OwnTransform.LocalToWorld;
        if (toWorld.M12 != 0f || toWorld.M21 != 0f) return false;
        var (x0, y0, x1, y1) = LocalEdges(sprite);
        // The same products as the corners', so that either way of drawing puts the picture on the same pixels.
        var bottomLeft = Vector2.Transform(new Vector2(x0, y0), toWorld);
        var topRight = Vector2.Transform(new Vector2(x1, y1), toWorld);
        (left, bottom, right, top) = (bottomLeft.X, bottomLeft.Y, topRight.X, topRight.Y);
        return true;
    }

    /// <summary>The screen-pixel box (through <paramref name="camera"/>) that holds the picture's four corners; false
    /// with no sprite.</summary>
    public bool TryGetScreenRect(Camera camera, out Rect rect)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect = default;
        if (!GetWorldCorners(corners)) return false;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var c in corners)
        {
            var p = camera.WorldToScreen(c);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        rect = Rect.MinMax(min, max);
        return true;
    }

    // The picture's edges about its object, before the object's transform: left, bottom, right, top of the picture
    // itself, so that flipping mirrors the picture about its pivot.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private (float X0, float Y0, float X1, float Y1) LocalEdges(Sprite sprite)
    {
        var size = LocalSize;
        var pivot = sprite.Pivot;
        var x0 = -pivot.X * size.X;
        var x1 = (1f - pivot.X) * size.X;
        var y0 = -pivot.Y * size.Y;
        var y1 = (1f - pivot.Y) * size.Y;
        if (FlipX) (x0, x1) = (-x0, -x1);
        if (FlipY) (y0, y1) = (-y0, -y1);
        return (x0, y0, x1, y1);
    }
}
