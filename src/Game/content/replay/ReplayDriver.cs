using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Plays a recording on a runtime booted for it (see <see cref="ReplayDriver.Boot"/>): starts the recorded
/// stage with its seed as soon as the game scene is up, then runs it frame by frame from the runtime's frame-start hook
/// until it reaches the recorded end, the same way headless or in the window.</summary>
/// <remarks>Nothing but the recording plays: the player's input, the UI's pointer events and the game's keys are off.
/// Main thread only.</remarks>
public sealed class ReplayDriver : IPointerReceiver
{
    /// <summary>Frames the playback may run past the recorded end before it counts as not reaching it.</summary>
    public const int FramesPastEnd = 600;

    private const int BootFrames = 2;

    private readonly Runtime _runtime;
    private int _bootFrames;
    private bool _starting;

    private ReplayDriver(Runtime runtime, ReplayRecord record)
    {
        _runtime = runtime;
        Playback = new StagePlayback(record);
    }

    /// <summary>The playback of the stage.</summary>
    public StagePlayback Playback { get; }

    /// <summary>True once the stage has reached its end, or played past the recorded end without reaching it, or
    /// cannot be played.</summary>
    public bool Done => Playback.End is not null || Problem is not null;

    /// <summary>Why the recording could not be played to its end, or none.</summary>
    public string? Problem { get; private set; }

    /// <summary>True when the stage ended as recorded: the same result, in the same frame, every camp alike.</summary>
    public bool Matches => Problem is null && Playback.Record.End.SameAs(Playback.End);

    /// <summary>An in-memory store holding what the recorded stage was built from: its level (and, for a second-pass
    /// stage, a win count past the end of the world), the upgrades and the difficulty.</summary>
    public static MemoryKeyValueStore StoreFor(ReplayRecord record)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("FirstPlay", 1);
        store.SetInt("Level", record.Level);
        store.SetInt("TryLevel", record.Variant ? 100_000 : 0);
        store.SetInt(nameof(Define.SkillType.UnitCount), record.UnitCountLevel);
        store.SetInt(nameof(Define.SkillType.SpawnSpeed), record.SpawnSpeedLevel);
        store.SetInt(GameDifficulties.StoreKey, (int)record.Difficulty);
        return store;
    }

    /// <summary>Registers the game on <paramref name="runtime"/> (built on <see cref="StoreFor"/>), opens the game scene
    /// and hands the frames to a new driver of <paramref name="record"/>.</summary>
    public static ReplayDriver Boot(Runtime runtime, ReplayRecord record)
    {
        GameBoot.Register(runtime);
        runtime.Scenes.Load(nameof(Define.Scene.Game));
        var driver = new ReplayDriver(runtime, record);
        Managers.Game.Playback = driver.Playback;
        runtime.FrameStarting = driver.FrameStarting;
        runtime.AddPointerReceiver(driver);
        // Updated after the player's input step (it starts later), before the frame's routines and tweens.
        var starter = new SceneObject(runtime, "ReplayStarter");
        starter.KeepAcrossLoads();
        starter.AddComponent<ReplayStarter>().Driver = driver;
        return driver;
    }

    /// <summary>Plays <paramref name="record"/> headless on a fresh runtime with the virtual clock and returns the
    /// driver with the end reached.</summary>
    public static ReplayDriver PlayHeadless(ReplayRecord record)
    {
        using var runtime = new Runtime(new RuntimeOptions { Store = StoreFor(record), Services = PlatformServices.Headless(record.Seed) });
        Publisher.PalloraSettings.Use(new Publisher.PalloraSettings());
        var driver = Boot(runtime, record);
        var limit = (long)record.End.Frame + FramesPastEnd + 600;
        for (long i = 0; i < limit && !driver.Done; i++) runtime.Step();
        if (!driver.Done) driver.Problem = "the stage did not start";
        return driver;
    }

    private void FrameStarting()
    {
        if (Done) return;
        if (!Playback.Started)
        {
            if (_starting || _bootFrames++ < BootFrames) return;
            TurnInputOff();
            _starting = true;
            // The stage starts at the point of the frame where it was started when it was recorded.
            switch (Playback.Record.StartPhase)
            {
                case ReplayStartPhase.BetweenFrames: StartStage(); break;
                case ReplayStartPhase.AfterInput: return;
                default: return;
            }
            if (!Playback.Started) return;
        }
        if (Playback.Problem is not null)
        {
            Problem = Playback.Problem;
            return;
        }
        Playback.BeforeFrame(_runtime);
        var end = Playback.Record.End;
        if (end.Result == ReplayResult.Left && Playback.Frame >= end.Frame) Playback.StageEnded(ReplayResult.Left);
        else if (Playback.Frame > end.Frame + FramesPastEnd)
            Problem = $"the stage had not ended {FramesPastEnd} frames after the recorded end (frame {end.Frame})";
    }

    /// <summary>Starts a stage recorded as started by a button: right after the frame's input is latched.</summary>
    public void ProcessPointer(PointerInput pointer)
    {
        if (_starting && !Playback.Started && Problem is null && Playback.Record.StartPhase == ReplayStartPhase.BeforeInput) StartStage();
    }

    /// <summary>Starts a stage recorded as started after the frame's input step (a key, a press on the island); the
    /// replay's own behaviour calls it from its update.</summary>
    internal void AfterInput()
    {
        if (_starting && !Playback.Started && Problem is null && Playback.Record.StartPhase == ReplayStartPhase.AfterInput) StartStage();
    }

    private void StartStage()
    {
        if (Playback.Started || Problem is not null) return;
        var game = Managers.Game;
        var record = Playback.Record;
        if (game.StageAssetName != record.StageName)
        {
            Problem = $"the game builds {game.StageAssetName} for level {record.Level}, not the recorded {record.StageName}";
            return;
        }
        // The stage's number on the screen: its level on a first pass, past the end of the world on a second.
        game.TryLevel = record.Variant ? game.LastStageNum + 1 + record.Level : record.Level;
        game.StageStart(record.Seed);
        if (!Playback.Started)
        {
            Problem = $"{record.StageName} could not be built" + FirstError();
            return;
        }
        if (record.SkippedApproach) game.CompleteApproach();
    }

    private void TurnInputOff()
    {
        var events = EventSystem.Of(_runtime);
        if (events is not null) events.Enabled = false;
        var keys = _runtime.FindObjectOfType<KeyboardControls>();
        if (keys is not null) keys.Enabled = false;
    }

    private string FirstError()
    {
        if (_runtime.Log is not CapturingLog log) return "";
        foreach (var (severity, message) in log.Lines)
            if (severity == LogSeverity.Error) return ": " + message.Split('\n')[0];
        return "";
    }
}
