using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The procedural art of the game screen beyond the shared kit: unit-type icons, the roulette arrow, the
/// home and hand pictures, bursts and ribbons, painted once.</summary>
internal static class ScreenArt
{
    public static readonly Sprite Home = Sprite.Procedural("ui_home", 96, 96, c =>
    {
        c.FillPolygon([new Vector2(48, 12), new Vector2(88, 46), new Vector2(76, 46), new Vector2(76, 84), new Vector2(20, 84), new Vector2(20, 46), new Vector2(8, 46)], Color.White);
        c.FillRoundedRect(40, 58, 16, 26, 4, new Color(0, 0, 0, 0.35f));
    });

    public static readonly Sprite SwordIcon = Sprite.Procedural("ui_icon_sword", 96, 96, c =>
    {
        c.StrokeLine(new Vector2(26, 70), new Vector2(80, 16), 12, Color.White);
        c.StrokeLine(new Vector2(16, 54), new Vector2(42, 80), 10, Color.White);
        c.FillCircle(new Vector2(16, 82), 8, Color.White);
    });

    public static readonly Sprite Spear = Sprite.Procedural("ui_icon_spear", 96, 96, c =>
    {
        c.StrokeLine(new Vector2(14, 84), new Vector2(70, 28), 8, Color.White);
        c.FillPolygon([new Vector2(88, 8), new Vector2(78, 42), new Vector2(54, 18)], Color.White);
    });

    public static readonly Sprite Bow = Sprite.Procedural("ui_icon_bow", 96, 96, c =>
    {
        for (var i = 0; i < 16; i++)
        {
            var a0 = -MathF.PI * 0.42f + i * MathF.PI * 0.84f / 16f;
            var a1 = a0 + MathF.PI * 0.84f / 16f;
            var p0 = new Vector2(30 + 46 * MathF.Cos(a0), 48 + 46 * MathF.Sin(a0));
            var p1 = new Vector2(30 + 46 * MathF.Cos(a1), 48 + 46 * MathF.Sin(a1));
            c.StrokeLine(p0, p1, 10, Color.White);
        }
        c.StrokeLine(new Vector2(43, 6), new Vector2(43, 90), 3, Color.White);
        c.StrokeLine(new Vector2(14, 48), new Vector2(84, 48), 5, Color.White);
        c.FillPolygon([new Vector2(92, 48), new Vector2(76, 38), new Vector2(76, 58)], Color.White);
    });

    /// <summary>A right-pointing double chevron: "beats".</summary>
    public static readonly Sprite Chevron = Sprite.Procedural("ui_chevron", 64, 64, c =>
    {
        c.FillPolygon([new Vector2(8, 8), new Vector2(30, 32), new Vector2(8, 56), new Vector2(18, 56), new Vector2(40, 32), new Vector2(18, 8)], Color.White);
        c.FillPolygon([new Vector2(28, 8), new Vector2(50, 32), new Vector2(28, 56), new Vector2(38, 56), new Vector2(60, 32), new Vector2(38, 8)], Color.White);
    });

    /// <summary>The roulette's pointer: a downward triangle with a rounded cap.</summary>
    public static readonly Sprite ArrowDown = Sprite.Procedural("ui_arrow_down", 80, 100, c =>
    {
        c.FillPolygon([new Vector2(6, 34), new Vector2(74, 34), new Vector2(40, 96)], new Color(0, 0, 0, 0.25f));
        c.FillPolygon([new Vector2(6, 28), new Vector2(74, 28), new Vector2(40, 90)], Color.White);
        c.FillCircle(new Vector2(40, 24), 20, Color.White);
    });

    /// <summary>A soft radial glow behind the prizes.</summary>
    public static readonly Sprite Glow = Sprite.Procedural("ui_glow", 128, 128, c =>
        c.FillRect(0, 0, 128, 128, CanvasBrush.Radial(new Vector2(64, 64), 64, new Color(1, 1, 1, 0.9f), new Color(1, 1, 1, 0f))));

    /// <summary>A pointing hand for the screens.</summary>
    public static readonly Sprite Hand = Sprite.Procedural("ui_hand", 128, 128, PaintHand);

    /// <summary>The same hand in the world, 1.4 units tall, placed by its finger tip.</summary>
    public static readonly Sprite WorldHand = Sprite.Procedural("world_hand", 128, 128, PaintHand, 90f, new Vector2(0.3f, 0.94f));

    /// <summary>A pointing hand, the finger tip near the top left.</summary>
    private static void PaintHand(PixelCanvas c)
    {
        var skin = Color.FromHex("#FFE0C2");
        var line = Color.FromHex("#6B4A3A");
        c.FillRoundedRect(24, 8, 30, 78, 15, line);
        c.FillRoundedRect(28, 12, 22, 74, 11, skin);
        c.FillRoundedRect(30, 54, 82, 68, 26, line);
        c.FillRoundedRect(34, 58, 74, 60, 22, skin);
        c.FillRoundedRect(54, 50, 20, 30, 10, skin);
        c.FillRoundedRect(74, 54, 20, 28, 10, skin);
        c.FillRoundedRect(92, 60, 18, 26, 9, skin);
    }
}
