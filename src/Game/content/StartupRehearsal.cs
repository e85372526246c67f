using Flagfall.Engine;
using Flagfall.Publisher;

namespace Flagfall.Game;

/// <summary>Plays the start of the game once in a hidden headless runtime on a worker thread, while the loading card
/// shows: the game scene, START, the player's current stage played by the strong bot to its end, the end panel and the
/// way back to the lobby. The code a player meets first is then compiled before they meet it, and the pictures shown on
/// the way are known, so the window can prepare them ahead.</summary>
/// <remarks>
/// <para>The hidden runtime has an in-memory store holding only the player's level, headless services (its log is
/// captured, its clock and random source its own) and no pointer: nothing it does reaches the player's game, their
/// saved data, the network or the screen. Game code keeps no state outside its runtime, so the two run side by side.</para>
/// <para><see cref="LobbyBuilt"/> is set once the hidden lobby stands (the real one is then built from compiled code);
/// <see cref="Finished"/> once the rest has run, failed or given up. Nothing it throws leaves it.</para>
/// </remarks>
internal sealed class StartupRehearsal
{
    private const int MaxApproachFrames = 60 * 10;
    private const double MaxStageSeconds = 150;
    private const int EndPanelFrames = 60 * 4;
    private const int MaxReturnFrames = 60 * 5;
    private static readonly string[] PauseExits = [Stage3_Tutorial.ExitName, Stage4_Tutorial.ExitName];
    private static readonly string[] EndPanelExits = ["NoThanksButton", "CotinueButton", "NextStageButton"];

    private readonly int _level;
    private readonly int _tryLevel;
    private readonly HashSet<Sprite> _seen = new(ReferenceEqualityComparer.Instance);
    private volatile bool _lobbyBuilt;
    private volatile bool _finished;
    private Sprite[] _pictures = [];

    private StartupRehearsal(int level, int tryLevel)
    {
        _level = level;
        _tryLevel = tryLevel;
    }

    /// <summary>True once the hidden lobby stands (or the rehearsal has ended).</summary>
    public bool LobbyBuilt => _lobbyBuilt;

    /// <summary>True once the rehearsal has ended, whatever its outcome.</summary>
    public bool Finished => _finished;

    /// <summary>The pictures the stage and its end panel showed; empty until <see cref="Finished"/>.</summary>
    public IReadOnlyList<Sprite> Pictures => _finished ? _pictures : [];

    /// <summary>Starts rehearsing the stage at <paramref name="level"/> on a worker thread of its own.</summary>
    public static StartupRehearsal Begin(int level, int tryLevel)
    {
        var rehearsal = new StartupRehearsal(level, tryLevel);
        // The runtime that flows with the caller's context must not flow into the worker.
        using (ExecutionContext.SuppressFlow())
        {
            var thread = new Thread(rehearsal.Run) { IsBackground = true, Name = "start-up rehearsal" };
            thread.Start();
        }
        return rehearsal;
    }

    private void Run()
    {
        try { Rehearse(); }
        catch (Exception)
        {
            // A rehearsal that fails only leaves code to be compiled when the player meets it.
        }
        finally
        {
            _pictures = [.. _seen];
            _lobbyBuilt = true;
            _finished = true;
        }
    }

    private void Rehearse()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("FirstPlay", 1);
        store.SetInt("Level", _level);
        store.SetInt("TryLevel", _tryLevel);
        using var runtime = new Runtime(new RuntimeOptions { Store = store, Services = PlatformServices.Headless() });
        PalloraSettings.Use(new PalloraSettings());
        GameBoot.Register(runtime);
        runtime.Scenes.Load(nameof(Define.Scene.Game));
        runtime.StepFrames(2);
        var events = EventSystem.Of(runtime);
        if (events is not null) events.Enabled = false;
        _lobbyBuilt = true;

        var game = Managers.Game;
        game.StageStart();
        if (!runtime.StepUntil(() => game.IsStageStart, MaxApproachFrames)) return;
        Collect(runtime);
        var bot = new StrongBot();
        bot.Begin(runtime);
        var started = runtime.Time.GameTime;
        var frames = 0;
        while (game.IsStageStart && runtime.Time.GameTime - started < MaxStageSeconds && frames++ < MaxStageSeconds * 60 * 2)
        {
            if (runtime.Time.TimeScale == 0f) Press(runtime, PauseExits);
            bot.Tick(runtime);
            runtime.Step();
            if (frames % 300 == 0) Collect(runtime);
        }
        if (game.IsStageStart) return;
        runtime.StepFrames(EndPanelFrames);
        Collect(runtime);
        if (!Press(runtime, EndPanelExits)) return;
        runtime.StepUntil(() => !game.currentStageObj.Exists(), MaxReturnFrames);
        runtime.StepFrames(30);
    }

    // Presses the first shown button of those named; false when none is shown.
    private static bool Press(Runtime runtime, string[] names)
    {
        foreach (var name in names)
        {
            var button = runtime.Find(name)?.GetComponent<Button>();
            if (button is null || !button.IsActiveAndEnabled) continue;
            button.Press();
            return true;
        }
        return false;
    }

    // The pictures of everything shown now, except the world map's (each runtime paints its own islands).
    private void Collect(Runtime runtime) => runtime.Scenes.ForEachRoot(this, static (root, self) =>
    {
        if (root.Name != WorldMapAssets.Name) self.Collect(root.Transform);
    });

    private void Collect(Transform node)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveSelf) return;
        foreach (var component in obj.Components)
        {
            var sprite = component switch
            {
                SpriteRenderer r => r.Sprite,
                Image i => i.Sprite,
                ParticleEmitter p => p.Sprite,
                _ => null,
            };
            if (sprite is not null && sprite.IsProcedural) _seen.Add(sprite);
        }
        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.Name != WorldMapAssets.Name) Collect(child);
        }
    }
}
