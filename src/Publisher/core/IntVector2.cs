namespace Flagfall.Publisher;

/// <summary>A 2D offset in whole pixels.</summary>
public record struct IntVector2(int x, int y);
