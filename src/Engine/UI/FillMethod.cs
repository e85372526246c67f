namespace Flagfall.Engine;

/// <summary>How a filled image reveals its sprite as its fill amount grows.</summary>
public enum FillMethod
{
    /// <summary>From the left edge (fill origin 0) or the right edge (1).</summary>
    Horizontal = 0,
    /// <summary>From the bottom edge (fill origin 0) or the top edge (1).</summary>
    Vertical = 1,
    /// <summary>A sweep around the centre starting at the bottom (fill origin 0), right (1), top (2) or left (3).</summary>
    Radial360 = 2,
}
