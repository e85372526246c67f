namespace Flagfall.Engine;

/// <summary>What text does at the right edge of its rectangle.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Breaks lines between words (and inside a word too long for a line).</summary>
    Wrap = 0,
    /// <summary>Lines run past the edge; only explicit line breaks start new lines.</summary>
    Overflow = 1,
}
