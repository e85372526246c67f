using System.Diagnostics;
using Flagfall.Engine;
using Flagfall.Publisher;

namespace Flagfall.Game;

/// <summary>Plays stages headless at full speed: boots the game on a fresh runtime, starts the stage through the stage
/// driver, lets a bot play the player's side and steps the virtual clock until the stage is judged or the limit passes.</summary>
/// <remarks>
/// <para>Each stage gets its own runtime and an in-memory store holding only the level (and, for a variant, a win count
/// past the end of the world), so no upgrades are bought and stages do not affect one another. The random source is
/// seeded, so a stage with the same seed and bot plays the same way every time.</para>
/// <para>The UI's event system is switched off (nothing clicks the screen); everything else runs as in the game. When a
/// tutorial's card pauses the game, the runner presses its button, as a player would; a pause that nothing ends fails
/// the stage after ten seconds of frames instead of running for ever.</para>
/// <para>The verdict is the stage driver's: the stage ends when it stops being played; a raised win count means victory.
/// Wall time covers the frames from the start of the stage to the verdict, the bot included, not the boot.</para>
/// </remarks>
public static class StageRunner
{
    /// <summary>The default limit of game time for one stage after its approach, in seconds (ten minutes).</summary>
    public const double DefaultTimeLimit = 600;

    private const int BootFrames = 2;
    private const int MaxApproachFrames = 60 * 10;
    private const int MaxPausedFrames = 60 * 10;

    // The buttons that close the cards which pause a stage (the spear and counter tutorials).
    private static readonly string[] PauseExits = [Stage3_Tutorial.ExitName, Stage4_Tutorial.ExitName];

    /// <summary>Plays <paramref name="stage"/> with <paramref name="bot"/> on the player's side.</summary>
    /// <param name="prepare">Runs on the booted runtime before the stage is looked up (a test registers its own stage
    /// asset there).</param>
    /// <param name="stage">The stage to play.</param>
    /// <param name="bot">The bot on the player's side.</param>
    /// <param name="seed">Seeds the runtime's random numbers, so a run repeats exactly.</param>
    /// <param name="timeLimitSeconds">Game seconds after the approach before the stage counts as timed out.</param>
    /// <param name="difficulty">The difficulty chosen in the settings for the run (Normal is the game as always).</param>
    public static SimResult Run(SimStage stage, SimBot bot, int seed = 1, double timeLimitSeconds = DefaultTimeLimit,
        Action<Runtime>? prepare = null, GameDifficulty difficulty = GameDifficulty.Normal)
    {
        using var runtime = Boot(stage, seed, difficulty);
        prepare?.Invoke(runtime);
        var game = Managers.Game;
        var name = stage.AssetName;
        if (Managers.Resource.Load<Prefab>(name) is null)
        {
            // A refused stage file has said why, naming the file and the field: that is the reason to show.
            var refusal = FirstError(runtime);
            return Fail(stage, bot, refusal.Length > 0 ? refusal["; first error: ".Length..] : "no stage asset named " + name);
        }
        if (game.Level != stage.Level)
            return Fail(stage, bot, $"the stage driver is at level {game.Level}, not {stage.Level}");

        var winsBefore = game.TryLevel;
        var firstFrame = runtime.Time.FrameCount;
        var clock = Stopwatch.StartNew();
        game.StageStart(seed);
        var approach = 0;
        while (!game.IsStageStart && approach++ < MaxApproachFrames) runtime.Step();
        if (!game.IsStageStart)
            return Fail(stage, bot, "the stage did not start within " + MaxApproachFrames / 60 + " s" + FirstError(runtime));

        var started = runtime.Time.GameTime;
        bot.Begin(runtime);
        var pausedFrames = 0;
        // Game time drives the limit; the frame cap only guards against a clock slowed to a crawl.
        var maxFrames = runtime.Time.FrameCount + (long)(timeLimitSeconds * 60 * 4);
        while (game.IsStageStart && !bot.Finished && runtime.Time.GameTime - started < timeLimitSeconds && runtime.Time.FrameCount < maxFrames)
        {
            // A paused game (a tutorial's card waiting for its button) is resumed the way a player does it.
            if (runtime.Time.TimeScale == 0f && !PressPauseExit(runtime) && ++pausedFrames > MaxPausedFrames)
            {
                return new SimResult(name, bot.Name, SimOutcome.Failed, runtime.Time.GameTime - started,
                    runtime.Time.FrameCount - firstFrame, clock.Elapsed.TotalMilliseconds, bot.Commands,
                    "the game stayed paused and nothing the bot can press resumes it");
            }
            bot.Tick(runtime);
            runtime.Step();
        }
        clock.Stop();
        bot.End(runtime);

        var outcome = game.IsStageStart ? SimOutcome.TimedOut : game.TryLevel > winsBefore ? SimOutcome.Won : SimOutcome.Lost;
        // A stage not decided in time is kept as far as it was played.
        if (game.IsStageStart) game.Recorder.End(ReplayResult.Left);
        return new SimResult(name, bot.Name, outcome, runtime.Time.GameTime - started, runtime.Time.FrameCount - firstFrame,
            clock.Elapsed.TotalMilliseconds, bot.Commands, FirstError(runtime).TrimStart(';', ' '))
        {
            Replay = bot.OrdersThroughInput ? game.Recorder.Last : null,
        };
    }

    /// <summary>The stages the game holds: Stage0 up to the last area of the world, then the variants that exist.</summary>
    public static List<SimStage> AvailableStages(int seed = 1)
    {
        using var runtime = Boot(new SimStage(0, false), seed);
        var stages = new List<SimStage>();
        var last = Managers.Game.LastStageNum;
        for (var level = 0; level <= Math.Max(last, 999); level++)
        {
            var stage = new SimStage(level, false);
            if (Managers.Resource.Load<Prefab>(stage.AssetName) is null)
            {
                if (level > last) break;
                continue;
            }
            stages.Add(stage);
        }
        for (var level = 0; level <= 4; level++)
        {
            var stage = new SimStage(level, true);
            if (Managers.Resource.Load<Prefab>(stage.AssetName) is not null) stages.Add(stage);
        }
        return stages;
    }

    /// <summary>The world's islands in play order, each with its name and its number of areas (stages); empty when the
    /// world file cannot be read.</summary>
    public static IReadOnlyList<(string Name, int Areas)> IslandSizes()
    {
        using var runtime = new Runtime(new RuntimeOptions { Services = PlatformServices.Headless(1) });
        GameBoot.Register(runtime);
        if (!WorldContent.TryLoad(Assets.Of(runtime), out var islands, out _)) return [];
        return islands!.Select(i => (i.Name, i.Areas.Count)).ToList();
    }

    private static Runtime Boot(SimStage stage, int seed, GameDifficulty difficulty = GameDifficulty.Normal)
    {
        var store = new MemoryKeyValueStore();
        if (difficulty != GameDifficulty.Normal) store.SetInt(GameDifficulties.StoreKey, (int)difficulty);
        store.SetInt("FirstPlay", 1);
        store.SetInt("Level", stage.Level);
        // The variant of a stage is built once the player has won more stages than the world holds; no wins at all
        // always gives the first-pass stage.
        store.SetInt("TryLevel", stage.Variant ? 100_000 : 0);
        var runtime = new Runtime(new RuntimeOptions { Store = store, Services = PlatformServices.Headless(seed) });
        PalloraSettings.Use(new PalloraSettings());
        GameBoot.Register(runtime);
        runtime.Scenes.Load(nameof(Define.Scene.Game));
        runtime.StepFrames(BootFrames);
        // No one clicks the screen in a headless run, so the UI's pointer events (a hit test of the whole screen every
        // frame) are switched off; the battle's input goes through the command controller, which keeps its own test.
        var events = EventSystem.Of(runtime);
        if (events is not null) events.Enabled = false;
        return runtime;
    }

    // Presses the first shown button that ends a pause; false when there is none.
    private static bool PressPauseExit(Runtime runtime)
    {
        foreach (var exitName in PauseExits)
        {
            var button = runtime.Find(exitName)?.GetComponent<Button>();
            if (button is null || !button.IsActiveAndEnabled) continue;
            button.Press();
            return true;
        }
        return false;
    }

    private static SimResult Fail(SimStage stage, SimBot bot, string why) =>
        new(stage.AssetName, bot.Name, SimOutcome.Failed, 0, 0, 0, 0, why);

    private static string FirstError(Runtime runtime)
    {
        if (runtime.Log is not CapturingLog log) return "";
        foreach (var (severity, message) in log.Lines)
            if (severity == LogSeverity.Error) return "; first error: " + FirstLine(message);
        return "";
    }

    private static string FirstLine(string message)
    {
        var end = message.IndexOf('\n');
        return end < 0 ? message : message[..end];
    }
}
