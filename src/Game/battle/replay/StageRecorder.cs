using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Records the stage being played: what it was built from, its seed, the player's orders and the time scale
/// frame by frame, and how it ended; hands the record to the replay shelf when the stage ends.</summary>
/// <remarks>
/// <para>The stage driver begins a recording when it builds a stage and ends it at the verdict, or when the player
/// leaves before one. The player's input step counts the frames (<see cref="Tick"/>, once a frame, from the first
/// frame the stage is in) and notes every order it sends (<see cref="Order"/>). Orders are written straight into a
/// buffer kept from stage to stage, so recording allocates nothing in a battle frame once that buffer is large enough
/// (it starts at 16 KB, several times what a long stage needs).</para>
/// <para>Main thread only.</para>
/// </remarks>
public sealed class StageRecorder
{
    private const int InitialEventBytes = 16 * 1024;

    private readonly ReplayBuffer _events = new(InitialEventBytes);
    private readonly int[] _sources = new int[ReplayFormat.MaxCamps];
    private Camp[] _camps = [];
    private bool _active;
    private int _frame;
    private int _lastTickFrameCount = -1;
    private ReplayStartPhase _startPhase;
    private bool _skippedApproach;
    private int _lastEventFrame;
    private float _scale;
    private string _stageName = "";
    private int _level;
    private int _seed;
    private int _unitCountLevel;
    private int _spawnSpeedLevel;
    private GameDifficulty _difficulty;

    /// <summary>True from the stage's start to its end.</summary>
    public bool IsRecording => _active;

    /// <summary>The frame of the stage being recorded (0 is the first frame it was in), or -1 before that.</summary>
    public int Frame => _frame;

    /// <summary>The stage's camps in the order a record names them.</summary>
    public IReadOnlyList<Camp> Camps => _camps;

    /// <summary>The record of the last stage that ended, or none yet.</summary>
    public ReplayRecord? Last { get; private set; }

    /// <summary>Begins recording the stage just built from <paramref name="stage"/>.</summary>
    public void Begin(SceneObject stage, string stageName, int level, int seed, GameDifficulty difficulty)
    {
        var runtime = Runtime.Current;
        _startPhase = !runtime.InFrame ? ReplayStartPhase.BetweenFrames
            : _lastTickFrameCount == runtime.Time.FrameCount ? ReplayStartPhase.AfterInput : ReplayStartPhase.BeforeInput;
        _skippedApproach = false;
        _camps = StageCamps(stage);
        _active = _camps.Length is > 0 and <= ReplayFormat.MaxCamps;
        _events.Clear();
        _frame = -1;
        _lastEventFrame = 0;
        _scale = float.NaN;
        _stageName = stageName;
        _level = level;
        _seed = seed;
        _difficulty = difficulty;
        _unitCountLevel = Managers.Data.GetSkillLevel(Define.SkillType.UnitCount);
        _spawnSpeedLevel = Managers.Data.GetSkillLevel(Define.SkillType.SpawnSpeed);
    }

    /// <summary>The camps of a stage in the order a record names them: the stage's hierarchy order.</summary>
    public static Camp[] StageCamps(SceneObject stage) => stage.GetComponentsInChildren<Camp>(includeInactive: true);

    /// <summary>Notes that the stage began without its approach; the stage driver calls it right after the start.</summary>
    public void ApproachSkipped()
    {
        if (_active && _frame < 0) _skippedApproach = true;
    }

    /// <summary>Counts one frame of the stage and notes the time scale it runs at; the player's input step calls it
    /// first thing every frame (<paramref name="frameCount"/> is the runtime's), recording or not.</summary>
    public void Tick(float frameTimeScale, int frameCount)
    {
        _lastTickFrameCount = frameCount;
        if (!_active) return;
        _frame++;
        if (frameTimeScale.Equals(_scale)) return;
        _scale = frameTimeScale;
        ReplayFormat.AppendScale(_events, _frame - _lastEventFrame, frameTimeScale);
        _lastEventFrame = _frame;
    }

    /// <summary>Notes an order of the player in the current frame: <paramref name="sources"/> send
    /// <paramref name="percent"/> % to <paramref name="target"/>.</summary>
    public void Order(IReadOnlyList<Camp> sources, Camp target, int percent)
    {
        if (!_active || _frame < 0 || sources.Count == 0) return;
        var targetIndex = IndexOf(target);
        if (targetIndex < 0) return;
        var count = 0;
        for (var i = 0; i < sources.Count && count < _sources.Length; i++)
        {
            var index = IndexOf(sources[i]);
            if (index >= 0) _sources[count++] = index;
        }
        if (count == 0) return;
        ReplayFormat.AppendOrder(_events, _frame - _lastEventFrame, percent, _sources.AsSpan(0, count), targetIndex);
        _lastEventFrame = _frame;
    }

    /// <summary>Ends the recording with <paramref name="result"/> and the camps as they are now, and hands the record
    /// on; nothing when no stage is being recorded.</summary>
    public void End(ReplayResult result)
    {
        if (!_active) return;
        _active = false;
        var header = new ReplayRecord
        {
            StageName = _stageName, Level = _level, UnitCountLevel = _unitCountLevel, SpawnSpeedLevel = _spawnSpeedLevel,
            Difficulty = _difficulty, StartPhase = _startPhase, SkippedApproach = _skippedApproach, Seed = _seed,
            CampCount = _camps.Length,
            End = Snapshot(result, Math.Max(0, _frame), _camps),
        };
        _camps = [];
        ReplayRecord record;
        // One way from the recording to a record: through the file's bytes, so the record is what a file reads back.
        try { record = ReplayFormat.Decode(ReplayFormat.Encode(header, _events.Written)); }
        catch (ReplayFormatException e)
        {
            // A stage no replay can name (a hand-made asset) is played, not kept; the verdict goes on.
            Runtime.Current.Log.Warning($"The replay of {_stageName} is not kept: it {e.Message}");
            return;
        }
        Last = record;
        ReplayShelf.Of(Runtime.Current)?.Keep(record);
    }

    /// <summary>The end of a stage: <paramref name="result"/> in <paramref name="frame"/>, with each camp's team and count.</summary>
    public static ReplayEnd Snapshot(ReplayResult result, int frame, IReadOnlyList<Camp> camps)
    {
        var list = new ReplayCamp[camps.Count];
        for (var i = 0; i < camps.Count; i++)
            list[i] = camps[i].Exists() ? new ReplayCamp(camps[i].TeamIndex, camps[i].UnitCount) : new ReplayCamp(0, 0);
        return new ReplayEnd(result, frame, list);
    }

    private int IndexOf(Camp camp)
    {
        for (var i = 0; i < _camps.Length; i++)
            if (ReferenceEquals(_camps[i], camp)) return i;
        return -1;
    }
}
