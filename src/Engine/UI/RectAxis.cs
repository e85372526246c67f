namespace Flagfall.Engine;

/// <summary>One axis of a rect transform's layout.</summary>
public enum RectAxis
{
    Horizontal = 0,
    Vertical = 1,
}
