using System.Text.Json.Serialization;

namespace Flagfall.Game;

/// <summary>One stage file (assets/stages/StageN.json) as read, before it is checked.</summary>
/// <remarks>Every member may be missing in a damaged file; <see cref="StageContent.Validate"/> decides what is
/// acceptable and names the first field that is not.</remarks>
public sealed class StageFile
{
    /// <summary>The camera's lens size during the stage: half the visible height in world units.</summary>
    public float? CameraSize { get; set; }

    /// <summary>The AI's opening wait and wait bounds in whole seconds: [min, max), min below max.</summary>
    public int[]? AiDelay { get; set; }

    /// <summary>Where the in-game billboard stands during the stage; none moves it out of view.</summary>
    public StageAdSlotFile? AdSlot { get; set; }

    /// <summary>The playing field, centred on the origin.</summary>
    public StageGroundFile? Ground { get; set; }

    public List<StageCampFile?>? Camps { get; set; }

    /// <summary>The name of a tutorial asset placed on the stage, or none.</summary>
    public string? Tutorial { get; set; }
}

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

/// <summary>The billboard anchor of a stage file.</summary>
public sealed class StageAdSlotFile
{
    public float? X { get; set; }
    public float? Y { get; set; }
    public float? Scale { get; set; }
}

/// <summary>The ground of a stage file: a field of the given size centred on the origin.</summary>
public sealed class StageGroundFile
{
    public float? Width { get; set; }
    public float? Height { get; set; }

    /// <summary>The tint of the field ("#RRGGBB"); a meadow green when missing.</summary>
    [JsonPropertyName("color")]
    public string? Color { get; set; }
}
