using Flagfall.Engine;
using Flagfall.Publisher;

namespace Flagfall.Game;

/// <summary>The hub: owns every manager and battle controller, creates itself on first use, and pauses the game behind
/// a notice while the network is unreachable.</summary>
/// <remarks>
/// <para>One hub per runtime, on the object "@Managers" that survives scene loads. The first call of any accessor
/// creates it (see <see cref="Init"/>): the first-launch report, frame pacing, the five managers and the game's two
/// (the player data and the stage driver), the transition picture, the loads and initialisations, then the five
/// controllers in their fixed order.</para>
/// <para>The framework knows only its own managers. The game's parts come from <see cref="GameParts"/> and are kept
/// in <see cref="HubPart{T}"/> slots; the folder that owns a part declares its accessor (<c>Managers.Data</c>,
/// <c>Managers.Game</c>, <c>Managers.CampCon</c>, …) as an extension of the hub.</para>
/// <para>Every frame the watchdog asks the device for reachability once; it allocates nothing while the state holds.
/// Main thread only.</para>
/// </remarks>
public sealed class Managers : Behaviour
{
    private static readonly RuntimeSlot<Managers?> _instance = new();
    private static int _partCount;

    /// <summary>The game's parts of the hub in this runtime (see <see cref="IHubParts"/>); set when the game registers
    /// its assets, before the first call of an accessor.</summary>
    public static readonly RuntimeSlot<IHubParts?> GameParts = new();

    /// <summary>Makes the game's parts for a runtime that did not set <see cref="GameParts"/> (one that uses the hub
    /// without registering the game's assets), so that the player data and the stage driver always exist; set once,
    /// by the folder that builds them, when the game's assembly loads.</summary>
    internal static Func<IHubParts>? DefaultGameParts;

    private readonly PoolManager _pool = new();
    private readonly ResourceManager _resource = new();
    private readonly SceneManagerEx _scene = new();
    private readonly SoundManager _sound = new();
    private readonly UIManager _ui = new();
    private object?[] _parts = new object?[Math.Max(8, Volatile.Read(ref _partCount))];
    private IHubParts? _game;

    /// <summary>Last known connectivity of the watchdog; starts connected.</summary>
    public bool isInternetOn = true;

    /// <summary>The lost-connection notice shown last; may be gone.</summary>
    public UI_Popup? popup;

    private float _oriTimeScale = 1f;

    private static Managers Instance
    {
        get
        {
            Init();
            return _instance.Value!;
        }
    }

    public static PoolManager Pool => Instance._pool;
    public static ResourceManager Resource => Instance._resource;
    public static SceneManagerEx Scene => Instance._scene;
    public static SoundManager Sound => Instance._sound;
    public static UIManager UI => Instance._ui;

    /// <summary>The player's sound and haptics switches (the player data's).</summary>
    public static IPlayerSwitches Switches => Instance._game!.Switches;

    /// <summary>True once this runtime's hub exists.</summary>
    public static bool Exists => _instance.Value.Exists();

    /// <summary>A new index for a <see cref="HubPart{T}"/>.</summary>
    internal static int NewPartIndex() => Interlocked.Increment(ref _partCount) - 1;

    /// <summary>The part at <paramref name="index"/> in this runtime's hub; none when the hub holds none there.</summary>
    internal static object? PartAt(int index)
    {
        var parts = Instance._parts;
        return index < parts.Length ? parts[index] : null;
    }

    internal void SetPart(int index, object part)
    {
        if (index >= _parts.Length) Array.Resize(ref _parts, Math.Max(index + 1, _parts.Length * 2));
        _parts[index] = part;
    }

    /// <summary>Tears down per-scene state before another scene is loaded.</summary>
    public static void Clear()
    {
        Sound.Clear();
        Scene.Clear();
        UI.Clear();
        Pool.Clear();
        Resource.Clear();
        Instance._game?.Clear();
    }

    private static void Init()
    {
        if (_instance.Value.Exists()) return;
        var runtime = Engine.Runtime.Current;

        var store = runtime.Store;
        if (store.GetInt("FirstPlay", 0) == 0)
        {
            EventTracker.ClearStage(0, "Stage");
            store.SetInt("FirstPlay", 1);
            store.Flush();
        }

        runtime.App.TargetFrameRate = 60;
        runtime.App.VSyncCount = 0;
        runtime.App.MultiTouchEnabled = false;

        var go = new SceneObject(runtime, "@Managers");
        var hub = go.AddComponent<Managers>();
        go.KeepAcrossLoads();
        // Stored before the rest of start-up: the managers below reach each other through the accessors.
        _instance.Value = hub;
        hub._game = GameParts.Value ?? DefaultGameParts?.Invoke();
        hub._game?.Create(hub);

        var transition = hub._resource.Instantiate("SceneTrasition", go.Transform);
        if (transition is not null) hub._scene.SceneTrasitionAni = transition.GetComponent<Animator>();

        hub._game?.Load(hub);
        hub._pool.Init();
        hub._sound.Init();
        hub._scene.Init();

        hub._game?.Start(hub, go);
    }

    protected override void Update()
    {
        var reachable = Runtime.Services.Reachability.Current != NetworkReachability.NotReachable;
        if (isInternetOn)
        {
            if (reachable) return;
            isInternetOn = false;
            popup = _game?.ShowConnectionNotice(_ui);
            _oriTimeScale = Time.TimeScale;
            Time.TimeScale = 0f;
            return;
        }
        if (!reachable)
        {
            // Still offline, but the notice is gone: a scene change closed every popup (the hub's clear) or unloaded
            // the scene it was shown in. The game stays paused only behind a notice, so show it again.
            if (popup is not null && !_ui.IsOpen(popup)) popup = _game?.ShowConnectionNotice(_ui);
            return;
        }
        isInternetOn = true;
        if (popup is not null) _ui.ClosePopupUI(popup);
        Time.TimeScale = _oriTimeScale;
    }
}
