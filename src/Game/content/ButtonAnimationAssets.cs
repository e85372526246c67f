using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The press animation "ButtonAnimation": a button squashes a little while pressed and springs back past its
/// size when released.</summary>
internal static class ButtonAnimationAssets
{
    public static AnimatorController Create()
    {
        var controller = new AnimatorController(Extension.ButtonAnimationName);
        var normal = new AnimationClip("Normal", 0.25f);
        normal.AddLocalScale("", new Curve((0f, 0.9f), (0.12f, 1.06f), (0.25f, 1f)));
        var pressed = new AnimationClip("Pressed", 0.08f);
        pressed.AddLocalScale("", new Curve((0f, 1f), (0.08f, 0.9f)));
        var highlighted = new AnimationClip("Highlighted", 0.1f);
        highlighted.AddLocalScale("", Curve.Constant(1f));
        var disabled = new AnimationClip("Disabled", 0.1f);
        disabled.AddLocalScale("", Curve.Constant(1f));

        controller.AddState("Normal", normal, loop: false);
        controller.AddState("Highlighted", highlighted, loop: false);
        controller.AddState("Pressed", pressed, loop: false);
        controller.AddState("Selected", highlighted, loop: false);
        controller.AddState("Disabled", disabled, loop: false);
        controller.SetDefaultState("Normal");
        foreach (var state in new[] { "Normal", "Highlighted", "Pressed", "Selected", "Disabled" })
            controller.AddTransition(null, state, trigger: state);
        return controller;
    }
}
