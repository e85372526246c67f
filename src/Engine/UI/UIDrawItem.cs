using System.Numerics;

namespace Flagfall.Engine;

/// <summary>One graphic as the host draws it this frame: where its rectangle lands on the screen and its colour.</summary>
/// <param name="Graphic">The graphic to draw.</param>
/// <param name="World">The graphic's own space to the UI world (screen pixels, origin bottom left, y up).</param>
/// <param name="LocalRect">The rect transform's rectangle in the graphic's own space.</param>
/// <param name="Color">The colour to draw with: colour times tint, alpha times the canvas groups'.</param>
/// <param name="ScreenHeight">The screen's height in pixels when the item was made.</param>
public readonly record struct UIDrawItem(Graphic Graphic, Matrix3x2 World, Rect LocalRect, Color Color, int ScreenHeight)
{
    /// <summary>A point of the graphic's own space in screen pixels (origin top left, y down).</summary>
    public Vector2 ToScreen(Vector2 local)
    {
        var w = Vector2.Transform(local, World);
        return new Vector2(w.X, ScreenHeight - w.Y);
    }

    /// <summary>The screen bounds of a rectangle of the graphic's own space (origin top left, y down).</summary>
    public Rect ToScreen(Rect local)
    {
        var a = ToScreen(local.Min);
        var b = ToScreen(local.Max);
        var c = ToScreen(new Vector2(local.X, local.YMax));
        var d = ToScreen(new Vector2(local.XMax, local.Y));
        return Rect.MinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>The screen bounds of the whole rectangle.</summary>
    public Rect ScreenRect => ToScreen(LocalRect);

    /// <summary>Screen pixels per canvas unit along the graphic's own x and y (font sizes scale by <c>Scale.Y</c>).</summary>
    public Vector2 Scale => new(new Vector2(World.M11, World.M12).Length(), new Vector2(World.M21, World.M22).Length());

    /// <summary>The rotation on the screen in degrees, clockwise (screen y points down).</summary>
    public float ScreenRotation => -MathF.Atan2(World.M12, World.M11) * MathUtil.Rad2Deg;
}
