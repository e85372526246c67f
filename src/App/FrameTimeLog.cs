using System.Diagnostics;
using System.Text;
using Flagfall.Engine;

namespace Flagfall.App;

/// <summary>Times every frame of a window run from the launch of the process, and notes the first frame at which a
/// press on the lobby's START button would be taken; written to a file when the run ends (the start-up bench reads it).</summary>
/// <remarks>
/// <para>Asked for with the environment variable <c>FLAGFALL_FRAME_LOG</c> naming the file; nothing is recorded
/// otherwise. Each line: the frame's number, when it started in ms since launch, its length in ms (from its start to
/// the next frame's start: events, step, drawing, the buffer swap and the pacer's rest), its work in ms (from its start
/// to the end of its buffer swap, without the rest), "lobby" on the frame after which the START
/// button was first the topmost thing under its own centre and took presses, and the marks of a <see cref="StagePilot"/>.</para>
/// <para>Recording costs one timestamp a frame and, until the lobby is ready, one UI raycast.</para>
/// </remarks>
internal sealed class FrameTimeLog
{
    public const string Variable = "FLAGFALL_FRAME_LOG";

    private const string StartButtonName = "StartStageButton";

    private readonly Runtime _runtime;
    private readonly string _path;
    private readonly double _launchMs;
    private readonly long _origin = Stopwatch.GetTimestamp();
    private readonly List<long> _starts = new(1 << 14);
    private readonly List<long> _ends = new(1 << 14);
    private readonly List<RaycastResult> _hits = new();
    private int _lobbyFrame = -1;
    private readonly List<(int Frame, string Name)> _marks = new();

    private FrameTimeLog(Runtime runtime, string path)
    {
        _runtime = runtime;
        _path = path;
        _launchMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    }

    /// <summary>A log when the environment asks for one.</summary>
    public static FrameTimeLog? FromEnvironment(Runtime runtime) =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } path ? new FrameTimeLog(runtime, path) : null;

    /// <summary>True once a press on START would be taken.</summary>
    public bool LobbyReady => _lobbyFrame >= 0;

    /// <summary>Notes <paramref name="name"/> on the frame about to run.</summary>
    public void Mark(string name) => _marks.Add((_starts.Count - 1, name));

    /// <summary>Call at the start of every frame.</summary>
    public void FrameStarting()
    {
        _starts.Add(Stopwatch.GetTimestamp());
        // The previous frame's step and drawing are done: would a press on START be taken now?
        if (_lobbyFrame < 0 && _starts.Count > 1 && StartButtonTakesPresses()) _lobbyFrame = _starts.Count - 2;
    }

    private bool StartButtonTakesPresses()
    {
        if (_runtime.Find(StartButtonName)?.Transform is not RectTransform start || !start.SceneObject.ActiveInHierarchy) return false;
        var point = start.GetScreenRect().Center;
        _hits.Clear();
        UIRegistry.Of(_runtime).Raycast(point, _hits);
        if (_hits.Count == 0 || UIRegistry.Of(_runtime).EventSystem is null) return false;
        var button = _hits[0].SceneObject?.GetComponentInParent<Button>();
        return button is not null && button.Name == StartButtonName && button.IsInteractable();
    }

    /// <summary>Call at the end of every frame, once its buffer swap has returned.</summary>
    public void FrameEnded()
    {
        // One end per started frame, also if a frame somehow ended twice.
        if (_ends.Count < _starts.Count) _ends.Add(Stopwatch.GetTimestamp());
    }

    /// <summary>Writes the file (call once the window has closed).</summary>
    public void Write()
    {
        var now = Stopwatch.GetTimestamp();
        _starts.Add(now);
        var text = new StringBuilder();
        text.AppendLine("# frame start_ms length_ms work_ms [lobby] [marks]");
        for (var i = 0; i + 1 < _starts.Count; i++)
        {
            var start = _launchMs + Stopwatch.GetElapsedTime(_origin, _starts[i]).TotalMilliseconds;
            var length = Stopwatch.GetElapsedTime(_starts[i], _starts[i + 1]).TotalMilliseconds;
            var work = Stopwatch.GetElapsedTime(_starts[i], i < _ends.Count ? _ends[i] : _starts[i + 1]).TotalMilliseconds;
            text.Append(i).Append(' ').Append(start.ToString("F1", System.Globalization.CultureInfo.InvariantCulture))
                .Append(' ').Append(length.ToString("F2", System.Globalization.CultureInfo.InvariantCulture))
                .Append(' ').Append(work.ToString("F2", System.Globalization.CultureInfo.InvariantCulture));
            if (i == _lobbyFrame) text.Append(" lobby");
            foreach (var (frame, name) in _marks)
                if (frame == i) text.Append(' ').Append(name);
            text.AppendLine();
        }
        File.WriteAllText(_path, text.ToString());
    }
}
