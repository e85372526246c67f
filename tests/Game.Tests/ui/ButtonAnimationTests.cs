/*
 * Drives a switch of the settings popup with a simulated pointer and samples its horizontal scale
 * at chosen moments. The steps build on one another: each pointer move or press starts an
 * animation from the scale the last one left, so the waits between them are part of the test.
 */
using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game.Tests.Ui;

/// <summary>The press animation of the settings switches under the mouse: hover, press, release and leaving.</summary>
public class ButtonAnimationTests
{
    [Fact]
    public void An_animated_button_grows_under_the_pointer_squashes_when_pressed_and_springs_back_when_released()
    {
        using var game = new GameFixture();
        game.Step(2);
        var popup = Managers.UI.ShowPopupUI<UI_SettingPopup>()!;
        var button = Util.FindChild<Button>(popup.SceneObject, "SoundButton", true)!;
        // The scale checks mean something only if this button animates, so its transition kind is
        // checked first.
        Assert.Equal(Transition.Animation, button.Transition);
        game.StepSeconds(0.5);
        float Scale() => button.Transform.LocalScale.X;
        var at = button.SceneObject.GetRectTransform().GetScreenRect().Center;
        var away = new Vector2(5, 5);
        var pointer = game.Runtime.Pointer;
        Assert.Equal(1f, Scale(), 2);

        pointer.MoveTo(at);
        game.StepSeconds(0.3);
        Assert.InRange(Scale(), 1.04f, 1.1f);
        pointer.MoveTo(away);
        game.StepSeconds(0.3);
        Assert.Equal(1f, Scale(), 2);

        // Coming back it grows again; the way out eases down rather than popping from below its size.
        pointer.MoveTo(at);
        game.StepSeconds(0.3);
        pointer.MoveTo(away);
        game.Step();
        Assert.InRange(Scale(), 1f, 1.07f);
        game.StepSeconds(0.3);

        pointer.MoveTo(at);
        game.StepSeconds(0.3);
        pointer.Press(at);
        game.StepSeconds(0.1);
        Assert.InRange(Scale(), 0.85f, 0.95f);
        pointer.Release(at);
        // The overshoot is brief: 0.12 s after the release the scale must exceed 1.02, and 0.3 s
        // later it is back at 1, so a longer wait here would miss it.
        game.StepSeconds(0.12);
        Assert.True(Scale() > 1.02f, $"no spring past its size after the release: {Scale():0.000}");
        game.StepSeconds(0.3);
        Assert.Equal(1f, Scale(), 2);
    }
}
