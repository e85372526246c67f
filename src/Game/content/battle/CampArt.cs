using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The procedural art of camps: a round stone base, a flag on a pole, the count plate, the selection circle
/// and the weapon badges, painted once in white or neutral tones so that the team colour tints them.</summary>
internal static class CampArt
{
    public const float PixelsPerUnit = 100f;

    private static readonly Color Outline = Color.FromHex("#2B3A55");

    /// <summary>The camp's round base seen from slightly above: grass rim, stone ring and a trodden yard.</summary>
    public static readonly Sprite Base = Sprite.Procedural("camp_base", 180, 130, c =>
    {
        c.FillEllipse(new Vector2(90, 76), new Vector2(86, 50), new Color(0, 0, 0, 0.18f));
        c.FillEllipse(new Vector2(90, 68), new Vector2(84, 54), Color.FromHex("#8A7F72"));
        c.FillEllipse(new Vector2(90, 62), new Vector2(84, 54), CanvasBrush.Linear(new Vector2(0, 8), Color.FromHex("#D9D1C3"), new Vector2(0, 116), Color.FromHex("#B3A794")));
        c.FillEllipse(new Vector2(90, 60), new Vector2(66, 40), Color.FromHex("#A39782"));
        c.FillEllipse(new Vector2(90, 62), new Vector2(64, 38), CanvasBrush.Radial(new Vector2(80, 50), 70, Color.FromHex("#EFE3C8"), Color.FromHex("#D8C6A0")));
        for (var i = 0; i < 12; i++)
        {
            var a = i * MathF.Tau / 12f;
            var p = new Vector2(90 + MathF.Cos(a) * 75, 62 + MathF.Sin(a) * 47);
            c.FillCircle(p, 5, new Color(1, 1, 1, 0.35f));
        }
    }, PixelsPerUnit, new Vector2(0.5f, 0.5f));

    /// <summary>The flag pole, drawn at twice its size (the flag's parent object rests at half scale).</summary>
    public static readonly Sprite Pole = Sprite.Procedural("camp_pole", 40, 200, c =>
    {
        c.FillRoundedRect(14, 10, 12, 186, 6, Outline);
        c.FillRoundedRect(16, 12, 8, 182, 4, Color.FromHex("#8B5E3C"));
        c.FillCircle(new Vector2(20, 12), 10, Outline);
        c.FillCircle(new Vector2(20, 12), 8, Color.FromHex("#FFC93C"));
    }, PixelsPerUnit, new Vector2(0.5f, 0f));

    /// <summary>The flag cloth, white so that the team colour tints it; it hangs from the pole's top to the right.</summary>
    public static readonly Sprite Cloth = Sprite.Procedural("camp_flag", 130, 90, c =>
    {
        var outline = new[] { new Vector2(2, 4), new Vector2(126, 16), new Vector2(100, 44), new Vector2(128, 76), new Vector2(2, 86) };
        c.FillPolygon(outline, Outline);
        var cloth = new[] { new Vector2(6, 9), new Vector2(117, 19), new Vector2(93, 44), new Vector2(118, 72), new Vector2(6, 81) };
        c.FillPolygon(cloth, Color.White);
        c.FillPolygon([new Vector2(6, 60), new Vector2(104, 64), new Vector2(118, 72), new Vector2(6, 81)], new Color(0.85f, 0.85f, 0.85f, 1f));
    }, PixelsPerUnit, new Vector2(0f, 1f));

    /// <summary>The plate behind the count, white so that the team colour tints it.</summary>
    public static readonly Sprite Plate = Sprite.Procedural("camp_plate", 100, 52, c =>
    {
        c.FillRoundedRect(0, 2, 100, 50, 24, new Color(0, 0, 0, 0.3f));
        c.FillRoundedRect(0, 0, 100, 46, 23, Color.White);
        c.FillRoundedRect(6, 4, 88, 14, 7, new Color(1, 1, 1, 0.5f));
    }, PixelsPerUnit, new Vector2(0.5f, 0.5f));

    /// <summary>The selection circle under the camp: a soft disc with a bright rim, white so that the team colour tints it.</summary>
    public static readonly Sprite SelectCircle = Sprite.Procedural("camp_select", 140, 140, c =>
    {
        c.FillCircle(new Vector2(70, 70), 66, new Color(1, 1, 1, 0.35f));
        c.FillRing(new Vector2(70, 70), 62, 8, Color.White);
    }, PixelsPerUnit, new Vector2(0.5f, 0.5f));

    /// <summary>The ring that flashes out from a camp the player has just lost: white, so that it reads over any colour
    /// and in either palette.</summary>
    public static readonly Sprite FallRing = Sprite.Procedural("camp_fall_ring", 160, 160, c =>
    {
        c.FillRing(new Vector2(80, 80), 74, 14, new Color(0.1f, 0.14f, 0.25f, 0.5f));
        c.FillRing(new Vector2(80, 80), 70, 8, Color.White);
    }, PixelsPerUnit, new Vector2(0.5f, 0.5f));

    /// <summary>The weapon badges by unit type: sword, spear and bow in white on a dark round badge.</summary>
    public static readonly Sprite[] Weapons =
    [
        Badge("camp_weapon_Sword", c =>
        {
            c.StrokeLine(new Vector2(18, 46), new Vector2(44, 18), 6, Color.White);
            c.StrokeLine(new Vector2(14, 36), new Vector2(28, 50), 5, Color.White);
            c.FillCircle(new Vector2(14, 50), 4, Color.White);
        }),
        Badge("camp_weapon_Spear", c =>
        {
            c.StrokeLine(new Vector2(14, 50), new Vector2(40, 24), 4, Color.White);
            c.FillPolygon([new Vector2(48, 14), new Vector2(44, 32), new Vector2(32, 20)], Color.White);
        }),
        Badge("camp_weapon_Bow", c =>
        {
            Arc(c, new Vector2(36, 32), 22, 125f, 235f, 5, Color.White);
            c.StrokeLine(new Vector2(23.5f, 14), new Vector2(23.5f, 50), 2, Color.White);
            c.StrokeLine(new Vector2(16, 32), new Vector2(50, 32), 3, Color.White);
            c.FillPolygon([new Vector2(52, 32), new Vector2(44, 27), new Vector2(44, 37)], Color.White);
        }),
    ];

    // A circular arc from angle a0 to a1 (degrees, 0 pointing right, y down) as short strokes.
    private static void Arc(PixelCanvas c, Vector2 center, float radius, float a0, float a1, float thickness, Color color)
    {
        const int steps = 12;
        var prev = center + radius * new Vector2(MathF.Cos(a0 * MathF.PI / 180f), MathF.Sin(a0 * MathF.PI / 180f));
        for (var i = 1; i <= steps; i++)
        {
            var a = (a0 + (a1 - a0) * i / steps) * MathF.PI / 180f;
            var next = center + radius * new Vector2(MathF.Cos(a), MathF.Sin(a));
            c.StrokeLine(prev, next, thickness, color);
            prev = next;
        }
    }

    private static Sprite Badge(string name, Action<PixelCanvas> icon) => Sprite.Procedural(name, 64, 64, c =>
    {
        c.FillCircle(new Vector2(32, 34), 30, new Color(0, 0, 0, 0.3f));
        c.FillCircle(new Vector2(32, 32), 30, Outline);
        c.FillRing(new Vector2(32, 32), 28, 3, new Color(1, 1, 1, 0.6f));
        icon(c);
    }, PixelsPerUnit, new Vector2(0.5f, 0.5f));
}
