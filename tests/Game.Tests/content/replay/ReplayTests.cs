/*
 * Plays stages with a bot, takes the recording a battle leaves, and plays it again headless
 * through ReplayDriver, which must reach the same end. StageRunner serves where a fresh game will
 * do; tests that need a used session, a pause or a restart step a GameFixture by hand, with
 * PlayWithBot or a Restarter. Those read the static Managers.Game.Recorder.Last after the battle
 * has ended and before the replay starts. Other tests cover a refused recording, a stage that is
 * not kept, and the allocations of recording.
 */
using Flagfall.Engine;
using Flagfall.Testing;

namespace Flagfall.Game.Tests.Content.Replay;

public class ReplayTests
{
    [Theory]
    [InlineData(0, false, 1)]  // the first stage: the guide's hand, and the enemy moved by the guide
    [InlineData(3, false, 5)]  // the spear card stops the stage until its button is pressed
    [InlineData(7, false, 2)]
    [InlineData(2, true, 3)]   // a second-pass variant
    public void A_stage_the_bot_played_replays_to_the_same_end_frame_for_frame(int level, bool variant, int seed)
    {
        var played = StageRunner.Run(new SimStage(level, variant), new StrongBot(), seed);
        Assert.Equal(SimOutcome.Won, played.Outcome);
        var record = played.Replay!;
        Assert.Equal(ReplayResult.Won, record.End.Result);
        // One recorded order for each command the bot gave, so a lost or doubled order shows here
        // and not only as a different end.
        Assert.Equal(played.Commands, record.Orders.Count);

        var replayed = ReplayDriver.PlayHeadless(record);

        Assert.Null(replayed.Problem);
        Assert.True(replayed.Matches, $"recorded {string.Join(" ", record.End.Lines())}; replayed {string.Join(" ", replayed.Playback.End!.Lines())}");
        Assert.Equal(record.End.Frame, replayed.Playback.End!.Frame);
    }

    [Fact]
    public void A_stage_played_late_in_a_session_after_a_pause_replays_the_same_on_a_fresh_game()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("FirstPlay", 1);
        store.SetInt("Level", 5);
        store.SetInt(nameof(Define.SkillType.UnitCount), 3);
        store.SetInt(nameof(Define.SkillType.SpawnSpeed), 4);
        using var game = new GameFixture(store);
        game.Step(2);
        EventSystem.Of(game.Runtime)!.Enabled = false;

        // A stage played before leaves its pools, its clock and the game's random numbers behind.
        PlayWithBot(game.Runtime, pauseAtFrame: -1);
        // The old stage object must be gone before the next StageStart, or the second battle would
        // begin on top of the first.
        Managers.Game.GoToMain();
        Assert.True(game.Runtime.StepUntil(() => !Managers.Game.currentStageObj.Exists(), 600));
        PlayWithBot(game.Runtime, pauseAtFrame: 900);
        var record = Managers.Game.Recorder.Last!;
        // The store began at level 5, so Stage6 shows that the first battle was won and that this
        // recording is of the second one.
        Assert.Equal("Stage6", record.StageName);
        Assert.Equal(3, record.UnitCountLevel);
        Assert.Equal(4, record.SpawnSpeedLevel);
        // PlayWithBot counts frames from the start of the battle, while the recording is expected
        // to place the pause at a later number than the 900 asked for.
        Assert.Contains(record.TimeScales, s => s.Scale == 0f && s.Frame > 900);

        var replayed = ReplayDriver.PlayHeadless(record);

        Assert.True(replayed.Matches, $"recorded {string.Join(" ", record.End.Lines())}; replayed {replayed.Problem} {string.Join(" ", replayed.Playback.End?.Lines() ?? [])}");
    }

    [Theory]
    [InlineData(ReplayStartPhase.BetweenFrames)]
    [InlineData(ReplayStartPhase.BeforeInput)]  // the pause menu's or the defeat panel's retry button
    [InlineData(ReplayStartPhase.AfterInput)]   // the R key
    public void A_stage_started_over_at_once_replays_the_same_from_wherever_in_the_frame_it_was_started(ReplayStartPhase phase)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("FirstPlay", 1);
        store.SetInt("Level", 8);
        using var game = new GameFixture(store);
        game.Step(2);
        EventSystem.Of(game.Runtime)!.Enabled = false;
        // The same object is hooked in twice, as a pointer receiver and through a RestartKey
        // component. Both see the same Due flag, and the phase lets just one of them act.
        var restart = new Restarter(phase);
        game.Runtime.AddPointerReceiver(restart);
        new SceneObject(game.Runtime, "Restarter").AddComponent<RestartKey>().Restarter = restart;

        Managers.Game.StageStart();
        Assert.True(game.Runtime.StepUntil(() => Managers.Game.IsStageStart, 600));
        var bot = new StrongBot();
        bot.Begin(game.Runtime);
        // At most 36,000 frames, ten minutes at 60 a second. The loop outlives the restart only if
        // IsStageStart holds again after that frame, so the new battle must begin without a wait.
        for (var frame = 0; frame < 60 * 600 && Managers.Game.IsStageStart; frame++)
        {
            // Due is written anew on each pass, so it is true for frame 700 alone and the stage is
            // restarted once. It must be set before Step, which runs the two hooks.
            restart.Due = frame == 700;
            if (restart.Due && phase == ReplayStartPhase.BetweenFrames) Managers.Game.RestartStage();
            bot.Tick(game.Runtime);
            game.Runtime.Step();
        }
        var record = Managers.Game.Recorder.Last!;
        // The first start went through the approach, so a skipped one proves that this recording
        // comes from the restart. A battle that ended before frame 700 would fail here.
        Assert.True(record.SkippedApproach);
        Assert.Equal(phase, record.StartPhase);

        var replayed = ReplayDriver.PlayHeadless(record);

        Assert.True(replayed.Matches, $"recorded {string.Join(" ", record.End.Lines())}; replayed {replayed.Problem} {string.Join(" ", replayed.Playback.End?.Lines() ?? [])}");
    }

    private sealed class Restarter(ReplayStartPhase phase) : IPointerReceiver
    {
        public bool Due;
        public ReplayStartPhase Phase => phase;

        public void ProcessPointer(PointerInput pointer)
        {
            // Restarts while pointer input is being handed out, before the frame's Update calls.
            if (Due && phase == ReplayStartPhase.BeforeInput) Managers.Game.RestartStage();
        }
    }

    private sealed class RestartKey : Behaviour
    {
        public Restarter? Restarter;

        protected override void Update()
        {
            // The pattern also fails on a null Restarter, which the field holds between
            // AddComponent and the assignment that follows it.
            if (Restarter is { Due: true, Phase: ReplayStartPhase.AfterInput }) Managers.Game.RestartStage();
        }
    }

    [Fact]
    public void A_stage_left_before_its_end_replays_to_the_frame_it_was_left_in()
    {
        // Twenty seconds are too few to decide this stage, so the runner gives up on it and the
        // recording ends as Left, with neither side the winner.
        var played = StageRunner.Run(new SimStage(9, false), new StrongBot(), 4, timeLimitSeconds: 20);
        Assert.Equal(SimOutcome.TimedOut, played.Outcome);
        var record = played.Replay!;
        Assert.Equal(ReplayResult.Left, record.End.Result);
        Assert.NotEmpty(record.Orders);

        var replayed = ReplayDriver.PlayHeadless(record);

        // End is null when the replay never got to an end; the failure message then shows the
        // reported problem.
        Assert.True(replayed.Matches, string.Join(" ", replayed.Playback.End?.Lines() ?? [replayed.Problem ?? ""]));
    }

    [Fact]
    public void A_recording_of_other_camps_than_the_stage_holds_is_refused_without_playing()
    {
        // Only CampCount is changed, so the refusal can come from nothing else. It is reported in
        // Problem and not thrown.
        var record = StageRunner.Run(new SimStage(1, false), new StrongBot(), 1, 30).Replay! with { CampCount = 40 };
        var replayed = ReplayDriver.PlayHeadless(record);
        Assert.False(replayed.Matches);
        Assert.Contains("another version of the stage", replayed.Problem);
    }

    [Fact]
    public void A_stage_whose_name_no_replay_can_hold_is_played_and_judged_as_always_and_not_kept()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("FirstPlay", 1);
        store.SetInt("Level", 1_000_000);
        // Booting is held back so that the stage can be registered before the Game scene loads.
        using var game = new GameFixture(store, boot: false);
        // A stage asset of a level far past what a replay names (a hand-made stage of a tool).
        CommandFixture.RegisterStage(game.Runtime, 1_000_000, [new(-3, -4, 1), new(0, 0, 0), new(0, 4, 2)]);
        game.Runtime.Scenes.Load("Game");
        game.Step(2);
        Managers.Game.Level = 1_000_000;
        Managers.Game.StageStart();
        Assert.True(Managers.Game.currentStageObj.Exists());
        Assert.True(game.Runtime.StepUntil(() => Managers.Game.IsStageStart, 600));
        // With the player's camps emptied, StageOver has a finished battle to judge. ToArray
        // copies the list first, so the loop does not depend on what writing UnitCount does to it.
        foreach (var camp in Managers.EnemyCon.GetTeamCamps(1).ToArray()) camp.UnitCount = 0;
        Managers.Game.StageOver();
        Assert.False(Managers.Game.IsStageStart);
        Assert.Null(Managers.Game.Recorder.Last);
        Assert.Contains(game.Log.Messages, m => m.Contains("is not kept"));
    }

    [Fact]
    public void Recording_a_frame_and_an_order_allocates_nothing()
    {
        using var fixture = CommandFixture.Stage([new(-3, -4, 1), new(3, -4, 1), new(0, 0, 0), new(0, 4, 2)]);
        var recorder = Managers.Game.Recorder;
        Assert.True(recorder.IsRecording);
        var sources = new List<Camp> { fixture.Camps[0], fixture.Camps[1] };
        var scale = 1f;
        void Frames()
        {
            // At i = 0 the scale goes from 1 to 0 and at i = 50 back to 1, so each run has two
            // changes and ten orders and leaves the scale as it found it for the next run.
            for (var i = 0; i < 100; i++)
            {
                recorder.Tick(scale = i % 50 == 0 ? 1f - scale : scale, i);
                if (i % 10 == 0) recorder.Order(sources, fixture.Camps[3], 50);
            }
        }
        // A first run outside the measurement lets one-time costs, such as compiling the methods,
        // fall before counting starts.
        Frames();
        SteadyAllocations.Measure(20, Frames).AssertNone();
    }

    // Plays the current level with the strong bot through the real input until it ends; pauses the game for 90 frames
    // at the asked frame of the battle.
    private static void PlayWithBot(Runtime runtime, int pauseAtFrame)
    {
        var game = Managers.Game;
        game.StageStart();
        Assert.True(runtime.StepUntil(() => game.IsStageStart, 600));
        var bot = new StrongBot();
        bot.Begin(runtime);
        for (var frame = 0; frame < 60 * 600 && game.IsStageStart; frame++)
        {
            // Hold and Release take the same bot object as the holder. For 900 the pause spans
            // frames 900 to 989 and ends at 990; for -1 no frame matches, so nothing is held.
            if (frame == pauseAtFrame) game.UI_GameScene!.Pause.Hold(bot);
            if (frame == pauseAtFrame + 90) game.UI_GameScene!.Pause.Release(bot);
            // Looks only past the test's own pause, so a stopped clock here is taken for a
            // tutorial's. Its exit button is pressed if it exists, since the battle would
            // otherwise stand still until the loop ran out.
            if (runtime.Time.TimeScale == 0f && frame > pauseAtFrame + 90)
            {
                foreach (var exit in new[] { Stage3_Tutorial.ExitName, Stage4_Tutorial.ExitName })
                    runtime.Find(exit)?.GetComponent<Button>()?.Press();
            }
            bot.Tick(runtime);
            runtime.Step();
        }
        // Tells a finished battle from a loop that ran out of frames.
        Assert.False(game.IsStageStart, "the bot did not finish the stage");
    }
}
