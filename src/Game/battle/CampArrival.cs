namespace Flagfall.Game;

/// <summary>What a unit does to the camp it reaches.</summary>
public enum CampArrival
{
    /// <summary>Its own team's camp: one unit more.</summary>
    Reinforce,

    /// <summary>Another team's camp that still holds units: one unit less, and the unit is used up.</summary>
    WearDown,

    /// <summary>Another team's empty camp: it changes to the unit's team with no units, and the unit is used up.</summary>
    Capture,
}
