namespace Flagfall.Game;

/// <summary>One island of the world file: its name, where it lies in the lobby, its look and its stage areas.</summary>
public sealed class WorldIslandFile
{
    public string? Name { get; set; }

    /// <summary>The island's centre in world units while the lobby shows it.</summary>
    public float? X { get; set; }
    public float? Y { get; set; }

    /// <summary>"meadow", "autumn" or "frost".</summary>
    public string? Palette { get; set; }

    /// <summary>Shapes the coast; the same seed always draws the same island.</summary>
    public int? Seed { get; set; }

    /// <summary>The areas in stage order, their centres relative to the island's centre.</summary>
    public List<WorldAreaFile?>? Areas { get; set; }
}
