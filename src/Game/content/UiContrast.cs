using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Contrast between two colours as the web's accessibility guidelines measure it (1:1 to 21:1), and the
/// shade of a colour that white text reads on.</summary>
public static class UiContrast
{
    /// <summary>The least contrast of text on a button.</summary>
    public const float MinimumForText = 4.5f;

    /// <summary>The relative luminance of an opaque colour (0 black to 1 white).</summary>
    public static float Luminance(Color c)
    {
        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);
    }

    public static float Ratio(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary><paramref name="color"/>, darkened just enough (same hue) for white text on it to reach
    /// <see cref="MinimumForText"/> with a little to spare; a colour dark enough already comes back as it is.</summary>
    public static Color UnderWhiteText(Color color)
    {
        const float target = MinimumForText + 0.2f;
        var shade = color;
        for (var k = 1f; Ratio(Color.White, shade) < target && k > 0.05f; k -= 0.02f)
            shade = new Color(color.R * k, color.G * k, color.B * k, color.A);
        return shade;
    }
}
