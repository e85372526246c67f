using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Plays a recorded stage back in place of the player: gives the recorded orders in their frames and runs
/// every frame at its recorded time scale, and notes where the stage ended.</summary>
/// <remarks>
/// <para>Set as the stage driver's <see cref="GameManager.Playback"/> before the stage starts. The stage driver hands
/// over the stage when it builds it (<see cref="Begin"/>); the player's input step counts the frames and asks for the
/// orders due (<see cref="Tick"/>), in the same place of the frame where the player's orders were given; the runtime's
/// frame-start hook sets the time scale before time advances (<see cref="BeforeFrame"/>). When the recording resumes
/// from a tutorial's pause, the tutorial's card is closed as the player closed it.</para>
/// <para>Main thread only.</para>
/// </remarks>
public sealed class StagePlayback(ReplayRecord record)
{
    private static readonly string[] PauseExits = [Stage3_Tutorial.ExitName, Stage4_Tutorial.ExitName];

    private Camp[] _camps = [];
    private int _frame = -1;
    private int _nextOrder;
    private int _nextScale;
    private float _scale = 1f;
    private readonly List<Camp> _sources = new();

    /// <summary>The recording played.</summary>
    public ReplayRecord Record { get; } = record;

    /// <summary>True once the stage has been built.</summary>
    public bool Started { get; private set; }

    /// <summary>The frame of the stage played last (0 is the first frame it was in), or -1 before.</summary>
    public int Frame => _frame;

    /// <summary>Where the stage ended when played back, or none yet.</summary>
    public ReplayEnd? End { get; private set; }

    /// <summary>Why the recording cannot be played on this stage (its camps are not the recorded ones), or none.</summary>
    public string? Problem { get; private set; }

    /// <summary>The stage's camps in the order the recording names them.</summary>
    public IReadOnlyList<Camp> Camps => _camps;

    /// <summary>Takes the stage just built.</summary>
    public void Begin(SceneObject stage)
    {
        _camps = StageRecorder.StageCamps(stage);
        Started = true;
        if (_camps.Length != Record.CampCount)
            Problem = $"{Record.StageName} holds {_camps.Length} camps here, the recording {Record.CampCount}: it was recorded on another version of the stage";
    }

    /// <summary>Sets the time scale of the frame about to be stepped; the runtime's frame-start hook calls it.</summary>
    public void BeforeFrame(Runtime runtime)
    {
        if (!Started || End is not null) return;
        var next = _frame + 1;
        var scales = Record.TimeScales;
        var before = _scale;
        while (_nextScale < scales.Count && scales[_nextScale].Frame <= next) _scale = scales[_nextScale++].Scale;
        runtime.Time.TimeScale = _scale;
        if (before == 0f && _scale > 0f) PressPauseExits(runtime);
    }

    /// <summary>Counts one frame of the stage and gives the orders recorded for it through
    /// <paramref name="commands"/>; the player's input step calls it in place of reading the pointer.</summary>
    public void Tick(CampController commands)
    {
        if (!Started || End is not null) return;
        _frame++;
        var orders = Record.Orders;
        while (_nextOrder < orders.Count && orders[_nextOrder].Frame <= _frame)
        {
            var order = orders[_nextOrder++];
            if (Problem is not null) continue;
            _sources.Clear();
            for (var i = 0; i < order.Sources.Count; i++) _sources.Add(_camps[order.Sources[i]]);
            commands.Send(_sources, _camps[order.Target], order.Percent);
        }
    }

    /// <summary>Notes the end of the stage played back, with every camp's team and count at this moment.</summary>
    public void StageEnded(ReplayResult result)
    {
        if (End is not null) return;
        End = StageRecorder.Snapshot(result, Math.Max(0, _frame), _camps);
    }

    // A tutorial's card holds the game paused until its button is pressed, as the player pressed it when recording.
    private static void PressPauseExits(Runtime runtime)
    {
        foreach (var name in PauseExits)
        {
            var button = runtime.Find(name)?.GetComponent<Button>();
            if (button is not null && button.IsActiveAndEnabled) button.Press();
        }
    }
}
