namespace Flagfall.Engine;

/// <summary>How a selectable shows its state (normal, highlighted, pressed, selected, disabled).</summary>
public enum Transition
{
    None = 0,
    /// <summary>Tints the target graphic with the colour of the state (see <see cref="ColorBlock"/>).</summary>
    ColorTint = 1,
    /// <summary>Sets the trigger of the state on the animator of the selectable's object (see <see cref="AnimationTriggers"/>).</summary>
    Animation = 2,
}
