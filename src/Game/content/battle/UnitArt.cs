using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The procedural art of units: a small figure whose tunic and hand wear the team's colour, with a hat and a
/// weapon by type, painted once.</summary>
/// <remarks>Every part is painted at <see cref="PixelsPerUnit"/>; a figure stands about 0.36 world units tall, feet on
/// its object's position.</remarks>
internal static class UnitArt
{
    public const float PixelsPerUnit = UnitBob.ArtPixelsPerUnit;

    /// <summary>Where the head's centre sits above the feet, in world units.</summary>
    public static readonly Vector2 HeadPosition = new(0f, 0.27f);

    /// <summary>Where the weapon hand sits, in world units, for a figure facing right.</summary>
    public static readonly Vector2 HandPosition = new(0.085f, 0.13f);

    private static readonly Color Outline = Art.Ink;
    private static readonly Color Skin = Color.FromHex("#FFD9B3");
    private static readonly Color Legs = Color.FromHex("#4A4F63");
    private static readonly Color Steel = Color.FromHex("#DCE3EC");
    private static readonly Color SteelDark = Color.FromHex("#8D99AE");
    private static readonly Color Wood = Color.FromHex("#9C6B3F");
    private static readonly Color WoodDark = Color.FromHex("#6B4A2E");
    private static readonly Color Leather = Color.FromHex("#7A5A3A");

    public static readonly Sprite Shadow = Sprite.Procedural("unit_shadow", 48, 16, c =>
        c.FillEllipse(new Vector2(24, 8), new Vector2(22, 7), new Color(0, 0, 0, 0.25f)), PixelsPerUnit);

    /// <summary>The team-coloured body: legs, a tunic in <paramref name="team"/> and the bare head.</summary>
    public static Sprite Body(string name, Color team) => Sprite.Procedural(name, 48, 72, c =>
    {
        var shade = Shade(team, 0.78f);
        // legs
        c.FillRoundedRect(14, 52, 8, 18, 4, Legs);
        c.FillRoundedRect(26, 52, 8, 18, 4, Legs);
        // tunic with an outline and a lighter chest
        c.FillRoundedRect(9, 27, 30, 32, 11, Outline);
        c.FillRoundedRect(11, 29, 26, 28, 9, CanvasBrush.Linear(new Vector2(0, 29), team, new Vector2(0, 57), shade));
        c.FillRect(11, 48, 26, 4, Shade(team, 0.6f));
        // head
        c.FillCircle(new Vector2(24, 18), 14, Outline);
        c.FillCircle(new Vector2(24, 18), 12, Skin);
        c.FillCircle(new Vector2(29, 18), 2f, Outline);
    }, PixelsPerUnit, new Vector2(0.5f, 0f));

    /// <summary>The team-coloured hand that holds the weapon.</summary>
    public static Sprite Hand(string name, Color team) => Sprite.Procedural(name, 16, 16, c =>
    {
        c.FillCircle(new Vector2(8, 8), 7, Outline);
        c.FillCircle(new Vector2(8, 8), 5.5f, team);
    }, PixelsPerUnit);

    /// <summary>The hat of a type: a steel helmet for swords, a headband for spears, a hood for bows.</summary>
    public static Sprite Hat(Define.UnitType type) => Sprite.Procedural("unit_hat_" + type, 40, 32, c =>
    {
        switch (type)
        {
            case Define.UnitType.Sword:
                c.FillEllipse(new Vector2(20, 16), new Vector2(15, 12), Outline);
                c.FillEllipse(new Vector2(20, 16), new Vector2(13, 10), Steel);
                c.FillRect(5, 16, 30, 6, Outline);
                c.FillRect(7, 17, 26, 4, SteelDark);
                c.FillRoundedRect(18, 2, 4, 8, 2, Color.FromHex("#F25C5C"));
                break;
            case Define.UnitType.Spear:
                c.FillRoundedRect(6, 10, 28, 8, 4, Outline);
                c.FillRoundedRect(7, 11, 26, 6, 3, Color.FromHex("#F6F0E0"));
                c.FillPolygon([new Vector2(8, 12), new Vector2(1, 6), new Vector2(2, 16)], Color.FromHex("#F6F0E0"));
                break;
            default:
                c.FillEllipse(new Vector2(20, 18), new Vector2(16, 13), Outline);
                c.FillEllipse(new Vector2(20, 18), new Vector2(14, 11), Color.FromHex("#5E8C4A"));
                c.FillEllipse(new Vector2(24, 22), new Vector2(9, 7), Skin);
                break;
        }
    }, PixelsPerUnit, new Vector2(0.5f, 0.4f));

    /// <summary>The weapon of a type, pointing up with its grip at the pivot.</summary>
    public static Sprite Weapon(Define.UnitType type) => type switch
    {
        Define.UnitType.Spear => Sprite.Procedural("unit_weapon_Spear", 16, 104, c =>
        {
            c.FillRoundedRect(5, 14, 6, 88, 3, WoodDark);
            c.FillRoundedRect(6, 15, 4, 86, 2, Wood);
            c.FillPolygon([new Vector2(8, 0), new Vector2(15, 18), new Vector2(1, 18)], Outline);
            c.FillPolygon([new Vector2(8, 3), new Vector2(12.5f, 16), new Vector2(3.5f, 16)], Steel);
        }, PixelsPerUnit, new Vector2(0.5f, 0.3f)),
        Define.UnitType.Bow => Sprite.Procedural("unit_weapon_Bow", 28, 60, c =>
        {
            c.StrokeLine(new Vector2(6, 4), new Vector2(6, 56), 1.5f, Color.FromHex("#F6F0E0"));
            c.FillRing(new Vector2(-14, 30), 32, 6, WoodDark);
            c.FillRing(new Vector2(-14, 30), 31, 3.5f, Wood);
        }, PixelsPerUnit, new Vector2(0.25f, 0.5f)),
        _ => Sprite.Procedural("unit_weapon_Sword", 20, 56, c =>
        {
            c.FillRoundedRect(6, 0, 8, 40, 4, Outline);
            c.FillRoundedRect(7.5f, 2, 5, 37, 2.5f, Steel);
            c.FillRoundedRect(1, 38, 18, 6, 3, Outline);
            c.FillRoundedRect(2, 39, 16, 4, 2, Color.FromHex("#FFC93C"));
            c.FillRoundedRect(7, 43, 6, 12, 3, Leather);
        }, PixelsPerUnit, new Vector2(0.5f, 0.2f)),
    };

    private static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);
}
