namespace Flagfall.Game;

/// <summary>One camp of a stage file.</summary>
public sealed class StageCampFile
{
    public float? X { get; set; }
    public float? Y { get; set; }

    /// <summary>0 neutral, 1 the player, 2 to 4 the enemy teams.</summary>
    public int? Team { get; set; }

    /// <summary>"Sword", "Spear" or "Bow".</summary>
    public string? Unit { get; set; }

    /// <summary>The base capacity before the player's unit-count upgrade is added.</summary>
    public int? Capacity { get; set; }
}
