/*
 * Maps a selectable's state to a trigger name that can be changed per state.
 */
namespace Flagfall.Engine;

/// <summary>The animator trigger a selectable with an animation transition sets for each state.</summary>
public sealed class AnimationTriggers
{
    public string Normal { get; set; } = "Normal";
    public string Highlighted { get; set; } = "Highlighted";
    public string Pressed { get; set; } = "Pressed";
    public string Selected { get; set; } = "Selected";
    public string Disabled { get; set; } = "Disabled";

    /// <summary>
    /// Reads the property at call time, so a changed name counts from the next lookup; a state
    /// without its own arm gets Normal.
    /// </summary>
    public string For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}
