namespace Flagfall.Game;

/// <summary>The billboard anchor of a stage file.</summary>
public sealed class StageAdSlotFile
{
    public float? X { get; set; }
    public float? Y { get; set; }
    public float? Scale { get; set; }
}
