namespace Flagfall.Game;

/// <summary>How a unit is drawn: from its five parts, as one picture of its whole figure, or as one picture of the
/// parts that stand still while it fights with its moving parts over it.</summary>
public enum UnitFigurePose
{
    /// <summary>Every part drawn as itself (dying, or no pictures for the team).</summary>
    Parts = 0,

    /// <summary>Marching or walking up to its enemy: one picture.</summary>
    Whole = 1,

    /// <summary>Fighting: one picture of the still parts, then each moving part.</summary>
    Torso = 2,
}
