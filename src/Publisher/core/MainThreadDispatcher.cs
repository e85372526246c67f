using System.Collections;
using Flagfall.Engine;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Publisher;

/// <summary>Moves the SDK's work onto the main thread: actions queued from any thread run in the dispatcher's next
/// frame; an action queued by a running action runs in the same pass.</summary>
/// <remarks>
/// <para>One dispatcher per runtime, on the kept object "TolvaneMainThreadDispatcher": a second dispatcher component
/// destroys its own object. It also reports the app's session to the attribution service ("Session_Pause",
/// "Session_Resune", "Session_End").</para>
/// <para>The queue is the only locked structure, and the lock is held only to add or to take actions, never while an
/// action runs: an action that waits for a worker thread cannot deadlock a worker that queues work. A pass first takes
/// what is queued; actions queued during the pass by the pass itself (the main thread) join it, while actions queued
/// by other threads meanwhile wait for the next frame, as they would behind a lock held for the whole pass. An action
/// that throws is logged and the pass goes on.</para>
/// <para><see cref="Instance"/> creates the dispatcher on first use; the SDK does that on the main thread when the first
/// scene has loaded, so worker threads find it there.</para>
/// </remarks>
public sealed class MainThreadDispatcher : Behaviour
{
    public const string ObjectName = "TolvaneMainThreadDispatcher";

    private static readonly RuntimeSlot<Holder> _instance = new(() => new Holder());

    private readonly Queue<Action> _commands = new();
    // The pass now running on the main thread; only the draining thread touches it.
    private readonly Queue<Action> _pass = new();
    private int _drainingThread = -1;

    /// <summary>This runtime's dispatcher, created (and kept across scene loads) when there is none.</summary>
    public static MainThreadDispatcher Instance
    {
        get
        {
            var holder = _instance.Value;
            var current = holder.Dispatcher;
            if (current.Exists()) return current!;
            lock (holder)
            {
                if (holder.Dispatcher.Exists()) return holder.Dispatcher!;
                var go = new SceneObject(Runtime.Current, ObjectName);
                go.KeepAcrossLoads();
                return go.AddComponent<MainThreadDispatcher>();
            }
        }
    }

    /// <summary>This runtime's dispatcher, or none when it was never created or is gone.</summary>
    internal static MainThreadDispatcher? Existing
    {
        get
        {
            var d = _instance.Value.Dispatcher;
            return d.Exists() ? d : null;
        }
    }

    /// <summary>Actions waiting for the next pass (for tests and diagnostics).</summary>
    public int PendingCount
    {
        get { lock (_commands) return _commands.Count; }
    }

    /// <summary>Queues <paramref name="action"/>; safe from any thread.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (Volatile.Read(ref _drainingThread) == Environment.CurrentManagedThreadId)
        {
            _pass.Enqueue(action);
            return;
        }
        lock (_commands) _commands.Enqueue(action);
    }

    /// <summary>Queues an action that starts <paramref name="routine"/> as a routine of the dispatcher's object.</summary>
    public void EnqueueCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        Enqueue(() => StartRoutine(routine));
    }

    protected override void Awake()
    {
        var holder = _instance.Value;
        lock (holder)
        {
            if (holder.Dispatcher.Exists() && !ReferenceEquals(holder.Dispatcher, this))
            {
                SceneObject.Destroy();
                return;
            }
            holder.Dispatcher = this;
        }
    }

    protected override void OnDestroy()
    {
        var holder = _instance.Get(Runtime);
        lock (holder)
        {
            if (ReferenceEquals(holder.Dispatcher, this)) holder.Dispatcher = null;
        }
    }

    protected override void Update() => RunPass();

    /// <summary>Runs what is queued now, and what those actions queue, on the calling (main) thread.</summary>
    internal void RunPass()
    {
        lock (_commands)
        {
            if (_commands.Count == 0) return;
            while (_commands.Count > 0) _pass.Enqueue(_commands.Dequeue());
        }
        Volatile.Write(ref _drainingThread, Environment.CurrentManagedThreadId);
        try
        {
            while (_pass.Count > 0)
            {
                var action = _pass.Dequeue();
                try { action(); }
                catch (Exception e) { PublisherGuard.Report("a queued SDK action", e); }
            }
        }
        finally { Volatile.Write(ref _drainingThread, -1); }
    }

    protected override void OnApplicationPause(bool paused) => SendSession(paused ? "Session_Pause" : "Session_Resune");

    protected override void OnApplicationQuit() => SendSession("Session_End");

    private static void SendSession(string eventName) =>
        PublisherGuard.Run("the session event " + eventName, () => AttributionSdk.TrackEvent(eventName));

    private sealed class Holder
    {
        public MainThreadDispatcher? Dispatcher;
    }
}
