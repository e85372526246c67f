using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Plays one drag order through the real pointer, one event a frame: press on the first camp, sweep over the
/// others, move onto the target and release there.</summary>
/// <remarks>Feed <see cref="FeedNext"/> once before each frame; the runtime latches the event when it steps, and the
/// input step picks it up like a player's finger. Positions are taken from the main camera at each event, so camps are
/// found where they are when the event lands.</remarks>
public sealed class PointerDrag
{
    private readonly List<Camp> _sources = new();
    private Camp? _target;
    private int _next = -1;

    /// <summary>True while events of an order remain to be fed.</summary>
    public bool Busy => _next >= 0;

    /// <summary>Begins an order from <paramref name="sources"/> (pressed first, then swept in order) to
    /// <paramref name="target"/>.</summary>
    public void Start(IReadOnlyList<Camp> sources, Camp target)
    {
        if (sources.Count == 0) throw new ArgumentException("an order needs at least one camp to send", nameof(sources));
        _sources.Clear();
        for (var i = 0; i < sources.Count; i++) _sources.Add(sources[i]);
        _target = target;
        _next = 0;
    }

    /// <summary>Feeds the order's next pointer event to <paramref name="runtime"/>; false when the order is done.</summary>
    public bool FeedNext(Runtime runtime)
    {
        if (_next < 0) return false;
        var pointer = runtime.Pointer;
        var step = _next++;
        if (step == 0) pointer.Press(ScreenOf(runtime, _sources[0]));
        else if (step < _sources.Count) pointer.MoveTo(ScreenOf(runtime, _sources[step]));
        else if (step == _sources.Count) pointer.MoveTo(ScreenOf(runtime, _target!));
        else
        {
            pointer.Release(ScreenOf(runtime, _target!));
            _next = -1;
            _sources.Clear();
            _target = null;
        }
        return true;
    }

    private static Vector2 ScreenOf(Runtime runtime, Camp camp)
    {
        var camera = Camera.MainOf(runtime);
        return camera.Exists() ? camera!.WorldToScreen(camp.Transform.Position) : Vector2.Zero;
    }
}
