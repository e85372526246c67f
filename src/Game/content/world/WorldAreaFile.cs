namespace Flagfall.Game;

/// <summary>One stage area of an island: its centre relative to the island's.</summary>
public sealed class WorldAreaFile
{
    public float? X { get; set; }
    public float? Y { get; set; }
}
