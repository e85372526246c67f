using Flagfall.Engine;

namespace Flagfall.Publisher.Vendors;

/// <summary>Our stand-in for the analytics service: a dependency check that completes on a thread of its own, and
/// events that land in the event log (<see cref="EventLogFile"/>).</summary>
/// <remarks>
/// <para>Per runtime. The check's answer and latency are set with <see cref="Configure"/> (by default every dependency
/// is available after 0.5 s); the latency runs on the runtime's real-time clock (virtual in a headless run), and the
/// answer is delivered on a worker thread, as the real service does.</para>
/// <para><see cref="LogEvent"/> is safe from any thread.</para>
/// </remarks>
public static class AnalyticsSdk
{
    /// <summary>The name of the service's predefined app-open event.</summary>
    public const string AppOpenEvent = "app_open";

    public const string ServiceName = "analytics";

    private static readonly RuntimeSlot<State> _state = new(() => new State());

    /// <summary>Sets what this runtime's dependency check answers and after how many seconds of real time.</summary>
    public static void Configure(DependencyStatus status, double latencySeconds = 0.5)
    {
        var s = _state.Value;
        s.Status = status;
        s.LatencySeconds = Math.Max(0, latencySeconds);
    }

    /// <summary>The app handle, once a dependency check has found everything available.</summary>
    public static AnalyticsApp? DefaultApp => Volatile.Read(ref _state.Value.App);

    /// <summary>Starts the dependency check; <paramref name="completed"/> runs once, on a worker thread.</summary>
    public static void CheckAndFixDependencies(Action<DependencyStatus> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        var runtime = Runtime.Current;
        var s = _state.Get(runtime);
        var status = s.Status;
        runtime.MainThread.Delay(s.LatencySeconds).ContinueWith(_ =>
        {
            if (status == DependencyStatus.Available)
                Interlocked.CompareExchange(ref s.App, new AnalyticsApp(), null);
            completed(status);
        }, CancellationToken.None, TaskContinuationOptions.RunContinuationsAsynchronously, TaskScheduler.Default);
    }

    /// <summary>Sends one event with its parameters, in order.</summary>
    public static void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        var s = _state.Value;
        lock (s.Sent) EventLogFile.Keep(s.Sent, (name, parameters));
        EventLogFile.Current.Write(ServiceName, name,
            parameters.Length == 0 ? null : parameters.Select(p => new KeyValuePair<string, object?>(p.Name, p.Value)));
    }

    /// <summary>The latest events this runtime's service received (at least 512), in order, for tests and diagnostics.</summary>
    public static IReadOnlyList<(string Name, AnalyticsParameter[] Parameters)> Sent
    {
        get
        {
            var s = _state.Value;
            lock (s.Sent) return s.Sent.ToArray();
        }
    }

    private sealed class State
    {
        public DependencyStatus Status = DependencyStatus.Available;
        public double LatencySeconds = 0.5;
        public AnalyticsApp? App;
        public readonly List<(string, AnalyticsParameter[])> Sent = new();
    }
}
