using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The game's icon: a red flag on a green mound in a rounded sky-blue square; for the window and the
/// desktop entry.</summary>
public static class GameIcon
{
    /// <summary>Paints the icon at <paramref name="size"/> × <paramref name="size"/> pixels.</summary>
    public static PixelCanvas Paint(int size = 256)
    {
        var c = new PixelCanvas(size, size);
        var k = size / 256f;
        Vector2 P(float x, float y) => new(x * k, y * k);
        c.FillRoundedRect(8 * k, 12 * k, 240 * k, 240 * k, 56 * k, new Color(0, 0, 0, 0.25f));
        c.FillRoundedRect(8 * k, 4 * k, 240 * k, 240 * k, 56 * k, CanvasBrush.Linear(P(0, 4), Color.FromHex("#8FD3FF"), P(0, 244), Color.FromHex("#3FA7F5")));
        c.FillEllipse(P(128, 204), new Vector2(84 * k, 28 * k), Color.FromHex("#5CC96B"));
        c.FillRoundedRect(92 * k, 46 * k, 16 * k, 150 * k, 8 * k, Color.FromHex("#2B3A55"));
        c.FillCircle(P(100, 46), 13 * k, Color.FromHex("#FFC93C"));
        c.FillPolygon([P(108, 56), P(210, 76), P(180, 104), P(214, 132), P(108, 130)], Color.FromHex("#F25C5C"));
        return c;
    }
}
