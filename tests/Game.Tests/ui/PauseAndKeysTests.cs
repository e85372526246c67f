/*
 * Plays through pausing, resuming, retrying and quitting by key, with the real stage and popups
 * running. The tests tell a held battle from a live one by the unit counts of the camps, which
 * grow while time runs and stand still while it is stopped. The fixture keeps stepping at a time
 * scale of 0, so popups still animate; the waits of 0.4 s let one finish opening or closing before
 * the next key.
 */
using Flagfall.Engine;
using static Flagfall.Game.Tests.Ui.ScreenKit;

namespace Flagfall.Game.Tests.Ui;

public class PauseAndKeysTests
{
    /// <summary>
    /// Returns a fixture whose stage has finished its approach, on a store with no gold so that any
    /// payment shows. The caller owns the fixture and must dispose of it.
    /// </summary>
    private static GameFixture InStage(int level = 1)
    {
        var game = new GameFixture(Store(gold: 0, more: ("Level", level)));
        game.Step(2);
        Press("StartStageButton");
        game.StepSeconds(1.7);
        Assert.True(Managers.Game.IsStageStart);
        return game;
    }

    /// <summary>
    /// The press is followed by one step, as keys are answered while a frame runs; checks made
    /// right after this call see the result.
    /// </summary>
    private static void Key(GameFixture game, Key key)
    {
        game.Runtime.Keyboard.Press(key);
        game.Step();
    }

    /// <summary>
    /// Units per camp, in hierarchy order, so two readings of the same stage can be compared camp
    /// by camp. It needs a current stage.
    /// </summary>
    private static int[] Counts() =>
        Managers.Game.currentStageObj!.GetComponentsInChildren<Camp>().Select(c => c.UnitCount).ToArray();

    /// <summary>
    /// Null when no popup is open.
    /// </summary>
    private static UI_Popup? Top => Managers.UI.TopPopup;

    [Theory]
    [InlineData(Engine.Key.Escape, Engine.Key.Escape)]
    [InlineData(Engine.Key.P, Engine.Key.P)]
    [InlineData(Engine.Key.Space, Engine.Key.P)]
    public void A_key_pauses_the_stage_behind_the_menu_and_a_key_resumes_it(Key pause, Key resume)
    {
        using var game = InStage();
        Key(game, pause);
        Assert.IsType<UI_PausePopup>(Top);
        game.StepSeconds(0.4);
        var held = Counts();
        // Six seconds is enough for the camps to grow in a running stage, as the end of this test
        // shows, so equal counts here mean the battle is held.
        game.StepSeconds(6);
        Assert.Equal(held, Counts());
        Assert.Equal(0f, game.Runtime.Time.TimeScale);

        Key(game, resume);
        game.StepSeconds(0.4);
        Assert.Null(Top);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        game.StepSeconds(6);
        Assert.True(Counts().Sum() > held.Sum(), "the camps did not grow again after the pause");
    }

    [Fact]
    public void Esc_during_the_approach_pauses_the_camera_move_until_resumed()
    {
        using var game = new GameFixture(Store(gold: 0, more: ("Level", 1)));
        game.Step(2);
        Press("StartStageButton");
        game.StepSeconds(0.3);
        Key(game, Engine.Key.Escape);
        Assert.IsType<UI_PausePopup>(Top);
        // The whole approach takes less than 1.7 s, so it would be long over after these 3 s if
        // the pause did not hold it.
        game.StepSeconds(3);
        Assert.True(Managers.Game.IsApproaching);
        Key(game, Engine.Key.Escape);
        game.StepSeconds(2);
        Assert.True(Managers.Game.IsStageStart);
    }

    [Fact]
    public void The_exit_popup_holds_the_battle_still_until_the_player_stays()
    {
        using var game = InStage();
        Press("ExitPopupBtn");
        var held = Counts();
        game.StepSeconds(6);
        Assert.Equal(held, Counts());
        // Here Esc answers the exit question with no and does not open the pause menu on top of
        // it.
        Key(game, Engine.Key.Escape);
        Assert.False(Shown("ExitPopup"));
        game.StepSeconds(6);
        Assert.True(Counts().Sum() > held.Sum());
    }

    [Fact]
    public void Esc_closes_the_top_popup_first_settings_over_the_pause_menu_then_the_menu()
    {
        using var game = InStage();
        Key(game, Engine.Key.Escape);
        game.StepSeconds(0.4);
        ((UI_PausePopup)Top!).OpenSettings();
        game.StepSeconds(0.4);
        Assert.IsType<UI_SettingPopup>(Top);
        Key(game, Engine.Key.P); // only the pause menu answers P
        game.StepSeconds(0.4);
        Assert.IsType<UI_SettingPopup>(Top);
        Key(game, Engine.Key.Escape);
        game.StepSeconds(0.4);
        Assert.IsType<UI_PausePopup>(Top);
        // Closing the settings must not restart time, because the pause menu under them is still
        // open.
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        Key(game, Engine.Key.Escape);
        game.StepSeconds(0.4);
        Assert.Null(Top);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
    }

    [Fact]
    public void R_in_the_pause_menu_plays_the_same_level_again_from_its_start_without_a_reward()
    {
        using var game = InStage(level: 1);
        // Kept so that the new stage can be told from the old one.
        var first = Managers.Game.currentStageObj;
        game.StepSeconds(6);
        var grown = Counts();
        Key(game, Engine.Key.Escape);
        game.StepSeconds(0.4);
        Key(game, Engine.Key.R);
        Assert.Null(Top);
        // IsStageStart may still be true for the stage being left, so the wait also demands a
        // different stage object. The limit of 600 turns a retry that never starts into a failure.
        Assert.True(game.Runtime.StepUntil(() => Managers.Game.IsStageStart && Managers.Game.currentStageObj != first, 600));
        Assert.False(first.Exists());
        Assert.True(Counts().Sum() < grown.Sum(), "the retried stage did not start from its opening counts");
        Assert.Equal((0, 1), (Managers.Data.Gold, Managers.Game.Level));
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.Equal("Level " + (Managers.Game.TryLevel + 1), Text("LevelText"));
    }

    [Fact]
    public void R_on_the_defeat_panel_plays_the_level_again_and_the_loss_is_paid_once()
    {
        using var game = InStage(level: 1);
        // Ends the stage directly as a loss instead of playing the battle out.
        Managers.Game.StageOver();
        game.Step(5);
        Assert.True(Screen.IsDefeatShown);
        // The amount is read before the retry and compared after it, so a second payment for the
        // same loss would show.
        var paid = Managers.Data.Gold;
        Assert.True(paid > 0);
        Key(game, Engine.Key.P); // no pause on an ended stage
        Assert.Null(Top);
        Key(game, Engine.Key.R);
        Assert.False(Shown("EndingBG"));
        Assert.True(game.Runtime.StepUntil(() => Managers.Game.IsStageStart, 600));
        Assert.Equal(paid, Managers.Data.Gold);
        Assert.Equal(1, Managers.Game.Level);
    }

    [Fact]
    public void Esc_in_the_lobby_asks_whether_to_quit_and_quit_ends_the_game()
    {
        using var game = new GameFixture();
        game.Step(2);
        Key(game, Engine.Key.P); // no stage: nothing to pause
        Assert.Null(Top);
        Key(game, Engine.Key.Escape);
        Assert.IsType<UI_QuitPopup>(Top);
        game.StepSeconds(0.4);
        // A second Esc takes the question back and does not count as a yes; only Quit sets the
        // request.
        Key(game, Engine.Key.Escape);
        game.StepSeconds(0.4);
        Assert.Null(Top);
        Assert.False(game.Runtime.App.QuitRequested);
        Key(game, Engine.Key.Escape);
        game.StepSeconds(0.4);
        ((UI_QuitPopup)Top!).Quit();
        Assert.True(game.Runtime.App.QuitRequested);
    }

    [Fact]
    public void Esc_leaves_a_popup_that_must_be_answered_and_the_lost_connection_notice_keeps_the_game_paused()
    {
        using var game = InStage();
        Key(game, Engine.Key.Escape);
        game.StepSeconds(0.4);
        // The notice opens by itself within the next steps and lies over the pause menu. Neither
        // Esc nor P may close it; only the return of the connection does.
        game.Network.Current = NetworkReachability.NotReachable;
        game.Step(2);
        Assert.IsType<UI_PopupInternet>(Top);
        Key(game, Engine.Key.Escape);
        Key(game, Engine.Key.P);
        game.StepSeconds(0.4);
        Assert.IsType<UI_PopupInternet>(Top);
        game.Network.Current = NetworkReachability.ViaLocalAreaNetwork;
        game.Step(2);
        Assert.IsType<UI_PausePopup>(Top);
        // Once the notice has gone the pause menu is on top again, and time must stay stopped
        // until that menu is closed as well.
        var held = Counts();
        game.StepSeconds(4);
        Assert.Equal(held, Counts());
        Key(game, Engine.Key.P);
        game.StepSeconds(0.4);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
    }

    [Fact]
    public void A_press_on_the_pause_menu_over_a_camp_does_not_select_it()
    {
        using var game = InStage();
        Key(game, Engine.Key.Escape);
        game.StepSeconds(0.4);
        var camp = Managers.Game.currentStageObj!.GetComponentsInChildren<Camp>().First(c => c.TeamIndex == 1);
        // The pointer works in screen coordinates, so the camp's world position is converted to
        // press exactly where the camp lies behind the menu.
        var at = Camera.MainOf(game.Runtime)!.WorldToScreen(camp.Transform.Position);
        game.Runtime.Pointer.Press(at);
        game.Step(2);
        Assert.Equal(0, Managers.CampCon.SelectedCampCount);
    }
}
