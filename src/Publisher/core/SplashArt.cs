using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Publisher;

/// <summary>The publisher's own art, drawn by code: the logo badge, the cross between the logos, and the rating stars.</summary>
internal static class SplashArt
{
    public static readonly Color Violet = Color.FromHex("#6C4DE6");
    public static readonly Color VioletDark = Color.FromHex("#4A31B8");
    public static readonly Color Star = Color.FromHex("#FFC93C");

    /// <summary>A rounded badge with a darker lip, sliced at <see cref="BadgeBorder"/>.</summary>
    public static readonly Sprite Badge = Sprite.Procedural("pallora_badge", 128, 128, c =>
    {
        c.FillRoundedRect(0, 8, 128, 120, 40, VioletDark);
        c.FillRoundedRect(0, 0, 128, 118, 40, CanvasBrush.Linear(Vector2.Zero, Color.Lerp(Violet, Color.White, 0.2f), new Vector2(0, 118), Violet));
        c.FillRoundedRect(16, 8, 96, 20, 10, new Color(1, 1, 1, 0.28f));
    });

    public const float BadgeBorder = 44f;

    /// <summary>The publisher's mark: a rising swallow-tail over a ring.</summary>
    public static readonly Sprite Mark = Sprite.Procedural("pallora_mark", 96, 96, c =>
    {
        c.FillRing(new Vector2(48, 48), 40, 8, Color.White);
        c.FillPolygon([new Vector2(24, 64), new Vector2(48, 22), new Vector2(72, 64), new Vector2(48, 52)], Color.White);
    });

    public static readonly Sprite Cross = Sprite.Procedural("pallora_cross", 64, 64, c =>
    {
        c.StrokeLine(new Vector2(14, 14), new Vector2(50, 50), 9, Color.White);
        c.StrokeLine(new Vector2(50, 14), new Vector2(14, 50), 9, Color.White);
    });

    /// <summary>A white rounded card, sliced at <see cref="CardBorder"/>.</summary>
    public static readonly Sprite Card = Sprite.Procedural("pallora_card", 128, 128, c =>
    {
        c.FillRoundedRect(0, 6, 128, 122, 36, new Color(0, 0, 0, 0.25f));
        c.FillRoundedRect(0, 0, 128, 120, 36, Color.White);
    });

    public const float CardBorder = 40f;

    public static readonly Sprite StarShape = Sprite.Procedural("pallora_star", 96, 96, c =>
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = -MathF.PI / 2 + i * MathF.PI / 5;
            var radius = i % 2 == 0 ? 44f : 19f;
            points[i] = new Vector2(48 + radius * MathF.Cos(angle), 50 + radius * MathF.Sin(angle));
        }
        c.FillPolygon(points, Color.White);
    });
}
