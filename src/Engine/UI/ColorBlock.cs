namespace Flagfall.Engine;

/// <summary>The tint of each state of a selectable with a colour transition, and how fast it changes.</summary>
/// <param name="Normal">The tint at rest.</param>
/// <param name="Highlighted">The tint under the pointer.</param>
/// <param name="Pressed">The tint while pressed.</param>
/// <param name="Selected">The tint while selected.</param>
/// <param name="Disabled">The tint while not interactable.</param>
/// <param name="ColorMultiplier">Multiplies every tint.</param>
/// <param name="FadeDuration">Seconds of real time a change of tint takes; 0 changes it at once.</param>
public readonly record struct ColorBlock(
    Color Normal,
    Color Highlighted,
    Color Pressed,
    Color Selected,
    Color Disabled,
    float ColorMultiplier = 1f,
    float FadeDuration = 0.1f)
{
    /// <summary>White at rest, slightly darker under the pointer, darker pressed, grey and half transparent disabled.</summary>
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}
