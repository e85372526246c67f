namespace Flagfall.Engine;

/// <summary>One laid-out line of a text: its characters and where it starts.</summary>
/// <param name="Start">Index of the line's first character in the text's content.</param>
/// <param name="Length">Number of characters (trailing spaces at a wrap left out).</param>
/// <param name="Width">Measured width in canvas units.</param>
/// <param name="X">The line's left edge from the rectangle's left edge, in canvas units.</param>
/// <param name="Y">The line's top from the rectangle's top edge, downward, in canvas units.</param>
public readonly record struct TextLine(int Start, int Length, float Width, float X, float Y);
