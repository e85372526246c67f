namespace Flagfall.Engine.Desktop;

/// <summary>The pixel sizes fonts are rasterised at: every size a text is drawn at maps to one of a few dozen, so the
/// font cache stays small and each text is drawn within a few percent of its own size.</summary>
public static class FontSizes
{
    public const int Smallest = 6;
    public const int Largest = 256;

    /// <summary>The rasterised size used for text drawn <paramref name="pixels"/> tall: whole pixels up to 32, then steps
    /// of 2, 4 and 8 (never more than ~3% away), clamped to <see cref="Smallest"/>..<see cref="Largest"/>.</summary>
    public static int Quantise(float pixels)
    {
        if (float.IsNaN(pixels) || pixels <= Smallest) return Smallest;
        if (pixels >= Largest) return Largest;
        var step = pixels < 32 ? 1 : pixels < 64 ? 2 : pixels < 128 ? 4 : 8;
        var q = (int)MathF.Round(pixels / step, MidpointRounding.AwayFromZero) * step;
        return Math.Clamp(q, Smallest, Largest);
    }
}
