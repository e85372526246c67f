namespace Flagfall.Engine;

/// <summary>Measures text for layout; the host installs one backed by its real font, tests use the monospace default.</summary>
/// <remarks>Sizes are in the same units as the font size (canvas units for UI text).</remarks>
public interface ITextMeasurer
{
    /// <summary>The advance width of one line of text.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>The distance from one line's top to the next line's top at line spacing 1.</summary>
    float LineHeight(float fontSize, bool bold);
}
