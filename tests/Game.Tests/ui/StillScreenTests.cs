/*
 * Checks when the app reports its screen as still, and that stepping frames allocates nothing.
 * Both tests boot the lobby from a prepared store and let it settle before they look; the first
 * then alternates a change, which must clear ScreenStill, with a wait that must restore it, until
 * a stage keeps it false.
 */
using Flagfall.Testing;
using static Flagfall.Game.Tests.Ui.ScreenKit;

namespace Flagfall.Game.Tests.Ui;

public class StillScreenTests
{
    [Fact]
    public void Only_the_quiet_lobby_lets_the_window_rest()
    {
        using var game = new GameFixture(Store(gold: 500, more: ("FirstPlay", 1)));
        var app = game.Runtime.App;
        game.StepSeconds(1);
        Assert.True(app.ScreenStill, "the quiet lobby");

        Managers.Data.AddGold(true, 300);
        game.Step();
        Assert.False(app.ScreenStill, "the gold counts up");
        game.StepSeconds(3);
        Assert.True(app.ScreenStill);

        Screen.OnClickSettingButton();
        game.Step();
        Assert.False(app.ScreenStill, "a popup opens");
        game.StepSeconds(0.5);
        Assert.True(app.ScreenStill, "an open popup is still");
        ((UI_SettingPopup)Managers.UI.TopPopup!).OnClickCloseButton();
        game.StepSeconds(0.5);

        Press("StartStageButton");
        game.Step();
        Assert.False(app.ScreenStill, "the camera moves in");
        // The camera move is over by now, so it is the running stage itself that keeps the screen
        // from resting.
        game.StepSeconds(3);
        Assert.False(app.ScreenStill, "a stage is played");
    }

    [Fact]
    public void Watching_the_screen_every_frame_allocates_nothing_in_the_lobby_or_in_a_stage()
    {
        using var game = new GameFixture(Store(gold: 500, more: ("FirstPlay", 1)));
        game.StepSeconds(2);
        SteadyAllocations.Measure(20, () => game.Step(30)).AssertNone();

        Press("StartStageButton");
        // Start-up work may allocate, so the stage runs for a while before measuring.
        game.StepSeconds(6);
        SteadyAllocations.Measure(20, () => game.Step(3)).AssertNone();
    }
}
