using System.Numerics;
using Flagfall.Engine;
using Flagfall.Publisher;

namespace Flagfall.Game;

/// <summary>The stage driver: builds the current level's stage, plays the camera's approach, keeps the per-team unit
/// tally, judges victory and defeat, records the result and takes the player back to the lobby.</summary>
/// <remarks>
/// <para>A plain object owned by the hub. Scene components fill in their references when they start: the camera, the
/// world map, the game screen and the in-game billboard.</para>
/// <para>States: lobby (no stage object) → approach (<see cref="StageStart()"/>: the stage exists and its camps grow while
/// the camera moves in) → running (<see cref="IsStageStart"/>: input, AI and marching) → ended (won or lost, the end panel
/// over the still-moving battle) → return (<see cref="GoToMain"/>: the zoom-out) → lobby. Main thread only; judging runs
/// inside the capture or unit removal that triggers it.</para>
/// </remarks>
public sealed partial class GameManager
{
    /// <summary>The first level after which leaving a stage asks for an interstitial.</summary>
    public const int FirstInterstitialLevel = 2;

    private readonly Dictionary<int, int> _unitCount = new();
    private int _level;
    private int _tryLevel;
    private bool _isStageStart;
    private Sequence? _approach;
    private Sequence? _return;
    private readonly SeededRng _stageRandom = new(0);
    private readonly StageRecorder _recorder = new();

    /// <summary>What happened in the stage being played, or in the last one until the next is built.</summary>
    public BattleStats Stats { get; } = new();

    /// <summary>The scene's camera controller; set by it at start-up.</summary>
    public CameraController? CameraController { get; set; }

    /// <summary>The game screen; set by it when it is created, none before.</summary>
    public IStageScreen? Screen { get; set; }

    /// <summary>The world map; set by it at start-up.</summary>
    public BackgroundController? Background { get; set; }

    #pragma warning disable IDE1006 // kept as callers and files know it
    /// <summary>The stage object in play, or none in the lobby.</summary>
    public SceneObject? currentStageObj { get; private set; }
    #pragma warning restore IDE1006

    /// <summary>The highest stage index: the world map's area count minus 1; set by the world map.</summary>
    public int LastStageNum { get; set; }

    /// <summary>The scene's in-game billboard; set by it at start-up.</summary>
    public InGameAdSlot? AdSlot { get; set; }

    /// <summary>The stage to play next, 0 to <see cref="LastStageNum"/>; setting it does not store it.</summary>
    public int Level
    {
        get => _level;
        set => _level = value;
    }

    /// <summary>Stages won so far over all plays; setting it does not store it.</summary>
    public int TryLevel
    {
        get => _tryLevel;
        set => _tryLevel = value;
    }

    /// <summary>True from the end of the approach until the stage is won, lost or left.</summary>
    public bool IsStageStart
    {
        get => _isStageStart;
        internal set => _isStageStart = value;
    }

    /// <summary>The random numbers of the stage in play (the enemy's waits), seeded when the stage starts, so that a
    /// stage repeats from its seed and the player's orders whatever came before it.</summary>
    public IRng StageRandom => _stageRandom;

    /// <summary>The seed of the stage in play, or of the last one played.</summary>
    public int StageSeed => _stageRandom.Seed;

    /// <summary>The difficulty the stage in play runs at, taken from the settings when it started.</summary>
    public GameDifficulty StageDifficulty { get; private set; } = GameDifficulty.Normal;

    /// <summary>Records every stage played: its seed and the player's orders.</summary>
    public StageRecorder Recorder => _recorder;

    /// <summary>The recording played back instead of the player's input, or none in a normal game.</summary>
    public StagePlayback? Playback { get; set; }

    /// <summary>True while a cleared stage is played again (<see cref="PlayAgain"/>): from its start until the player
    /// leaves it. Its win moves no progress and pays what a defeat pays.</summary>
    public bool PlayingAgain { get; private set; }

    private int _progressLevel;

    /// <summary>True while the camera moves in to a stage that has not started yet.</summary>
    public bool IsApproaching => _approach is { IsActive: true };

    /// <summary>True while the camera moves back out to the lobby.</summary>
    public bool IsReturning => _return is { IsActive: true };

    /// <summary>Loads the stored level and try counter; run once when the game scene starts.</summary>
    public void Init()
    {
        _level = Managers.Data.Level;
        _tryLevel = Managers.Data.TryLevel;
        if (_tryLevel < 0)
        {
            Runtime.Current.Log.Warning($"Saved TryLevel {_tryLevel} is below 0; counting from 0");
            _tryLevel = 0;
            Managers.Data.TryLevel = 0;
        }
    }

    /// <summary>Brings a stored level outside the world (a hand-edited store, or a world with fewer areas than before)
    /// back to the first stage, as a win after the last stage does, with one log line; run by the world map once it
    /// knows how many stages it holds.</summary>
    internal void BringLevelIntoWorld(int lastStageNum)
    {
        if (_level >= 0 && _level <= lastStageNum) return;
        Runtime.Current.Log.Warning($"Saved level {_level} is outside the world (0 to {lastStageNum}); playing level 0");
        _level = 0;
        Managers.Data.Level = 0;
    }

    /// <summary>Per-scene clean-up; the stage driver keeps nothing per scene.</summary>
    public void Clear() { }

    /// <summary>The stage asset of the current level: "Stage{level}", or its second-pass variant "Stage{level}_1" for
    /// levels 0 to 4 once the player has won more stages than the world holds.</summary>
    public string StageAssetName => _level <= 4 && _tryLevel > LastStageNum ? "Stage" + _level + "_1" : "Stage" + _level;

    /// <summary>Builds the current level's stage and plays the approach; the stage counts as started when it ends.</summary>
    /// <remarks>Refused while a stage is in play or being left, and when the stage asset does not load (the lobby
    /// stays as it was and the attempt is not reported).</remarks>
    public void StageStart() => StageStart(null);

    /// <summary>Plays the cleared stage of <paramref name="level"/> again from the lobby: progress, prices and the
    /// level to play next stay as they are, and a win pays what a defeat pays. Refused for a stage not cleared yet
    /// (the level to play next or beyond) and outside the lobby.</summary>
    public void PlayAgain(int level)
    {
        if (_isStageStart || currentStageObj.Exists() || IsReturning || IsApproaching) return;
        if (level < 0 || level >= _level) return;
        _progressLevel = _level;
        _level = level;
        PlayingAgain = true;
        StageStart();
        if (currentStageObj.Exists()) return;
        // The stage could not be built: the lobby stays as it was.
        _level = _progressLevel;
        PlayingAgain = false;
    }


    /// <summary>Starts the current level's stage like <see cref="StageStart()"/>, its random numbers seeded by
    /// <paramref name="seed"/> (none draws a fresh seed from the game's random numbers).</summary>
    public void StageStart(int? seed)
    {
        if (_isStageStart || currentStageObj.Exists() || IsReturning) return;
        if (Background?.CurrentMap is null)
        {
            Runtime.Current.Log.Error("No island on the world map holds level " + _level + ": the stage cannot start");
            Screen?.ShowLobbyUI();
            return;
        }
        var name = StageAssetName;
        if (Managers.Resource.Load<Prefab>(name) is null)
        {
            Runtime.Current.Log.Error("Failed to load prefab : " + name);
            Screen?.ShowLobbyUI();
            return;
        }

        Screen?.CloseLobbyUI();
        // A cleared stage played again is no new attempt at the player's progress.
        if (!PlayingAgain) EventTracker.TryStage(_tryLevel, "Stage");
        _stageRandom.Reseed(seed ?? Runtime.Current.Services.Random.Range(0, int.MaxValue));
        StageDifficulty = Playback?.Record.Difficulty ?? Managers.Data.Difficulty;
        Managers.EnemyCon.WaitFactor = GameDifficulties.WaitFactor(StageDifficulty);
        Stats.Clear();
        currentStageObj = Managers.Resource.Instantiate(name);
        // The pools fill for this stage's field while the camera moves in.
        if (currentStageObj is not null) Managers.UnitCon.ReserveFor(currentStageObj);
        var stage = currentStageObj?.GetComponent<Stage>();
        if (currentStageObj is not null)
        {
            if (Playback is { } playback) playback.Begin(currentStageObj);
            else _recorder.Begin(currentStageObj, name, _level, _stageRandom.Seed, StageDifficulty);
        }

        var sequence = Tweens.Sequence();
        var map = Background?.CurrentMap;
        var center = CameraController.Exists() ? CameraController!.Home : Vector2.Zero;
        if (map.Exists()) sequence.Append(map!.MoveToDirctionByStage(_level, center));
        if (CameraController.Exists() && stage is not null)
        {
            var (lens, offset) = StageView();
            sequence.Join(CameraController!.SetFOV(lens, 1f, Ease.InOutSine).SetDelay(0.3f));
            if (offset != 0f) sequence.Join(CameraController.MoveBy(offset, 1f, Ease.InOutSine).SetDelay(0.3f));
        }
        if (map.Exists()) sequence.Join(map!.Hide());
        var min = stage?.StageDelayMin ?? 5;
        var max = stage?.StageDelayMax ?? 10;
        _approach = sequence.OnComplete(() =>
        {
            _approach = null;
            _isStageStart = true;
            // The banner may have come or gone while the camera moved in.
            FitStageView();
            Stats.Begin(Runtime.Current.Time.GameTime);
            Managers.EnemyCon.StageStart(min, max);
            Managers.UnitCon.StageStart();
            Screen?.ShowIngameUI();
        });
    }

    /// <summary>Plays the current level again at once: the stage in play (running, coming in or ended) goes with its
    /// units, the AI's table and the tally, and a fresh copy of it starts in the same frame, with the camera already
    /// in place, so the player is back in the battle without the lobby or the camera's moves.</summary>
    /// <remarks>Does nothing in the lobby or while the zoom-out to it plays. Nothing is paid and the level does not
    /// change; the attempt is reported again, as every start is.</remarks>
    public void RestartStage()
    {
        if (IsReturning || !currentStageObj.Exists()) return;
        // The stage given up is kept as far as it was played; the new one is recorded from its start.
        if (_isStageStart || IsApproaching) NoteStageEnd(ReplayResult.Left);
        _isStageStart = false;
        _approach?.Kill();
        _approach = null;
        Managers.CampCon.CancelDrag();
        Managers.UnitCon.ReleaseReserve();
        Managers.EnemyCon.StopEnemyAICo();
        Managers.UnitCon.StopUnitMoveCo();
        Managers.EnemyCon.ClearCampsDict();
        _unitCount.Clear();
        Screen?.CloseIngameUI();
        Managers.Resource.Destroy(currentStageObj);
        currentStageObj = null;
        StageStart();
        // The camera and the map are where the approach would take them: it ends at once.
        CompleteApproach();
    }

    /// <summary>Ends the approach under way at once: the stage counts as started now. A stage started over, and its
    /// replay, begin this way.</summary>
    public void CompleteApproach()
    {
        if (_approach is null) return;
        _recorder.ApproachSkipped();
        _approach.Complete();
    }

    /// <summary>Puts the billboard on <paramref name="anchor"/>'s place and scale and shows it.</summary>
    public void SetInGameAdSlot(Transform anchor)
    {
        var slot = AdSlot;
        if (!slot.Exists()) return;
        slot!.Transform.Position = anchor.Position;
        slot.Transform.LocalScale = anchor.LocalScale;
        slot.SceneObject.SetActive(true);
    }

    /// <summary>Leaves the stage: an interstitial from level 2 on, then the zoom-out with the world map coming back,
    /// and at its end every unit, the AI's table, the tally and the stage object go and the lobby shows.</summary>
    /// <remarks>Does nothing in the lobby or while the zoom-out already plays.</remarks>
    public void GoToMain()
    {
        if (IsReturning || (!currentStageObj.Exists() && !_isStageStart && !IsApproaching)) return;
        if (_level >= FirstInterstitialLevel) AdsManager.ShowInterstitial();

        // A stage left before its end is kept as far as it was played.
        if (_isStageStart || IsApproaching) NoteStageEnd(ReplayResult.Left);
        if (PlayingAgain)
        {
            // Back to the level to play next before the world map comes back, so it shows the player's progress.
            _level = _progressLevel;
            PlayingAgain = false;
        }
        _isStageStart = false;
        Screen?.CloseIngameUI();
        _approach?.Kill();
        _approach = null;
        Managers.UnitCon.ReleaseReserve();
        Managers.EnemyCon.StopEnemyAICo();

        var sequence = Tweens.Sequence();
        if (CameraController.Exists())
        {
            sequence.Append(CameraController!.SetFOV(CameraController.LobbySize, 1f, Ease.InCubic));
            if (CameraController.Transform.Position != CameraController.Home) sequence.Join(CameraController.MoveBy(0f, 1f, Ease.InCubic));
        }
        if (Background.Exists()) sequence.Join(Background!.ShowMainMaps());
        _return = sequence.OnComplete(() =>
        {
            _return = null;
            Managers.UnitCon.StopUnitMoveCo();
            Managers.EnemyCon.ClearCampsDict();
            _unitCount.Clear();
            if (currentStageObj.Exists()) Managers.Resource.Destroy(currentStageObj);
            currentStageObj = null;
            Screen?.ShowLobbyUI();
        });
    }

    /// <summary>Buys one level of <paramref name="type"/> with gold, or logs "Not Enough Gold." and changes nothing.</summary>
    public void SkillLevelUp(Define.SkillType type)
    {
        var data = Managers.Data;
        if (data.Gold < data.GetSkillUpPrice(type))
        {
            Runtime.Current.Log.Info("Not Enough Gold.");
            return;
        }
        data.SaveSkillLevel(type, data.GetSkillLevel(type) + 1);
    }
}
