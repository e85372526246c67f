/*
 * Paints the showcase's four kinds of sprite with canvas calls. Later strokes cover earlier ones,
 * so the order inside each painter matters. Size in the world is pixels divided by pixelsPerUnit.
 */
using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.App;

/// <summary>The showcase's sprites, painted by code once.</summary>
internal static class ShowcaseArt
{
    /// <summary>
    /// 128 pixels at 64 per unit make a sprite 2 units wide. The shadow goes first, so the disc
    /// hides all but its offset edge.
    /// </summary>
    public static Sprite Disc(string name, Color color) => Sprite.Procedural(name, 128, 128, c =>
    {
        c.DropShadow(s => s.FillCircle(new Vector2(64, 64), 54, Color.Black), Color.Black.WithAlpha(0.35f), new Vector2(0, 5), 6);
        c.FillCircle(new Vector2(64, 64), 54, CanvasBrush.Radial(new Vector2(52, 48), 70, Color.Lerp(color, Color.White, 0.35f), color));
        c.FillRing(new Vector2(64, 64), 54, 5, Color.Lerp(color, Color.Black, 0.25f));
    }, pixelsPerUnit: 64);

    public static Sprite Flag(string name, Color color) => Sprite.Procedural(name, 128, 128, c =>
    {
        c.StrokeLine(new Vector2(30, 118), new Vector2(30, 12), 8, Color.FromBytes(90, 70, 55));
        Span<Vector2> cloth = [new(34, 14), new(112, 30), new(92, 46), new(112, 64), new(34, 70)];
        c.FillPolygon(cloth, color);
        c.FillCircle(new Vector2(30, 12), 7, Color.FromBytes(240, 200, 80));
    }, pixelsPerUnit: 64);

    /// <summary>
    /// 96 pixels at 64 per unit give 1.5 units.
    /// </summary>
    public static Sprite Marker(string name) => Sprite.Procedural(name, 96, 96, c =>
    {
        c.FillCircle(new Vector2(48, 48), 40, Color.White.WithAlpha(0.35f));
        c.FillRing(new Vector2(48, 48), 40, 6, Color.White);
        c.FillCircle(new Vector2(48, 48), 10, Color.FromBytes(255, 210, 60));
    }, pixelsPerUnit: 64);

    /// <summary>
    /// Painted white so that the image's colour can tint it.
    /// </summary>
    public static Sprite Panel(string name) => Sprite.Procedural(name, 64, 64, c =>
        c.FillRoundedRect(1, 1, 62, 62, 18, Color.White), pixelsPerUnit: 100);
}
