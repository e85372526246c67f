using Flagfall.Engine;
using Flagfall.Publisher;

namespace Flagfall.Game;

/// <summary>The hub: owns every manager and battle controller, creates itself on first use, and pauses the game behind
/// a notice while the network is unreachable.</summary>
/// <remarks>
/// <para>One hub per runtime, on the object "@Managers" that survives scene loads. The first call of any accessor
/// creates it (see <see cref="Init"/>): the first-launch report, frame pacing, the seven managers, the transition
/// picture, the loads and initialisations, then the five controllers in their fixed order.</para>
/// <para>Every frame the watchdog asks the device for reachability once; it allocates nothing while the state holds.
/// Main thread only.</para>
/// </remarks>
public sealed class Managers : Behaviour
{
    private static readonly RuntimeSlot<Managers?> _instance = new();

    private readonly DataManager _data;
    private readonly PoolManager _pool = new();
    private readonly ResourceManager _resource = new();
    private readonly SceneManagerEx _scene = new();
    private readonly SoundManager _sound = new();
    private readonly UIManager _ui = new();
    private readonly GameManager _game = new();
    private OfflineRewardManager? _offline;
    private CampController? _campCon;
    private UnitController? _unitCon;
    private EnemyController? _enemyCon;
    private CPIController? _cpi;

    /// <summary>Last known connectivity of the watchdog; starts connected.</summary>
    public bool isInternetOn = true;

    /// <summary>The lost-connection notice shown last; may be gone.</summary>
    public UI_PopupInternet? popup;

    private float _oriTimeScale = 1f;

    public Managers()
    {
        _data = new DataManager(Engine.Runtime.Current, () => _game.UI_GameScene.Exists() ? _game.UI_GameScene : null);
    }

    private static Managers Instance
    {
        get
        {
            Init();
            return _instance.Value!;
        }
    }

    public static DataManager Data => Instance._data;
    public static PoolManager Pool => Instance._pool;
    public static ResourceManager Resource => Instance._resource;
    public static SceneManagerEx Scene => Instance._scene;
    public static SoundManager Sound => Instance._sound;
    public static UIManager UI => Instance._ui;
    public static GameManager Game => Instance._game;
    public static OfflineRewardManager Offline => Instance._offline!;
    public static CampController CampCon => Instance._campCon!;
    public static UnitController UnitCon => Instance._unitCon!;
    public static EnemyController EnemyCon => Instance._enemyCon!;
    public static CPIController CPI => Instance._cpi!;

    /// <summary>True once this runtime's hub exists.</summary>
    public static bool Exists => _instance.Value.Exists();

    /// <summary>Asks the stage driver to initialise (it loads the current level).</summary>
    public static void GameInit() => Game.Init();

    /// <summary>Tears down per-scene state before another scene is loaded.</summary>
    public static void Clear()
    {
        Sound.Clear();
        Scene.Clear();
        UI.Clear();
        Pool.Clear();
        Resource.Clear();
        Game.Clear();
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

        var transition = hub._resource.Instantiate("SceneTrasition", go.Transform);
        if (transition is not null) hub._scene.SceneTrasitionAni = transition.GetComponent<Animator>();

        hub._data.GetData();
        hub._pool.Init();
        hub._sound.Init();
        hub._scene.Init();

        hub._campCon = go.AddComponent<CampController>();
        hub._unitCon = go.AddComponent<UnitController>();
        hub._enemyCon = go.AddComponent<EnemyController>();
        hub._cpi = go.AddComponent<CPIController>();
        hub._offline = go.AddComponent<OfflineRewardManager>();
    }

    protected override void Update()
    {
        var reachable = Runtime.Services.Reachability.Current != NetworkReachability.NotReachable;
        if (isInternetOn)
        {
            if (reachable) return;
            isInternetOn = false;
            popup = _ui.ShowPopupUI<UI_PopupInternet>();
            _oriTimeScale = Time.TimeScale;
            Time.TimeScale = 0f;
            return;
        }
        if (!reachable)
        {
            // Still offline, but the notice is gone: a scene change closed every popup (the hub's clear) or unloaded
            // the scene it was shown in. The game stays paused only behind a notice, so show it again.
            if (popup is not null && !_ui.IsOpen(popup)) popup = _ui.ShowPopupUI<UI_PopupInternet>();
            return;
        }
        isInternetOn = true;
        if (popup is not null) _ui.ClosePopupUI(popup);
        Time.TimeScale = _oriTimeScale;
    }
}
