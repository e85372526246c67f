namespace Flagfall.Engine;

/// <summary>How a canvas that scales with the screen fits a screen whose shape differs from the reference resolution.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blends between matching the width (0) and the height (1) by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight = 0,
    /// <summary>The canvas is never smaller than the reference resolution (the smaller of the two scales).</summary>
    Expand = 1,
    /// <summary>The canvas is never larger than the reference resolution (the larger of the two scales).</summary>
    Shrink = 2,
}
