namespace Flagfall.Engine.Desktop;

/// <summary>Measures UI text with the metrics of the Lato faces the renderer draws, so layout and drawing agree.</summary>
/// <remarks>Font sizes are em sizes (a line is <see cref="FontMetrics.LineHeight"/> font sizes tall, 1.2 for Lato).
/// Reads only the font files, so it can be installed before the window opens. Characters the renderer does not
/// rasterise measure as '?', as they draw.</remarks>
public sealed class LatoTextMeasurer : ITextMeasurer
{
    public LatoTextMeasurer(FontMetrics regular, FontMetrics heavy)
    {
        Regular = regular;
        Heavy = heavy;
    }

    public FontMetrics Regular { get; }
    public FontMetrics Heavy { get; }

    /// <summary>Reads Lato-Bold.ttf and Lato-Black.ttf from <paramref name="fontsDirectory"/>.</summary>
    public static LatoTextMeasurer Load(string fontsDirectory) => new(
        FontMetrics.Load(Path.Combine(fontsDirectory, FontCache.RegularFile)),
        FontMetrics.Load(Path.Combine(fontsDirectory, FontCache.HeavyFile)));

    public FontMetrics Face(bool bold) => bold ? Heavy : Regular;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        var face = Face(bold);
        var sum = 0f;
        foreach (var c in text) sum += face.Advance(FontGlyphs.Drawn(c));
        return sum * fontSize;
    }

    public float LineHeight(float fontSize, bool bold) => fontSize * Face(bold).LineHeight;
}
