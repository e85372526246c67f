/*
 * Keeps the shared colours, sprites and slice borders that screen builders such as
 * BalanceBarAssets pass to UiKit.Image together with a tint. Each sprite is a name, a pixel size
 * and a painter that lays shapes from back to front, on a canvas whose y grows downward, so
 * shadows and lips have the larger y. White shapes take their colour from the image that shows
 * them, while the coin, the ticket, the island, the logo and the gold pill carry their own. A
 * border constant belongs to the geometry of its sprite, so the two have to change together.
 */
using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The procedural art of the screens: soft rounded panels, pills, coins, tickets and icons, painted once.</summary>
/// <remarks>Panels are white so an image's colour tints them; they are nine-sliced at their corner radius.</remarks>
internal static class Art
{
    /// <summary>
    /// The colours stand above the sprites because static fields initialise in textual order: a
    /// painter that reads Gold or Red finds it set, however early it runs.
    /// </summary>
    public static readonly Color Ink = Color.FromHex("#2B3A55");
    public static readonly Color Cream = Color.FromHex("#FFF8EC");
    public static readonly Color Gold = Color.FromHex("#FFC93C");
    public static readonly Color GoldDark = Color.FromHex("#E08E0B");
    public static readonly Color Green = Color.FromHex("#5CC96B");
    public static readonly Color Blue = Color.FromHex("#3FA7F5");
    public static readonly Color Purple = Color.FromHex("#9B6DF2");
    public static readonly Color Red = Color.FromHex("#F25C5C");
    public static readonly Color Navy = Color.FromHex("#1B2440");

    /// <summary>A white rounded rectangle with a soft shadow band at its bottom, sliced at <see cref="PanelBorder"/>.</summary>
    public static readonly Sprite Panel = Sprite.Procedural("ui_panel", 128, 128, c =>
    {
        // Painted first so that the face hides most of it: the shadow reaches y = 128 and the face
        // ends at 120, which leaves an 8-pixel band.
        c.FillRoundedRect(0, 4, 128, 124, 36, new Color(0, 0, 0, 0.22f));
        c.FillRoundedRect(0, 0, 128, 120, 36, Color.White);
    });

    /// <summary>
    /// Four pixels more than the corner radius of 36, and it leaves 128 - 2 × 40 = 48 pixels in the
    /// middle to stretch.
    /// </summary>
    public const float PanelBorder = 40f;

    /// <summary>A white pill-ended button face with a darker lip, sliced at <see cref="PillBorder"/>.</summary>
    public static readonly Sprite Pill = Sprite.Procedural("ui_pill", 128, 128, c =>
    {
        // Opaque grey rather than a translucent shadow, so the lip takes the image's tint as a
        // darker shade of it. It shows for 12 pixels, from the face's end at 116 down to 128.
        c.FillRoundedRect(0, 10, 128, 118, 54, new Color(0.72f, 0.72f, 0.72f, 1f));
        c.FillRoundedRect(0, 0, 128, 116, 54, CanvasBrush.Linear(new Vector2(0, 0), Color.White, new Vector2(0, 116), new Color(0.9f, 0.9f, 0.9f, 1f)));
        // The gloss lies between y = 10 and 34, inside the top border of 56, so slicing stretches
        // it in width but not in height.
        c.FillRoundedRect(18, 10, 92, 24, 12, new Color(1, 1, 1, 0.45f));
    });

    /// <summary>
    /// Just over the end radius of 54, which leaves a middle of only 128 - 2 × 56 = 16 pixels to
    /// stretch.
    /// </summary>
    public const float PillBorder = 56f;

    /// <summary>The pill in gold, for buttons whose tint the game sets to white when they can be used and to grey when not.</summary>
    public static readonly Sprite GoldPill = Sprite.Procedural("ui_pill_gold", 128, 128, c =>
    {
        // Same geometry as Pill, so PillBorder slices this sprite too; a change of shape in one
        // needs the same change in the other.
        c.FillRoundedRect(0, 10, 128, 118, 54, GoldDark);
        c.FillRoundedRect(0, 0, 128, 116, 54, CanvasBrush.Linear(new Vector2(0, 0), Color.Lerp(Gold, Color.White, 0.25f), new Vector2(0, 116), Gold));
        c.FillRoundedRect(18, 10, 92, 24, 12, new Color(1, 1, 1, 0.45f));
    });

    /// <summary>
    /// The disc sits 2 pixels above the middle to make room for the shadow, which ends exactly at
    /// the bottom edge (68 + 60 = 128).
    /// </summary>
    public static readonly Sprite Circle = Sprite.Procedural("ui_circle", 128, 128, c =>
    {
        c.FillCircle(new Vector2(64, 68), 60, new Color(0, 0, 0, 0.2f));
        c.FillCircle(new Vector2(64, 62), 60, Color.White);
    });

    public static readonly Sprite Coin = Sprite.Procedural("ui_coin", 96, 96, c =>
    {
        c.FillCircle(new Vector2(48, 52), 42, GoldDark);
        // The light centre is up and left of the coin's own centre (48, 46), which makes the face
        // look domed.
        c.FillCircle(new Vector2(48, 46), 42, CanvasBrush.Radial(new Vector2(38, 34), 52, Color.FromHex("#FFE38A"), Gold));
        c.FillRing(new Vector2(48, 46), 30, 5, GoldDark);
        c.FillRoundedRect(42, 28, 12, 36, 5, GoldDark);
    });

    public static readonly Sprite Ticket = Sprite.Procedural("ui_ticket", 112, 80, c =>
    {
        c.FillRoundedRect(4, 12, 104, 64, 12, Color.FromHex("#B0436B"));
        c.FillRoundedRect(4, 6, 104, 64, 12, Color.FromHex("#F56FA1"));
        // Perforation: five dashes at y = 16, 26, 36, 46 and 56, each 5 high with a gap of 5. The
        // last ends at 61, inside the face, which ends at 70.
        for (var y = 16; y < 62; y += 10) c.FillRect(76, y, 4, 5, new Color(1, 1, 1, 0.7f));
        c.FillCircle(new Vector2(42, 38), 14, new Color(1, 1, 1, 0.9f));
    });

    public static readonly Sprite Gear = Sprite.Procedural("ui_gear", 96, 96, c =>
    {
        var center = new Vector2(48, 48);
        for (var i = 0; i < 8; i++)
        {
            // Eight teeth, 45° apart. For i = 1 the direction is about (0.71, 0.71), so the tooth
            // runs from about (62, 62) to (76, 76).
            var a = i * MathF.PI / 4f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            c.StrokeLine(center + dir * 20, center + dir * 40, 16, Color.White);
        }
        c.FillRing(center, 24, 14, Color.White);
    });

    public static readonly Sprite Play = Sprite.Procedural("ui_play", 96, 96, c =>
        c.FillPolygon([new Vector2(26, 14), new Vector2(82, 48), new Vector2(26, 82)], Color.White));

    public static readonly Sprite Cross = Sprite.Procedural("ui_cross", 80, 80, c =>
    {
        c.StrokeLine(new Vector2(18, 18), new Vector2(62, 62), 12, Color.White);
        c.StrokeLine(new Vector2(62, 18), new Vector2(18, 62), 12, Color.White);
    });

    public static readonly Sprite Video = Sprite.Procedural("ui_video", 96, 72, c =>
    {
        c.FillRoundedRect(4, 8, 64, 56, 12, Color.White);
        // The lens starts at x = 66, 2 pixels inside the body's right edge at 68, so no gap shows
        // between them.
        c.FillPolygon([new Vector2(66, 36), new Vector2(92, 14), new Vector2(92, 58)], Color.White);
    });

    /// <summary>The game's flag emblem: a pole with a waving pennant.</summary>
    public static readonly Sprite Flag = Sprite.Procedural("ui_flag", 160, 160, c =>
    {
        c.FillRoundedRect(34, 16, 12, 132, 6, Color.White);
        c.FillCircle(new Vector2(40, 16), 10, Gold);
        c.FillPolygon([new Vector2(46, 24), new Vector2(136, 40), new Vector2(110, 62), new Vector2(140, 86), new Vector2(46, 90)], Color.White);
        c.FillEllipse(new Vector2(40, 148), new Vector2(30, 8), new Color(1, 1, 1, 0.5f));
    });

    /// <summary>The developer's logo on the splash: the flag emblem on a navy disc with a gold ring.</summary>
    public static readonly Sprite DeveloperLogo = Sprite.Procedural("ui_developer_logo", 160, 160, c =>
    {
        c.FillCircle(new Vector2(80, 84), 74, new Color(0, 0, 0, 0.25f));
        c.FillCircle(new Vector2(80, 80), 74, Gold);
        // Covers all but the outer 10 pixels of the gold disc (74 - 64), and what remains is the
        // ring.
        c.FillCircle(new Vector2(80, 80), 64, Navy);
        c.FillRoundedRect(56, 36, 9, 88, 4, Color.White);
        c.FillPolygon([new Vector2(65, 40), new Vector2(122, 52), new Vector2(104, 66), new Vector2(124, 82), new Vector2(65, 86)], Red);
        c.FillEllipse(new Vector2(60, 124), new Vector2(20, 5), new Color(1, 1, 1, 0.45f));
    });

    public static readonly Sprite Sword = Sprite.Procedural("ui_sword", 96, 96, c =>
    {
        c.StrokeLine(new Vector2(24, 72), new Vector2(78, 18), 12, Color.White);
        // The guard crosses the blade at right angles at (28, 68). Blade and pommel share the
        // diagonal x + y = 96, so move them together.
        c.StrokeLine(new Vector2(16, 56), new Vector2(40, 80), 10, Color.White);
        c.FillCircle(new Vector2(16, 80), 8, Color.White);
    });

    public static readonly Sprite Boot = Sprite.Procedural("ui_speed", 96, 96, c =>
    {
        // One seven-cornered outline in the shape of a lightning bolt; the corners must stay in
        // this order or the edges would cross.
        c.FillPolygon([new Vector2(40, 10), new Vector2(18, 54), new Vector2(44, 54), new Vector2(34, 88), new Vector2(78, 36), new Vector2(50, 36), new Vector2(64, 10)], Color.White);
    });

    public static readonly Sprite Island = Sprite.Procedural("ui_island", 320, 200, c =>
    {
        c.FillEllipse(new Vector2(160, 150), new Vector2(150, 40), Color.FromHex("#7FD3F7"));
        c.FillEllipse(new Vector2(160, 130), new Vector2(130, 50), Color.FromHex("#F3D98B"));
        // The gradient runs from y = 60 to 160, nearly the grass's full height of 58 to 162, so
        // both end colours show.
        c.FillEllipse(new Vector2(160, 110), new Vector2(112, 52), CanvasBrush.Linear(new Vector2(0, 60), Color.FromHex("#8BE07A"), new Vector2(0, 160), Color.FromHex("#4FB35F")));
        c.FillRoundedRect(196, 30, 8, 70, 4, Color.FromHex("#6B4A2E"));
        c.FillPolygon([new Vector2(204, 32), new Vector2(246, 44), new Vector2(204, 58)], Red);
        c.FillCircle(new Vector2(120, 96), 22, Color.FromHex("#3E9E4E"));
        c.FillCircle(new Vector2(100, 106), 16, Color.FromHex("#3E9E4E"));
    });

    /// <summary>A full-screen cover's soft vignette: clear in the middle, darker at the edges.</summary>
    public static readonly Sprite Vignette = Sprite.Procedural("ui_vignette", 128, 128, c =>
        c.FillRect(0, 0, 128, 128, CanvasBrush.Radial(new Vector2(64, 64), 92, new Color(0, 0, 0, 0f), new Color(0, 0, 0, 0.55f))));
}
