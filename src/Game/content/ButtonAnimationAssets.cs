using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The press animation "ButtonAnimation": a button grows a little under the pointer, squashes while pressed,
/// springs back past its size when released, and settles when the pointer leaves.</summary>
/// <remarks>Besides the five states the button's triggers name, two states say where a change comes from: "Unhover"
/// eases a button back from its hover size when the pointer leaves, and "Released" springs it back after a press.
/// A trigger transition from any state is checked before the current state's own, so the "Normal" and "Selected"
/// triggers are wired state by state; "Highlighted", "Pressed" and "Disabled" look the same from wherever they come.</remarks>
internal static class ButtonAnimationAssets
{
    /// <summary>The scale of a button under the pointer.</summary>
    public const float HoverScale = 1.06f;

    private static readonly string[] _states = ["Normal", "Highlighted", "Pressed", "Selected", "Disabled", "Unhover", "Released"];

    public static AnimatorController Create()
    {
        var controller = new AnimatorController(Extension.ButtonAnimationName);
        // Normal pops in: shown when the button appears and when it comes back from a disabled or selected state.
        var normal = new AnimationClip("Normal", 0.25f);
        normal.AddLocalScale("", new Curve((0f, 0.9f), (0.12f, 1.06f), (0.25f, 1f)));
        var highlighted = new AnimationClip("Highlighted", 0.1f);
        highlighted.AddLocalScale("", new Curve((0f, 1f), (0.1f, HoverScale)));
        var unhover = new AnimationClip("Unhover", 0.1f);
        unhover.AddLocalScale("", new Curve((0f, HoverScale), (0.1f, 1f)));
        var pressed = new AnimationClip("Pressed", 0.08f);
        pressed.AddLocalScale("", new Curve((0f, HoverScale), (0.08f, 0.9f)));
        var released = new AnimationClip("Released", 0.25f);
        released.AddLocalScale("", new Curve((0f, 0.9f), (0.12f, 1.08f), (0.25f, 1f)));
        var still = new AnimationClip("Still", 0.1f);
        still.AddLocalScale("", Curve.Constant(1f));

        controller.AddState("Normal", normal, loop: false);
        controller.AddState("Highlighted", highlighted, loop: false);
        controller.AddState("Pressed", pressed, loop: false);
        controller.AddState("Selected", still, loop: false);
        controller.AddState("Disabled", still, loop: false);
        controller.AddState("Unhover", unhover, loop: false);
        controller.AddState("Released", released, loop: false);
        controller.SetDefaultState("Normal");

        controller.AddTransition(null, "Highlighted", trigger: "Highlighted");
        controller.AddTransition(null, "Pressed", trigger: "Pressed");
        controller.AddTransition(null, "Disabled", trigger: "Disabled");
        foreach (var from in _states)
        {
            controller.AddTransition(from, from is "Highlighted" ? "Unhover" : "Normal", trigger: "Normal");
            controller.AddTransition(from, from is "Pressed" ? "Released" : "Selected", trigger: "Selected");
        }
        return controller;
    }
}
