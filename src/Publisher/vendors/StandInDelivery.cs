using Flagfall.Engine;

namespace Flagfall.Publisher.Vendors;

/// <summary>How a stand-in hands a callback to its subscribers: on the configured thread, sometimes twice, sometimes
/// late, as its options say; and the seeded dice behind every such choice.</summary>
internal sealed class StandInDelivery
{
    private readonly Runtime _runtime;
    private readonly AdStandInOptions _options;
    private readonly Random _random;
    private readonly object _gate = new();
    private int _inFlight;

    public StandInDelivery(Runtime runtime, AdStandInOptions options, int salt)
    {
        _runtime = runtime;
        _options = options;
        _random = new Random(unchecked(options.Seed * 7919 + salt));
        Clock = SdkClock.Of(runtime);
    }

    public Runtime Runtime => _runtime;
    public AdStandInOptions Options => _options;
    public SdkClock Clock { get; }

    /// <summary>Callbacks handed to a worker thread that have not finished yet.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    public double NextDouble()
    {
        lock (_gate) return _random.NextDouble();
    }

    /// <summary>True with probability <paramref name="chance"/>.</summary>
    public bool Roll(double chance) => chance > 0 && NextDouble() < chance;

    public double Between(double min, double max) => max <= min ? Math.Max(0, min) : min + (max - min) * NextDouble();

    /// <summary>Delivers <paramref name="callback"/> with the configured faults (doubled, late) on the configured thread.</summary>
    public void Deliver(Action callback)
    {
        var times = Roll(_options.RepeatedCallbackRate) ? 2 : 1;
        for (var i = 0; i < times; i++)
        {
            if (Roll(_options.LateCallbackRate)) Clock.AfterRealtime(_options.LateCallbackDelay, () => Dispatch(callback, PickThread()));
            else Dispatch(callback, PickThread());
        }
    }

    /// <summary>Delivers <paramref name="callback"/> once, at once, on the configured thread (no doubling, no delay).</summary>
    public void DeliverOnce(Action callback) => Dispatch(callback, PickThread());

    /// <summary>Delivers <paramref name="callback"/> once on a worker thread that carries the runtime.</summary>
    public void DeliverOnWorker(Action callback) => Dispatch(callback, AdCallbackThread.WorkerThread);

    private AdCallbackThread PickThread()
    {
        var thread = _options.CallbackThread;
        if (thread != AdCallbackThread.Random) return thread;
        lock (_gate) return (AdCallbackThread)_random.Next(3);
    }

    private void Dispatch(Action callback, AdCallbackThread thread)
    {
        switch (thread)
        {
            case AdCallbackThread.WorkerThread:
                Interlocked.Increment(ref _inFlight);
                Task.Run(() => RunGuarded(callback));
                break;
            case AdCallbackThread.DetachedThread:
                Interlocked.Increment(ref _inFlight);
                // Unsafe: the worker starts without the game's execution context, as a service's own thread would.
                ThreadPool.UnsafeQueueUserWorkItem(static s => s.Delivery.RunGuarded(s.Callback), (Delivery: this, Callback: callback), preferLocal: false);
                break;
            default:
                // Posted, never run inline: a callback does not re-enter the call that caused it.
                _runtime.MainThread.Run(callback);
                break;
        }
    }

    private void RunGuarded(Action callback)
    {
        try { callback(); }
        catch (Exception e)
        {
            // A subscriber's failure must not take the service's thread down; it is reported like any game failure.
            try { _runtime.ReportException(e); } catch (Exception) { /* a failing log has nowhere left to report */ }
        }
        finally { Interlocked.Decrement(ref _inFlight); }
    }
}
