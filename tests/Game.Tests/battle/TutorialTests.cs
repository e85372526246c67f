/*
 * Checks the guides that appear on stages 0, 3 and 4, started through the lobby's own button with
 * the ScreenKit helpers and then stepped through game time. The popup guides pause the game by
 * setting the time scale to 0, and their exit button sets it back to 1; the first stage's guide
 * moves a hand between camps and holds back the enemy's turns. The tests watch the time scale, the
 * enemy's AI routine and the objects on the screen, which are shared by the whole running game.
 * Delays are counted from the press of the start button, so the approach is part of them.
 */
using System.Numerics;
using Flagfall.Engine;
using static Flagfall.Game.Tests.Ui.ScreenKit;

namespace Flagfall.Game.Tests.Battle;

public class TutorialTests
{
    /// <summary>
    /// Returns right after the press without stepping, so a test's first seconds are also the
    /// stage's first seconds.
    /// </summary>
    private static GameFixture StageAt(int level)
    {
        var game = new GameFixture(Store(more: ("Level", level)));
        game.Step(2);
        Press("StartStageButton");
        return game;
    }

    /// <summary>The first stage's layout as a stage of hand-placed camps with the guide on it, started from the lobby.</summary>
    private static GameFixture FirstStage()
    {
        // The fixture has already booted, but the stage asset is looked up at the press, so
        // registering the replacement before it is early enough.
        var game = new GameFixture(Store());
        game.Step(2);
        var assets = Assets.Of(game.Runtime);
        assets.Register("Stage0", new Prefab("Stage0", root =>
        {
            // From the player's camp, Near is about 3.9 units away, Middle 4.4 and Far 7.1, so the
            // first hint must point to Near. From Near, Middle is about 4.5 away and Far 8.0, so
            // the second hint must point to Middle. Moving a camp can change these choices, and
            // the positions the test looks up.
            CampAssets.Add(root.Transform, "Player", new Vector2(-1.8f, -3.1f), 1, Define.UnitType.Sword, 30);
            CampAssets.Add(root.Transform, "Near", new Vector2(2.1f, -2.6f), 0, Define.UnitType.Sword, 30);
            CampAssets.Add(root.Transform, "Middle", new Vector2(-0.5f, 1.1f), 0, Define.UnitType.Sword, 30);
            CampAssets.Add(root.Transform, "Far", new Vector2(-2.5f, 4f), 0, Define.UnitType.Sword, 30);
            CampAssets.Add(root.Transform, "Enemy", new Vector2(1f, 4.2f), 2, Define.UnitType.Sword, 30);
            assets.Load<Prefab>(nameof(Stage0_Tutorial))!.Instantiate(root.Runtime, root.Transform);
        }));
        Press("StartStageButton");
        return game;
    }

    /// <summary>
    /// Finds a camp by its place, within 0.01 units; Single throws when none or several match, so a
    /// wrong position fails at once.
    /// </summary>
    private static Camp CampAt(float x, float y) =>
        Managers.Game.currentStageObj!.GetComponentsInChildren<Camp>().Single(c => Vector2.Distance(c.Transform.Position, new Vector2(x, y)) < 0.01f);

    /// <summary>
    /// Each guide is put into the lobby on a level that is not its own. It must be gone after two
    /// steps, and the further 3 s go past the 2.2 s at which a popup would otherwise appear and
    /// pause the game.
    /// </summary>
    [Theory]
    [InlineData("Stage0_Tutorial", 1)]
    [InlineData("Stage3_Tutorial", 4)]
    [InlineData("Stage4_Tutorial", 3)]
    [InlineData("Stage4_Tutorial", 0)]
    public void A_tutorial_on_another_level_removes_itself_and_changes_nothing(string asset, int level)
    {
        using var game = new GameFixture(Store(more: ("Level", level)));
        var tutorial = Managers.Resource.Instantiate(asset)!;
        game.Step(2);
        Assert.False(tutorial.Exists());
        Assert.False((Managers.EnemyCon.AIRoutine is not null));
        game.StepSeconds(3);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.Equal(0, Managers.UI.PopupCount);
        Assert.Null(Util.FindChild(Screen.SceneObject, "SpearTutoPopup", true));
        Assert.Null(Util.FindChild(Screen.SceneObject, "CounterPopup", true));
    }

    /// <summary>
    /// The popup is absent at 2.1 s and present at 2.3 s, which brackets the delay without
    /// depending on an exact frame.
    /// </summary>
    [Fact]
    public void The_spear_popup_pauses_the_stage_after_2_2_s_until_its_exit_button()
    {
        using var game = StageAt(3);
        var tutorial = Util.FindChild(Managers.Game.currentStageObj, nameof(Stage3_Tutorial), true)!;
        game.StepSeconds(2.1);
        Assert.Null(Util.FindChild(Screen.SceneObject, "SpearTutoPopup", true));
        game.StepSeconds(0.2);
        var popup = Util.FindChild(Screen.SceneObject, "SpearTutoPopup", true)!;
        Assert.Same(Screen.Transform, popup.Transform.Parent);
        Assert.Equal(0f, game.Runtime.Time.TimeScale);

        // Paused: what runs on game time stands still, the popup's button still works.
        var waited = false;
        // A delayed call on game time, due after 0.1 s; still waiting after 5 stepped seconds, it
        // proves that the pause reaches more than the units.
        Tweens.DelayedCall(0.1f, () => waited = true);
        game.StepSeconds(5);
        Assert.False(waited);

        game.Runtime.Time.TimeScale = 0.5f; // whatever it was, the exit sets exactly 1
        Press("SpearTutoPopupExitButton");
        game.Step();
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.False(popup.Exists() || tutorial.Exists());
        game.StepSeconds(5);
        Assert.Null(Util.FindChild(Screen.SceneObject, "SpearTutoPopup", true));
    }

    [Fact]
    public void The_counter_popup_covers_the_screen_and_its_exit_resumes_and_forgets_its_listener()
    {
        using var game = StageAt(4);
        game.StepSeconds(2.3);
        var popup = Util.FindChild(Screen.SceneObject, "CounterPopup", true)!;
        var rect = popup.GetRectTransform();
        // Anchors from (0, 0) to (1, 1) with no offset and no extra size stretch the popup to its
        // parent, so it covers the screen at any size.
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), (rect.AnchorMin, rect.AnchorMax, rect.AnchoredPosition, rect.SizeDelta));
        Assert.Equal(Screen.SceneObject.GetRectTransform().Size, rect.Size);
        Assert.Equal(0f, game.Runtime.Time.TimeScale);

        var exit = Button("CounterPopupExitBtn");
        exit.Press();
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        // A value the exit would never set. If its listener were still attached, the second click
        // would turn 0.25 into 1.
        game.Runtime.Time.TimeScale = 0.25f;
        exit.OnClick.Invoke();
        Assert.Equal(0.25f, game.Runtime.Time.TimeScale);
        game.Step();
        Assert.False(popup.Exists());
        Assert.Null(Util.FindChild(Managers.Game.currentStageObj, nameof(Stage4_Tutorial), true));
    }

    [Fact]
    public void The_first_stage_guide_shows_both_hints_keeps_the_enemy_idle_and_lets_it_move_once_at_three_camps()
    {
        using var game = FirstStage();
        var guide = Managers.Game.currentStageObj!.GetComponentInChildren<Stage0_Tutorial>()!;
        var player = CampAt(-1.8f, -3.1f);
        var nearest = CampAt(2.1f, -2.6f);
        var second = CampAt(-0.5f, 1.1f);
        var enemy = CampAt(1f, 4.2f);
        game.Step(2);
        var hand = guide.Hand!;
        Assert.False(hand.ActiveSelf);

        game.StepSeconds(3);
        Assert.True(hand.ActiveSelf);
        // The first hint loops from the player's camp toward the nearest neutral camp.
        var seen = new List<Vector2>();
        // One position is sampled per step, and the closest approach to each end shows that the
        // hand travels the whole way between the two camps, not merely that it is visible.
        for (var i = 0; i < 150; i++) { game.Step(); seen.Add(hand.Transform.Position); }
        Assert.True(seen.Min(p => Vector2.Distance(p, player.Transform.Position)) < 0.2f);
        Assert.True(seen.Min(p => Vector2.Distance(p, nearest.Transform.Position)) < 0.2f);
        Assert.True(seen.All(p => Vector2.Distance(p, second.Transform.Position) > 1f));

        // It goes on while the camp keeps 10 or more, and ends once the player sends.
        game.StepSeconds(10);
        Assert.True(hand.ActiveSelf);
        player.SpawnUnits(nearest);
        Assert.True(game.Runtime.StepUntil(() => !hand.ActiveSelf, 600));
        Assert.True(player.UnitCount <= 9);

        // Ownership is set directly instead of waiting for a fight; the guide notices it within
        // 0.2 s and lists the camps in the order they were taken.
        nearest.TeamIndex = 1;
        game.StepSeconds(0.2);
        Assert.Equal([player, nearest], guide.PlayerCamps);
        // Together with the 0.2 s above this makes 2.0 s with the hand still hidden; at 2.3 s it
        // must show, so the second hint follows the capture by a little over two seconds.
        game.StepSeconds(1.8);
        Assert.False(hand.ActiveSelf);
        game.StepSeconds(0.3);
        Assert.True(hand.ActiveSelf);
        seen.Clear();
        for (var i = 0; i < 120; i++) { game.Step(); seen.Add(hand.Transform.Position); }
        Assert.True(seen.Min(p => Vector2.Distance(p, nearest.Transform.Position)) < 0.2f);
        Assert.True(seen.Min(p => Vector2.Distance(p, second.Transform.Position)) < 0.2f);

        // A camp taken and lost again still counts.
        nearest.TeamIndex = 2;
        game.StepSeconds(0.3);
        Assert.True(hand.ActiveSelf);
        // The AI routine exists but has taken no turn, so the enemy is being held idle rather than
        // switched off.
        Assert.Equal(0, Managers.EnemyCon.TurnsTaken);
        Assert.True((Managers.EnemyCon.AIRoutine is not null));

        // The player now holds only two camps, the first and this one, yet it is the third taken.
        // The guide counts captures, so the hint ends and the enemy is let go.
        second.TeamIndex = 1;
        game.StepSeconds(0.2);
        Assert.False(hand.ActiveSelf);
        Assert.False((Managers.EnemyCon.AIRoutine is not null));
        var before = Managers.UnitCon.ActiveUnits.Count(u => u.TeamIndex == 2);
        Assert.Equal(0, before);
        game.StepSeconds(3.5);
        // The single move may be seen at any stage: units already out, or a camp still sending.
        // The nearest camp is included because it now belongs to team 2 and may be the one that
        // sends.
        Assert.True(Managers.UnitCon.ActiveUnits.Any(u => u.TeamIndex == 2) || Managers.UnitCon.IsSending(enemy) || Managers.UnitCon.IsSending(nearest));
        game.StepSeconds(30);
        Assert.False((Managers.EnemyCon.AIRoutine is not null));
    }

    /// <summary>
    /// The player leaves at 1.8 s and the steps run on to 3.0 s, past the 2.2 s at which the popup
    /// was due. A timer that outlived the stage would pause the lobby, where no exit button could
    /// resume it.
    /// </summary>
    [Fact]
    public void A_stage_left_before_the_popup_is_due_is_not_paused_on_its_way_back()
    {
        using var game = StageAt(3);
        game.StepSeconds(1.8);
        Assert.True(Managers.Game.IsStageStart);
        Screen.GoToHome();
        game.StepSeconds(1.2);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.Null(Managers.Game.currentStageObj);
        Assert.Null(Util.FindChild(Screen.SceneObject, "SpearTutoPopup", true));
    }
}
