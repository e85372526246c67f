using System.Collections.Concurrent;

namespace Flagfall.Engine;

/// <summary>The runtime's main-thread synchronization context, pumped once per frame.</summary>
/// <remarks>Work posted from any thread runs in the main-thread step of the next frame (work posted during the pump
/// waits for the next one). Real-time delays created with <see cref="Delay"/> complete in that step on the main
/// thread, so an <c>await</c> resumes there. Only the queue is locked.</remarks>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly Runtime _runtime;
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly List<(double Due, TaskCompletionSource Source)> _delays = new();

    internal MainThreadContext(Runtime runtime) { _runtime = runtime; }

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (_runtime.InFrame && ReferenceEquals(Current, this)) { d(state); return; }
        throw new NotSupportedException("Send would block the main thread; use Post");
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Queues <paramref name="action"/> to run on the main thread next frame (safe from any thread).</summary>
    public void Run(Action action) => Post(static s => ((Action)s!)(), action);

    /// <summary>A task that completes on the main thread once <paramref name="seconds"/> of real time have passed.</summary>
    public Task Delay(double seconds)
    {
        var source = new TaskCompletionSource();
        var due = _runtime.Time.RealtimeSinceStartup + Math.Max(0, seconds);
        lock (_delays) _delays.Add((due, source));
        return source.Task;
    }

    /// <summary>Same as <see cref="Delay(double)"/> with milliseconds.</summary>
    public Task DelayMilliseconds(int milliseconds) => Delay(milliseconds / 1000.0);

    public int PendingCount => _queue.Count;

    internal void Pump()
    {
        var n = _queue.Count;
        for (var i = 0; i < n && _queue.TryDequeue(out var item); i++)
        {
            try { item.Callback(item.State); }
            catch (Exception e) { _runtime.ReportException(e); }
        }

        if (_delays.Count == 0) return;
        var now = _runtime.Time.RealtimeSinceStartup + 1e-9;
        List<TaskCompletionSource>? due = null;
        lock (_delays)
        {
            for (var i = _delays.Count - 1; i >= 0; i--)
            {
                if (_delays[i].Due > now) continue;
                (due ??= new()).Add(_delays[i].Source);
                _delays.RemoveAt(i);
            }
        }
        if (due is null) return;
        for (var i = due.Count - 1; i >= 0; i--)
        {
            try { due[i].TrySetResult(); }
            catch (Exception e) { _runtime.ReportException(e); }
        }
    }
}
