namespace Flagfall.Engine;

/// <summary>Where a world text sits horizontally relative to its object's position.</summary>
public enum WorldTextAlignment
{
    Center = 0,
    Left = 1,
    Right = 2,
}
