/*
 * Drives a stage from lobby to results through the static Managers.Game, on a headless GameFixture
 * whose clock the tests step by hand. Lobby seeds a key-value store, registers trackers and any
 * replaced stages, and then loads the scene; Play starts the level and steps past the approach.
 * From there a test either changes the unit tally directly or lets camps fight, and reads the
 * outcome from the level, gold, store, log and end panel. The order matters: store values and
 * stage assets go in before the scene loads, and an outcome is judged only once the approach has
 * ended. Managers is shared static state, so each test holds its fixture in a using.
 */
using System.Numerics;
using Flagfall.Engine;
using Flagfall.Publisher;

namespace Flagfall.Game.Tests.Battle;

/// <summary>The stage driver: building the stage, the approach, the tally and its judging, the results, and the way
/// back to the lobby.</summary>
public class StageFlowTests
{
    /// <summary>
    /// Keeps only stage tries and clears, in the order they arrive, so a test can compare the whole
    /// list at once and catch a missing, doubled or misordered report.
    /// </summary>
    private sealed class Recorder : IEventTracker
    {
        /// <summary>
        /// The number in an entry is the one the game passes, which is TryLevel and not Level: at
        /// level 5 with TryLevel 7 a start is recorded as "try 7".
        /// </summary>
        public readonly List<string> Calls = new();
        public bool IsInitialized => true;
        public void Initialize() { }
        public void TryStage(int stageNum, string stageName = "Stage") => Calls.Add($"try {stageNum}");
        public void ClearStage(int stageNum, string stageName = "Stage") => Calls.Add($"clear {stageNum}");
        public void LogCustomEvent(string eventName, Dictionary<string, string>? parameters = null) { }
        public void LogEvent(string eventName, Dictionary<string, object>? parameters = null) { }
    }

    /// <summary>A tracker that fails on every call, as a broken analytics service would.</summary>
    private sealed class ThrowingTracker : IEventTracker
    {
        /// <summary>
        /// Reports itself ready and initializes quietly, so the failures come from the event calls
        /// made in the middle of play rather than from setup.
        /// </summary>
        public bool IsInitialized => true;
        public void Initialize() { }
        public void TryStage(int stageNum, string stageName = "Stage") => throw new InvalidOperationException("analytics down");
        public void ClearStage(int stageNum, string stageName = "Stage") => throw new InvalidOperationException("analytics down");
        public void LogCustomEvent(string eventName, Dictionary<string, string>? parameters = null) => throw new InvalidOperationException("analytics down");
        public void LogEvent(string eventName, Dictionary<string, object>? parameters = null) => throw new InvalidOperationException("analytics down");
    }

    /// <summary>
    /// Matched as a substring of the log messages, since the log is where these tests see that an
    /// ad was asked for.
    /// </summary>
    private const string Interstitial = "ShowInterstitial is called";

    /// <summary>The game in its lobby, with its scene components started; the store's level and wins set first.</summary>
    /// <remarks>With <paramref name="bare"/> the level's stage has no camps, so the test drives the tally by hand.</remarks>
    /// <remarks>With <paramref name="lowestRewards"/> every random pick is the lowest of its range, so a win pays exactly
    /// 100 gold and a defeat 50 at the starting prices.</remarks>
    private static GameFixture Lobby(int level = 0, int tryLevel = 0, int gold = 0, Recorder? events = null, bool bare = false,
        IEventTracker? before = null, bool lowestRewards = false)
    {
        // Progress is written before the fixture exists, so the game finds it when it comes up.
        // Boot is off below because the trackers and replaced stages must also be in place before
        // the scene loads.
        var store = new MemoryKeyValueStore();
        store.SetInt("Level", level);
        store.SetInt("TryLevel", tryLevel);
        store.SetInt("Gold", gold);
        store.SetInt("FirstPlay", 1);
        var game = new GameFixture(store, boot: false, random: lowestRewards ? new GameFixture.LowestRng() : null);
        // OfType drops the null entries, so either tracker may be left out. The one in "before" is
        // placed ahead of the recorder, which lets a test see whether a failure in the first keeps
        // the second from being told.
        EventTracker.Build(new[] { before, events }.OfType<IEventTracker>());
        PalloraSettings.SetLogLevel(Publisher.LogLevel.Info);
        // Both names are replaced because the stage asset depends on TryLevel as well: level 0
        // loads Stage0 at TryLevel 0 but Stage0_1 at 35. Only the starting level becomes bare; a
        // stage reached by winning keeps its camps.
        if (bare)
        {
            StageTestContent.Bare(game.Runtime, "Stage" + level);
            StageTestContent.Bare(game.Runtime, "Stage" + level + "_1");
        }
        game.Runtime.Scenes.Load("Game");
        game.Step(2);
        return game;
    }

    /// <summary>Starts the current level and steps through the whole approach.</summary>
    private static void Play(GameFixture game)
    {
        // The approach is still running 1.05 s after the start and over by 1.65 s, so 1.7 s is
        // just enough. Stepping less would leave IsStageStart false, and changes to the tally
        // would then not be judged as a running stage.
        Managers.Game.StageStart();
        game.StepSeconds(1.7);
        Assert.True(Managers.Game.IsStageStart);
    }

    /// <summary>
    /// A record, so two panels compare by value; the broken tracker test relies on that when it
    /// compares whole results.
    /// </summary>
    private sealed record EndState(bool IsWin, int Reward);

    /// <summary>What the game screen's end panel shows, or none while it is closed.</summary>
    private static EndState? EndPanel()
    {
        // Visibility is read through the hierarchy, so an image that is switched on inside a
        // closed panel does not count as shown.
        var screen = Managers.Game.UI_GameScene!.SceneObject;
        bool Shown(string name) => Util.FindChild(screen, name, true)!.ActiveInHierarchy;
        if (!Shown("EndingBG")) return null;
        var win = Shown("WinImage");
        // Exactly one of the two images may show; a panel with both or neither fails here,
        // whichever test asked.
        Assert.NotEqual(win, Shown("LoseImage"));
        var text = Util.FindChild<Text>(screen, win ? "WinGoldText" : "LoseGoldText", true)!.Content;
        // The text reads like "x 100": the first two characters are cut and "100" is parsed. Any
        // other format makes the helper throw instead of returning a wrong reward.
        return new EndState(win, int.Parse(text["x ".Length..]));
    }

    /// <summary>
    /// The second pass needs TryLevel above the last stage number, 34, and a level from 0 to 4. So
    /// level 3 gives Stage3 at TryLevel 34 and Stage3_1 at 35, while level 5 stays Stage5 even at
    /// 35.
    /// </summary>
    [Theory]
    [InlineData(7, 0, "Stage7")]
    [InlineData(3, 34, "Stage3")]
    [InlineData(3, 35, "Stage3_1")]
    [InlineData(4, 90, "Stage4_1")]
    [InlineData(5, 35, "Stage5")]
    [InlineData(0, 35, "Stage0_1")]
    public void The_stage_asset_is_named_after_the_level_with_the_second_pass_for_levels_0_to_4(int level, int tryLevel, string name)
    {
        using var game = Lobby(level, tryLevel);
        Assert.Equal(34, Managers.Game.LastStageNum);
        Assert.Equal(name, Managers.Game.StageAssetName);
        Managers.Game.StageStart();
        Assert.Equal(name, Managers.Game.currentStageObj!.Name);
    }

    /// <summary>
    /// The steps add up, so the checks fall at 0.3, 0.7, 1.05 and 1.65 s after the start. Changing
    /// one step shifts every later check against the timing of the approach.
    /// </summary>
    [Fact]
    public void The_approach_slides_the_area_under_the_camera_zooms_in_fades_the_island_and_then_starts_the_stage()
    {
        var events = new Recorder();
        using var game = Lobby(level: 3, tryLevel: 3, events: events);
        var camera = Managers.Game.CameraController!;
        var island = Managers.Game.Background!.CurrentMap!;
        // The island's areas are indexed by level, so level 3 must bring area 3 under the camera.
        var area = island.areas![3];
        Assert.Equal(CameraController.LobbySize, camera.Size);

        Managers.Game.StageStart();
        var stage = Managers.Game.currentStageObj!.GetComponent<Stage>()!;
        // The try is reported as soon as the stage is built, while the approach is still ahead and
        // IsStageStart is false.
        Assert.Equal(["try 3"], events.Calls);
        Assert.False(Managers.Game.IsStageStart);
        Assert.False(Managers.Game.UI_GameScene!.SceneObject.Transform.Find("Lobby")!.SceneObject.ActiveSelf);

        game.StepSeconds(0.3);
        Assert.Equal(CameraController.LobbySize, camera.Size, 3);
        Assert.Equal(1f, island.Picture!.Color.A, 3);
        game.StepSeconds(0.4);
        Assert.True(camera.Size < CameraController.LobbySize);
        Assert.True(island.Picture.Color.A < 1f, "the island fades from 0.6 s on");
        game.StepSeconds(0.35);
        Assert.True(Vector2.Distance(area.Transform.Position, camera.Transform.Position) < 0.01f, "the stage's area lies under the camera");
        Assert.False(Managers.Game.IsStageStart);
        game.StepSeconds(0.6);
        Assert.Equal(stage.StageFOV, camera.Size, 3);
        Assert.Equal(0f, island.Picture.Color.A, 3);
        Assert.True(Managers.Game.IsStageStart);
    }

    /// <summary>
    /// The second call comes during the approach, when IsStageStart is still false, and the third
    /// after it, when the flag is true. Both must be refused, so a guard on that flag alone would
    /// let the second one through.
    /// </summary>
    [Fact]
    public void A_second_start_while_a_stage_is_in_play_builds_no_second_stage()
    {
        using var game = Lobby();
        Managers.Game.StageStart();
        var first = Managers.Game.currentStageObj;
        Managers.Game.StageStart();
        game.StepSeconds(2);
        Managers.Game.StageStart();
        Assert.Same(first, Managers.Game.currentStageObj);
        Assert.Single(game.Runtime.FindObjectsOfType<Stage>());
    }

    [Fact]
    public void Winning_records_the_clear_the_next_level_and_the_reward_and_opens_the_win_panel()
    {
        var events = new Recorder();
        using var game = Lobby(level: 5, tryLevel: 7, events: events, bare: true, lowestRewards: true);
        Play(game);
        var gm = Managers.Game;
        // Team 1 is the player and keeps its 4 units. Team 2 goes from 2 to 1, which ends nothing,
        // and then to 0, which triggers the judging; the bare stage has no enemy camp to hold the
        // victory back.
        gm.AddEnemyUnitCount(1, 4);
        gm.AddEnemyUnitCount(2, 2);
        gm.SubEnemyUnitCount(2);
        Assert.True(gm.IsStageStart);
        gm.SubEnemyUnitCount(2);

        Assert.False(gm.IsStageStart);
        Assert.True(game.Log.Contains("<<<<< Victory >>>>>"));
        Assert.Equal(["try 7", "clear 7"], events.Calls);
        // A win raises both counters by one, from (5, 7) to (6, 8), and the store must already
        // hold the new values before the player leaves the results.
        Assert.Equal((6, 8), (gm.Level, gm.TryLevel));
        Assert.Equal((6, 8), (game.Runtime.Store.GetInt("Level"), game.Runtime.Store.GetInt("TryLevel")));
        // The lowest win reward at the starting prices: a third of 300.
        Assert.Equal(100, Managers.Data.Gold);
        Assert.Equal(100, game.Runtime.Store.GetInt("Gold"));
        var panel = EndPanel();
        Assert.NotNull(panel);
        Assert.True(panel!.IsWin);
        Assert.Equal(100, panel.Reward);

        // A stage ends once: later judging only logs.
        var gold = Managers.Data.Gold;
        // A third team's entry goes from 1 to 0 and so triggers the judging again after the end.
        // Level, TryLevel and gold must stay put, or a late unit's death would pay the reward
        // twice.
        gm.AddEnemyUnitCount(3, 1);
        gm.SubEnemyUnitCount(3);
        Assert.True(game.Log.Contains("?????????? Alreay Victory ??????????"));
        Assert.Equal((6, 8, gold), (gm.Level, gm.TryLevel, Managers.Data.Gold));
    }

    /// <summary>
    /// Plays the same one-unit victory twice, once with a failing tracker in front, and compares
    /// the results. Rewards are not pinned to the lowest pick here, so equal gold depends on a new
    /// fixture's default random source giving the same picks in both runs.
    /// </summary>
    [Fact]
    public void A_tracker_that_throws_cannot_stop_a_victory_it_pays_the_same_and_opens_the_win_panel()
    {
        (int Gold, int Level, int TryLevel, EndState? Panel, string[] Clears) Win(bool broken)
        {
            var events = new Recorder();
            using var game = Lobby(level: 5, tryLevel: 7, events: events, bare: true, before: broken ? new ThrowingTracker() : null);
            Play(game);
            var gm = Managers.Game;
            gm.AddEnemyUnitCount(2, 1);
            gm.SubEnemyUnitCount(2);
            Assert.True(game.Log.Contains("<<<<< Victory >>>>>"));
            if (broken)
            {
                // Each failure is one line (the start's and the clear's), and nothing else reported it.
                Assert.Equal(
                [
                    "[PALLORA][ERROR] ThrowingTracker.TryStage failed: InvalidOperationException: analytics down",
                    "[PALLORA][ERROR] ThrowingTracker.ClearStage failed: InvalidOperationException: analytics down",
                ], game.Log.Lines.Where(l => l.Severity == LogSeverity.Error).Select(l => l.Message));
            }
            // Plain values are returned because the game is disposed when this function ends; the
            // panel and gold could not be read from it afterwards.
            return (Managers.Data.Gold, gm.Level, gm.TryLevel, EndPanel(), events.Calls.ToArray());
        }

        var healthy = Win(broken: false);
        var broken = Win(broken: true);
        Assert.NotNull(broken.Panel);
        Assert.True(broken.Panel!.IsWin);
        Assert.True(broken.Gold > 0);
        // Arrays inside a tuple compare by reference, so two lists with equal text would still
        // differ. Putting the healthy run's array into the broken result takes that field out of
        // the comparison, and the list is checked by content below.
        Assert.Equal(healthy, broken with { Clears = healthy.Clears });
        // The tracker after the broken one still heard of the start and the clear.
        Assert.Equal(["try 7", "clear 7"], broken.Clears);
    }

    [Fact]
    public void Losing_pays_the_loss_reward_and_keeps_the_level_for_the_retry()
    {
        var events = new Recorder();
        using var game = Lobby(level: 5, tryLevel: 7, events: events, bare: true, lowestRewards: true);
        Play(game);
        var gm = Managers.Game;
        // Each side gets one unit. Taking away team 1's brings its entry from 1 to 0, and that is
        // the change that triggers the judging.
        gm.AddEnemyUnitCount(1, 1);
        gm.AddEnemyUnitCount(2, 1);
        // Both tallies are empty after this, and defeat is judged first.
        gm.SubEnemyUnitCount(1);

        Assert.False(gm.IsStageStart);
        Assert.False(EndPanel()!.IsWin);
        // The lowest loss reward at the starting prices: a sixth of 300.
        Assert.Equal(50, Managers.Data.Gold);
        Assert.Equal((5, 7), (game.Runtime.Store.GetInt("Level"), game.Runtime.Store.GetInt("TryLevel")));
        var gold = Managers.Data.Gold;
        // A second defeat after the end must neither pay another 50 nor change the panel.
        gm.StageOver();
        Assert.Equal((false, gold), (EndPanel()!.IsWin, Managers.Data.Gold));

        // The way back takes about a second, and a new start is possible once the old stage is
        // gone. TryLevel did not rise with the defeat, so the retry reports the same number, 7,
        // again.
        gm.GoToMain();
        game.StepSeconds(1.1);
        Managers.Game.StageStart();
        Assert.Equal(["try 7", "try 7"], events.Calls);
    }

    /// <summary>
    /// Team 3 has no entry when it is reduced, and it then reads 0 without being judged. Team 2
    /// goes 1 + 2 = 3, then 2, 1 and 0, and only the last step ends the stage. An entry that was
    /// never made reads null, which is different from an army that was used up.
    /// </summary>
    [Fact]
    public void The_tally_judges_only_when_an_entry_reaches_exactly_zero()
    {
        using var game = Lobby(bare: true);
        Play(game);
        var gm = Managers.Game;
        gm.SubEnemyUnitCount(3);
        Assert.Equal(0, gm.GetUnitCount(3));
        Assert.True(gm.IsStageStart);
        gm.AddEnemyUnitCount(2);
        gm.AddEnemyUnitCount(2, 2);
        Assert.Equal(3, gm.GetUnitCount(2));
        gm.SubEnemyUnitCount(2);
        gm.SubEnemyUnitCount(2);
        Assert.True(gm.IsStageStart);
        Assert.Null(gm.GetUnitCount(1));
        gm.SubEnemyUnitCount(2);
        Assert.False(gm.IsStageStart);
    }

    /// <summary>
    /// Both calls are made in the lobby, before any start. The tuple covers level, TryLevel, gold
    /// and open popups, so neither call may advance, pay or show anything.
    /// </summary>
    [Fact]
    public void Outside_a_running_stage_victory_only_logs_and_defeat_does_nothing()
    {
        using var game = Lobby(level: 2);
        Managers.Game.StageVictory();
        Managers.Game.StageOver();
        Assert.True(game.Log.Contains("?????????? Alreay Victory ??????????"));
        Assert.Equal((2, 0, 0, 0), (Managers.Game.Level, Managers.Game.TryLevel, Managers.Data.Gold, Managers.UI.PopupCount));
    }

    [Fact]
    public void Winning_the_last_stage_wraps_to_stage_0_and_the_next_start_builds_its_second_pass()
    {
        using var game = Lobby(level: 34, tryLevel: 34, bare: true);
        Play(game);
        // Team 1 never gets an entry in this test. A missing entry does not count as a beaten
        // player, so emptying team 2 alone is a win.
        Managers.Game.AddEnemyUnitCount(2);
        Managers.Game.SubEnemyUnitCount(2);
        // Level wraps from 34 to 0 while TryLevel goes on to 35. That puts it above the last stage
        // number, which is what selects the second-pass asset.
        Assert.Equal((0, 35), (Managers.Game.Level, Managers.Game.TryLevel));
        Assert.Equal("Stage0_1", Managers.Game.StageAssetName);
    }

    /// <summary>
    /// The level that counts is the one after the result. Winning level 1 leaves at 2 and asks;
    /// losing it leaves at 1 and does not. Winning 34 wraps to 0, so it does not ask either.
    /// </summary>
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, true, true)]
    [InlineData(1, false, false)]
    [InlineData(2, false, true)]
    [InlineData(34, true, false)]
    public void Leaving_asks_for_an_interstitial_from_level_2_on(int level, bool win, bool asked)
    {
        using var game = Lobby(level, tryLevel: level, bare: true);
        Play(game);
        // Emptying team 2 wins and emptying team 1 loses, so one added and removed unit is enough
        // to choose the outcome.
        Managers.Game.AddEnemyUnitCount(win ? 2 : 1);
        Managers.Game.SubEnemyUnitCount(win ? 2 : 1);
        // Cleared so that a request logged earlier, during the start or the result, cannot be
        // taken for one made by leaving.
        game.Log.Clear();
        Managers.Game.GoToMain();
        Assert.Equal(asked, game.Log.Messages.Any(m => m.Contains(Interstitial)));
    }

    /// <summary>
    /// Uses the shipped stage with its camps, because a bare one would have no units, camps or
    /// ownership entries to clean up.
    /// </summary>
    [Fact]
    public void Leaving_a_running_stage_zooms_out_then_clears_everything_and_awards_nothing()
    {
        using var game = Lobby(level: 3, tryLevel: 3);
        Play(game);
        var gm = Managers.Game;
        var stage = gm.currentStageObj!;
        var island = gm.Background!.CurrentMap!;
        var camps = game.Runtime.FindObjectsOfType<Camp>();
        // The player's army is sent to a neutral camp so that units are on the field when the
        // stage is left.
        camps.First(c => c.TeamIndex == 1).SpawnUnits(camps.First(c => c.TeamIndex == 0));
        game.StepSeconds(0.5);
        Assert.NotEmpty(game.Runtime.FindObjectsOfType<Unit>());
        Assert.True(Managers.EnemyCon.GetCampCount() >= 3);

        gm.GoToMain();
        Assert.False(gm.IsStageStart);
        // Halfway through the zoom the stage and its tally must still exist, since the view is
        // still showing them; by 1.1 s all of it must be gone.
        game.StepSeconds(0.5);
        Assert.True(stage.Exists());
        Assert.NotEmpty(gm.UnitTally);
        game.StepSeconds(0.6);

        Assert.False(stage.Exists());
        Assert.Null(gm.currentStageObj);
        Assert.Empty(gm.UnitTally);
        Assert.Empty(game.Runtime.FindObjectsOfType<Unit>());
        Assert.Equal(0, Managers.EnemyCon.GetCampCount());
        Assert.Equal(CameraController.LobbySize, gm.CameraController!.Size, 3);
        Assert.Equal(island.originPos, island.Transform.Position);
        Assert.Equal(1f, island.Picture!.Color.A, 3);
        Assert.True(gm.UI_GameScene!.SceneObject.Transform.Find("Lobby")!.SceneObject.ActiveSelf);
        // Leaving is not a defeat: no loss reward is paid, and the same level waits with the same
        // TryLevel.
        Assert.Equal((3, 3, 0), (gm.Level, gm.TryLevel, Managers.Data.Gold));

        // The lobby works again: the next start builds the stage anew.
        gm.StageStart();
        Assert.True(gm.currentStageObj.Exists());
    }

    [Fact]
    public void The_next_button_of_the_end_panel_takes_the_player_back_to_the_lobby()
    {
        using var game = Lobby(level: 0, bare: true);
        Play(game);
        Managers.Game.AddEnemyUnitCount(2);
        Managers.Game.SubEnemyUnitCount(2);
        Assert.True(EndPanel()!.IsWin);
        game.StepSeconds(0.4);
        var screen = Managers.Game.UI_GameScene!;
        // Pressed twice in a row, as an impatient player would. The second press finds the panel
        // already closed and must not upset the return that the first one began.
        screen.OnClickNextStageButton();
        screen.OnClickNextStageButton();
        Assert.Null(EndPanel());
        game.StepSeconds(1.1);
        Assert.Null(Managers.Game.currentStageObj);
        Assert.Equal(1, Managers.Game.Level);
    }

    /// <summary>
    /// The first Income level costs exactly 100 gold. With 99 nothing is bought; one more makes
    /// 100, and the purchase leaves level 1 and 0 gold, which also shows that having just the price
    /// is enough.
    /// </summary>
    [Fact]
    public void Upgrading_with_too_little_gold_logs_and_changes_nothing()
    {
        using var game = Lobby(gold: 99);
        Managers.Game.SkillLevelUp(Define.SkillType.Income);
        Assert.True(game.Log.Contains("Not Enough Gold."));
        Assert.Equal((0, 99), (Managers.Data.GetSkillLevel(Define.SkillType.Income), Managers.Data.Gold));

        Managers.Data.AddGold(true, 1);
        Managers.Game.SkillLevelUp(Define.SkillType.Income);
        Assert.Equal((1, 0), (Managers.Data.GetSkillLevel(Define.SkillType.Income), Managers.Data.Gold));
    }

    /// <summary>
    /// Stage 5 carries an anchor whose position and scale the billboard takes over. Stage 0 has
    /// none, so the billboard must go to the away position instead of staying where the previous
    /// stage put it.
    /// </summary>
    [Fact]
    public void The_billboard_moves_to_the_stage_anchor_or_out_of_view()
    {
        using var game = Lobby(level: 5);
        Managers.Game.StageStart();
        game.Step(2);
        var slot = Managers.Game.AdSlot!;
        Assert.True(slot.SceneObject.ActiveSelf);
        var anchor = Managers.Game.currentStageObj!.Transform.Find("AdSlotAnchor")!;
        Assert.Equal(anchor.Position, slot.Transform.Position);
        Assert.Equal(anchor.LocalScale, slot.Transform.LocalScale);
        Managers.Game.GoToMain();
        game.StepSeconds(1.1);

        // Set only after the way back is done, since a start while stage 5 still stands would be
        // refused.
        Managers.Game.Level = 0;
        Managers.Game.StageStart();
        game.Step(2);
        Assert.Equal(Stage.AdSlotAway, slot.Transform.Position);
    }

    /// <summary>A stage of one player camp, one neutral and one enemy camp; the game started and past the approach.</summary>
    private static (GameFixture Game, Camp Player, Camp Enemy) SmallBattle()
    {
        // No level is stored, so the game starts at level 0 and loads the Stage0 registered below.
        // The fixture is handed to the caller, who must dispose it.
        var store = new MemoryKeyValueStore();
        store.SetInt("FirstPlay", 1);
        var game = new GameFixture(store, boot: false);
        StageTestContent.With(game.Runtime, "Stage0",
            new StageCampDefinition(new Vector2(0, -4), 1, Define.UnitType.Sword, 30),
            new StageCampDefinition(new Vector2(3, 0), 0, Define.UnitType.Sword, 30),
            new StageCampDefinition(new Vector2(0, 4), 2, Define.UnitType.Sword, 30));
        game.Runtime.Scenes.Load("Game");
        game.Step(2);
        Play(game);
        var camps = game.Runtime.FindObjectsOfType<Camp>();
        return (game, camps.Single(c => c.TeamIndex == 1), camps.Single(c => c.TeamIndex == 2));
    }

    // What a capture does to the ownership table and the judging, without the units that would cause it.
    private static void Capture(Camp camp, int by)
    {
        // The old team is read before it is overwritten, because the ownership table needs it to
        // move the camp from one side to the other. The judging comes last, so that it sees the
        // table already changed.
        var old = camp.TeamIndex;
        camp.UnitCount = 0;
        camp.TeamIndex = by;
        Managers.EnemyCon.ChangeCampTeam(old, camp);
        Managers.Game.CheckingStageState();
    }

    [Fact]
    public void The_player_whose_last_camp_falls_is_not_beaten_while_a_unit_of_theirs_is_still_counted()
    {
        var (game, player, _) = SmallBattle();
        // The tuple itself cannot be disposed, so a throwaway local holds the fixture for the
        // using.
        using var _ = game;
        var gm = Managers.Game;
        // The count comes from the tally the camps filled when the stage was built. If it were 10,
        // nine would be removed before the capture, leaving exactly one.
        var units = gm.GetUnitCount(1)!.Value;
        Assert.True(units >= 10);
        // All but one of the player's units are used up on the way; the last one is still marching when the camp falls.
        for (var i = 0; i < units - 1; i++) gm.SubEnemyUnitCount(1);
        Capture(player, by: 2);
        Assert.True(gm.IsStageStart);
        Assert.Equal(0, Managers.EnemyCon.GetPlayerCampCount());
        // The last unit takes the entry from 1 to 0 with no player camp left, and the stage ends.
        // Level staying at 0 shows that it ended as a defeat.
        gm.SubEnemyUnitCount(1);
        Assert.False(gm.IsStageStart);
        Assert.Equal(0, gm.Level);
    }

    [Fact]
    public void Taking_the_last_enemy_camp_wins_at_once_when_no_enemy_unit_is_left_on_the_field()
    {
        var (game, _, enemy) = SmallBattle();
        using var _ = game;
        var gm = Managers.Game;
        // The enemy's units are still in its tally, but none of them is on the field: they do not hold up the victory.
        Assert.True(gm.GetUnitCount(2) > 0);
        // True while team 2 has no unit on the field, whatever its tally says; units waiting
        // inside a camp do not count as marching.
        Assert.True(Managers.UnitCon.IsGhost(2));
        Capture(enemy, by: 1);
        Assert.False(gm.IsStageStart);
        Assert.Equal(1, gm.Level);
        Assert.True(game.Log.Contains("<<<<< Victory >>>>>"));
    }

    /// <summary>
    /// Team 3's entry reaching zero triggers the judging, but the enemy still owns a camp, so there
    /// is no winner yet.
    /// </summary>
    [Fact]
    public void An_enemy_camp_left_on_the_map_keeps_the_stage_going_whatever_the_tally()
    {
        var (game, _, _) = SmallBattle();
        using var _ = game;
        var gm = Managers.Game;
        gm.AddEnemyUnitCount(3, 1);
        gm.SubEnemyUnitCount(3);
        Assert.True(gm.IsStageStart);
        Assert.Equal(3, Managers.EnemyCon.GetCampCount());
    }

    [Fact]
    public void Taking_the_last_enemy_camp_while_its_units_march_wins_when_the_last_of_them_is_used_up()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("FirstPlay", 1);
        using var game = new GameFixture(store, boot: false);
        // The enemy's army marches off to a far neutral camp while the player's walks up the middle to the enemy camp.
        StageTestContent.With(game.Runtime, "Stage0",
            new StageCampDefinition(new Vector2(0, 0), 1, Define.UnitType.Sword, 30),
            new StageCampDefinition(new Vector2(-3, -5), 0, Define.UnitType.Sword, 30),
            new StageCampDefinition(new Vector2(0, 5), 2, Define.UnitType.Sword, 30));
        game.Runtime.Scenes.Load("Game");
        game.Step(2);
        Play(game);
        // With the enemy's own decisions stopped, the two orders below are the only ones given,
        // and the outcome depends on them alone.
        Managers.EnemyCon.StopEnemyAICo();
        var camps = game.Runtime.FindObjectsOfType<Camp>();
        var (player, neutral, enemy) = (camps.Single(c => c.TeamIndex == 1), camps.Single(c => c.TeamIndex == 0), camps.Single(c => c.TeamIndex == 2));
        var gm = Managers.Game;

        // The enemy's army leaves first, so it is away from its camp when the player's arrives and
        // is still marching when the camp falls.
        enemy.SpawnUnits(neutral);
        player.SpawnUnits(enemy);
        Assert.True(game.Runtime.StepUntil(() => enemy.TeamIndex == 1, 600), "the player takes the enemy camp");
        Assert.False(Managers.UnitCon.IsGhost(2));
        Assert.True(gm.GetUnitCount(2) > 0);
        Assert.True(gm.IsStageStart, "enemy units still on the march hold the victory back");

        // No camp changes hands for the enemy any more; the victory must come from the last
        // marching unit bringing team 2's entry to zero.
        Assert.True(game.Runtime.StepUntil(() => !gm.IsStageStart, 1200), "the marching enemies are used up at the neutral camp");
        Assert.Equal(0, gm.GetUnitCount(2));
        Assert.True(Managers.UnitCon.IsGhost(2));
        Assert.Equal(1, gm.Level);
        Assert.True(game.Log.Contains("<<<<< Victory >>>>>"));
    }
}
