namespace Flagfall.Engine;

/// <summary>The headless text measurer: every character is half the font size wide (bold a little wider), a line 1.2 font sizes tall.</summary>
public sealed class MonospaceTextMeasurer : ITextMeasurer
{
    public const float Advance = 0.5f;
    public const float BoldAdvance = 0.55f;
    public const float LineHeightFactor = 1.2f;

    public static readonly MonospaceTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize * (bold ? BoldAdvance : Advance);

    public float LineHeight(float fontSize, bool bold) => fontSize * LineHeightFactor;
}
