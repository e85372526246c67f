using Flagfall.Engine;

namespace Flagfall.Publisher.Vendors;

/// <summary>Timers of the publisher layer on the runtime's clocks: real time or game time, run on the main thread.</summary>
/// <remarks>
/// <para>One clock per runtime, stepped once per frame as an engine system. A timer runs in the first frame whose
/// clock has reached its due time, never in the frame it was set in; timers due in the same frame run in the order
/// they were set. An exception in one is logged and the others still run.</para>
/// <para>Setting a timer is safe from any thread; the timers themselves always run on the thread that steps the runtime.</para>
/// </remarks>
public sealed class SdkClock : IFrameSystem
{
    private static readonly object _creation = new();

    private readonly Runtime _runtime;
    private readonly object _gate = new();
    private readonly List<Timer> _timers = new();
    private readonly List<Timer> _due = new();
    private long _sequence;

    private SdkClock(Runtime runtime) { _runtime = runtime; }

    /// <summary>The clock of <paramref name="runtime"/>, created and added to its frame on first use.</summary>
    public static SdkClock Of(Runtime runtime)
    {
        var found = runtime.FindService<SdkClock>();
        if (found is not null) return found;
        lock (_creation)
        {
            return runtime.GetService(r =>
            {
                var clock = new SdkClock(r);
                r.AddSystem(FrameSystemOrder.Effects, clock);
                return clock;
            });
        }
    }

    /// <summary>Timers not yet run.</summary>
    public int Pending
    {
        get { lock (_gate) return _timers.Count; }
    }

    /// <summary>Runs <paramref name="action"/> once <paramref name="seconds"/> of real time have passed.</summary>
    public void AfterRealtime(double seconds, Action action) => Add(false, seconds, action);

    /// <summary>Runs <paramref name="action"/> once <paramref name="seconds"/> of game time have passed (a time scale
    /// of 0 holds it).</summary>
    public void AfterGameTime(double seconds, Action action) => Add(true, seconds, action);

    private void Add(bool gameTime, double seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (double.IsNaN(seconds) || seconds < 0) seconds = 0;
        var now = gameTime ? _runtime.Time.GameTime : _runtime.Time.RealtimeSinceStartup;
        lock (_gate)
            _timers.Add(new Timer(gameTime, now + seconds, _runtime.Time.FrameCount, ++_sequence, action));
    }

    void IFrameSystem.Tick(Runtime runtime)
    {
        var game = runtime.Time.GameTime + 1e-6;
        var real = runtime.Time.RealtimeSinceStartup + 1e-6;
        var frame = runtime.Time.FrameCount;
        lock (_gate)
        {
            if (_timers.Count == 0) return;
            var kept = 0;
            for (var i = 0; i < _timers.Count; i++)
            {
                var t = _timers[i];
                if (t.SetInFrame < frame && t.Due <= (t.GameTime ? game : real)) _due.Add(t);
                else _timers[kept++] = t;
            }
            if (_due.Count == 0) return;
            _timers.RemoveRange(kept, _timers.Count - kept);
        }
        for (var i = 0; i < _due.Count; i++)
        {
            try { _due[i].Action(); }
            catch (Exception e) { runtime.ReportException(e); }
        }
        _due.Clear();
    }

    private sealed record Timer(bool GameTime, double Due, int SetInFrame, long Sequence, Action Action);
}
