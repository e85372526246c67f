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
