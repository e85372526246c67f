using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game.Tests.Battle;

public class ForecastTests
{
    private const int Sword = (int)Define.UnitType.Sword;
    private const int Spear = (int)Define.UnitType.Spear;
    private const int Bow = (int)Define.UnitType.Bow;

    // A stage at level 5 with the enemy AI held back, so that only the test gives orders; the arrow's forecast is
    // played out within the frame it is asked for, whatever the machine's speed.
    private static CommandFixture Stage(params CampSpec[] camps)
    {
        var stage = CommandFixture.Stage(camps, level: 5);
        stage.Enemy.StopEnemyAICo();
        stage.Input.Forecast.FrameBudgetMilliseconds = double.PositiveInfinity;
        return stage;
    }

    private static void SetCount(Camp camp, int count)
    {
        Managers.Game.AddEnemyUnitCount(camp.TeamIndex, count - camp.UnitCount);
        camp.UnitCount = count;
    }

    // Drags from the sources onto the target and reads the forecast the arrow carries, lets go there in the next frame,
    // and plays for the time the forecast gave.
    private static (OrderOutcome Forecast, int Team, int Count) DragAndPlay(CommandFixture stage, Camp target, int percent,
        params Camp[] sources)
    {
        stage.Input.SendPercent = percent;
        stage.Press(sources[0]);
        foreach (var source in sources.Skip(1)) stage.MoveTo(source);
        stage.MoveTo(target);
        var forecast = stage.Input.Forecast.Outcome;
        Assert.True(forecast.Valid);
        stage.Release(target);
        stage.Game.Step((int)Math.Round(forecast.Seconds * 60));
        return (forecast, target.TeamIndex, target.UnitCount);
    }

    private static void AssertCameTrue((OrderOutcome Forecast, int Team, int Count) run)
    {
        Assert.Equal(run.Forecast.Captured, run.Team == 1);
        Assert.Equal(run.Forecast.Count, run.Count);
    }

    [Theory]
    // our type, theirs → taken: spears beat swords, bows beat spears, swords beat bows; 12 units against 10 that answer
    [InlineData(Spear, Sword, true)]
    [InlineData(Sword, Spear, false)]
    [InlineData(Bow, Spear, true)]
    [InlineData(Spear, Bow, false)]
    [InlineData(Sword, Bow, true)]
    [InlineData(Bow, Sword, false)]
    public void The_forecast_weighs_our_type_against_the_answering_camps_and_comes_true(int ours, int theirs, bool captured)
    {
        using var stage = Stage(new CampSpec(0, -3, 1, (Define.UnitType)ours), new CampSpec(0, 3, 2, (Define.UnitType)theirs));
        var (mine, enemy) = (stage.Camps[0], stage.Camps[1]);
        SetCount(mine, 12);
        SetCount(enemy, 10);
        var run = DragAndPlay(stage, enemy, 100, mine);
        Assert.Equal(captured, run.Forecast.Captured);
        AssertCameTrue(run);
    }

    [Fact]
    public void A_far_camp_grows_while_the_units_march_and_the_forecast_counts_it()
    {
        // Six units at a neutral camp of two, twelve units away: without its growth (one unit every 2 s) they would take
        // it with three left; it grows three or four while they march, and they do not.
        using var stage = Stage(new CampSpec(0, -6, 1), new CampSpec(0, 6, 0));
        var (mine, far) = (stage.Camps[0], stage.Camps[1]);
        SetCount(mine, 6);
        SetCount(far, 2);
        var run = DragAndPlay(stage, far, 100, mine);
        Assert.False(run.Forecast.Captured);
        Assert.InRange(run.Forecast.Count, 0, 1);
        Assert.True(run.Forecast.Seconds > 6, "twelve units away is more than six seconds of marching");
        AssertCameTrue(run);
    }

    [Theory]
    // share → taken, with what is left: 20 units at a full neutral camp of 10
    [InlineData(25, false)]
    [InlineData(50, false)]
    [InlineData(75, true)]
    [InlineData(100, true)]
    public void The_share_sets_how_many_go_and_the_forecast_follows_it(int percent, bool captured)
    {
        using var stage = Stage(new CampSpec(0, -3, 1), new CampSpec(0, 3, 0));
        var (mine, neutral) = (stage.Camps[0], stage.Camps[1]);
        SetCount(mine, 20);
        var run = DragAndPlay(stage, neutral, percent, mine);
        Assert.Equal(captured, run.Forecast.Captured);
        AssertCameTrue(run);
    }

    [Fact]
    public void Enemy_units_already_on_the_way_take_the_camp_back_in_the_forecast()
    {
        // Twelve units take a neutral camp of ten with one left; eight enemy units marching to it from far away arrive
        // after them and take it.
        using var stage = Stage(new CampSpec(0, -3, 1), new CampSpec(0, 3, 0), new CampSpec(12, 3, 2));
        var (mine, neutral, far) = (stage.Camps[0], stage.Camps[1], stage.Camps[2]);
        SetCount(mine, 12);
        SetCount(far, 8);
        far.SpawnUnits(neutral);
        var run = DragAndPlay(stage, neutral, 100, mine);
        Assert.False(run.Forecast.Captured);
        Assert.Equal(2, neutral.TeamIndex);
        AssertCameTrue(run);

        using var alone = Stage(new CampSpec(0, -3, 1), new CampSpec(0, 3, 0), new CampSpec(12, 3, 2));
        SetCount(alone.Camps[0], 12);
        var without = DragAndPlay(alone, alone.Camps[1], 100, alone.Camps[0]);
        Assert.True(without.Forecast.Captured);
        AssertCameTrue(without);
    }

    [Fact]
    public void Two_camps_sending_at_once_are_foreseen_together()
    {
        using var stage = Stage(new CampSpec(-3, -3, 1), new CampSpec(3, -3, 1, Define.UnitType.Spear), new CampSpec(0, 3, 2, Define.UnitType.Bow));
        var (a, b, enemy) = (stage.Camps[0], stage.Camps[1], stage.Camps[2]);
        SetCount(a, 9);
        SetCount(b, 9);
        SetCount(enemy, 12);
        AssertCameTrue(DragAndPlay(stage, enemy, 100, a, b));
    }

    [Fact]
    public void The_label_shows_the_count_near_the_target_with_a_tick_only_when_taken_and_goes_with_the_drag()
    {
        using var stage = Stage(new CampSpec(0, -3, 1), new CampSpec(0, 3, 0), new CampSpec(4, 3, 0));
        var (mine, weak, strong) = (stage.Camps[0], stage.Camps[1], stage.Camps[2]);
        SetCount(mine, 20);
        SetCount(weak, 4);
        SetCount(strong, 10);
        stage.Press(mine);
        Assert.Null(stage.Input.Forecast.Label);

        stage.MoveTo(weak);
        var label = stage.Input.Forecast.Label;
        Assert.NotNull(label);
        var count = label!.Transform.Find(DragForecast.CountName)!.SceneObject.GetComponent<WorldText>()!;
        var tick = label.Transform.Find(DragForecast.TickName)!.SceneObject.GetComponent<SpriteRenderer>()!;
        Assert.StartsWith("+", count.Content);
        Assert.True(tick.Enabled);
        Assert.EndsWith(" \u2713", stage.Input.Forecast.Outcome.ToString());
        // On the arrow, between the camp it comes from and the pointer, within two units of the target.
        var at = label.Transform.Position;
        Assert.InRange(Vector2.Distance(at, weak.Transform.Position), 0.5f, 2f);
        Assert.True(at.Y < weak.Transform.Position.Y);

        stage.Input.SendPercent = 25;
        stage.MoveTo(strong);
        Assert.StartsWith("\u2212", count.Content);
        Assert.False(tick.Enabled);
        Assert.DoesNotContain("\u2713", stage.Input.Forecast.Outcome.ToString());

        stage.Release(strong);
        Assert.False(label.Exists());
        Assert.False(stage.Input.Forecast.Outcome.Valid);
    }

    // A screen whose overlay covers a disc of the view.
    private sealed class CoveringScreen(Vector2 centre, float radius) : IStageScreen
    {
        public void ShowLobbyUI() { }
        public void CloseLobbyUI() { }
        public void ShowIngameUI() { }
        public void CloseIngameUI() { }
        public void ShowEndingUI(bool isWin) { }
        public void ShowNewIslandPopup() { }
        public bool IsLobbyIdle => false;
        public bool OverlayCovers(Vector2 screenPoint) => Vector2.Distance(screenPoint, centre) < radius;
    }

    [Fact]
    public void The_label_moves_back_along_the_arrow_from_under_a_panel_of_the_screen()
    {
        using var stage = Stage(new CampSpec(0, -5, 1), new CampSpec(0, 5, 0));
        var (mine, neutral) = (stage.Camps[0], stage.Camps[1]);
        stage.Press(mine);
        stage.MoveTo(neutral);
        var label = stage.Input.Forecast.Label!;
        var camera = Camera.MainOf(stage.Runtime)!;
        var usual = label.Transform.Position;
        Managers.Game.Screen = new CoveringScreen(camera.WorldToScreen(usual), 60f);
        stage.MoveTo(neutral);
        var moved = label.Transform.Position;
        Assert.False(Managers.Game.Screen.OverlayCovers(camera.WorldToScreen(moved)));
        // Still on the arrow, further back toward the camp it comes from.
        Assert.Equal(0f, moved.X, 3);
        Assert.InRange(moved.Y, mine.Transform.Position.Y + 0.5f, usual.Y - 0.5f);
    }

    [Fact]
    public void Over_the_camp_it_starts_from_or_an_empty_one_the_arrow_foresees_nothing()
    {
        using var stage = Stage(new CampSpec(0, -3, 1), new CampSpec(0, 3, 0));
        var (mine, neutral) = (stage.Camps[0], stage.Camps[1]);
        stage.Press(mine);
        stage.MoveTo(mine.Transform.Position + new Vector2(0.1f, 0f));
        Assert.False(stage.Input.Forecast.Outcome.Valid);
        Assert.Null(stage.Input.Forecast.Label);
        SetCount(mine, 0);
        stage.MoveTo(neutral);
        Assert.False(stage.Input.Forecast.Outcome.Valid);
        Assert.Null(stage.Input.Forecast.Label);
    }

    [Fact]
    public void A_forecast_longer_than_a_frame_goes_on_in_the_next_frames_and_shows_once_played_out()
    {
        using var stage = Stage(new CampSpec(0, -6, 1), new CampSpec(0, 6, 0));
        var (mine, far) = (stage.Camps[0], stage.Camps[1]);
        SetCount(mine, 30);
        var whole = new OrderForecast().Predict([mine], far, 100);
        // No time at all in a frame: each frame plays the least it can, a few of the forecast's frames.
        stage.Input.Forecast.FrameBudgetMilliseconds = 0;
        stage.Press(mine);
        stage.MoveTo(far);
        Assert.False(stage.Input.Forecast.Ready);
        Assert.False(stage.Input.Forecast.Outcome.Valid);
        Assert.Null(stage.Input.Forecast.Label);
        var frames = 1;
        while (!stage.Input.Forecast.Ready && frames < 1000)
        {
            stage.MoveTo(far);
            frames++;
        }
        Assert.InRange(frames, 2, 999);
        var shown = stage.Input.Forecast.Outcome;
        Assert.True(shown.Valid);
        Assert.NotNull(stage.Input.Forecast.Label);
        Assert.Equal((whole.Captured, whole.Count), (shown.Captured, shown.Count));
    }

    [Fact]
    public void A_forecast_in_a_busy_battle_allocates_nothing_once_warm()
    {
        using var stage = Stage(new CampSpec(-4, -4, 1), new CampSpec(4, -4, 1, Define.UnitType.Bow), new CampSpec(0, 4, 2, Define.UnitType.Spear),
            new CampSpec(6, 4, 3), new CampSpec(-6, 4, 0));
        var c = stage.Camps;
        foreach (var camp in c) SetCount(camp, 40);
        c[2].SpawnUnits(c[0]);
        c[3].SpawnUnits(c[1]);
        c[1].SpawnUnits(c[4]);
        stage.Game.StepSeconds(2);
        Assert.True(Managers.UnitCon.ActiveUnits.Count > 30);
        var forecast = new OrderForecast();
        Camp[] sources = [c[0], c[1]];
        forecast.Predict(sources, c[2], 100);
        forecast.Predict(sources, c[3], 50);
        // Three rounds of twenty: a forecast that allocates does so in every round, while the runtime's own work on the
        // thread (its compiler finishing a method) can land in one of them when the whole suite runs.
        var fewest = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 20; i++) forecast.Predict(sources, c[2 + i % 2], i % 2 == 0 ? 100 : 50);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
    }

    [Fact]
    public void Over_many_seeded_situations_the_verdict_comes_true_nine_times_in_ten()
    {
        var result = ForecastAgreement.Run(60, seed: 3, threads: 4);
        Assert.True(result.Checks.Count >= 50, $"only {result.Checks.Count} situations gave an order");
        Assert.True(result.Agreement >= 0.9, $"agreement {result.Agreement:P1}: " +
            string.Join("; ", result.Checks.Where(c => !c.Agrees).Select(c => $"{c.Stage} seed {c.Seed}: {c.Forecast} vs {(c.Captured ? "ours" : "theirs")} {c.Count} ({c.Reason})")));
        // Both verdicts occur, so a forecast that always said one thing would not pass.
        Assert.Contains(result.Checks, c => c.Forecast.Captured);
        Assert.Contains(result.Checks, c => !c.Forecast.Captured);
    }
}
