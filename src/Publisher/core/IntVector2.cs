namespace Flagfall.Publisher;

#pragma warning disable IDE1006 // kept as callers and files know it
/// <summary>A 2D offset in whole pixels.</summary>
public record struct IntVector2(int x, int y);
#pragma warning restore IDE1006
