using Flagfall.Engine;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Publisher;

/// <summary>Sends the game's events to the analytics service; calls made before the service is ready are held and
/// sent, in the order they were made, once it is.</summary>
/// <remarks>
/// <para>The service answers its readiness check on a thread of its own, and the held calls are sent from there while
/// the main thread may go on making calls. Every call is sent exactly once and in order: a call waits in the held list
/// until the list has been emptied, and the tracker counts as ready only once it is, so no later call can overtake a
/// held one and none is sent twice. A held <see cref="ClearStage"/> sends its attribution milestone when it is made, not
/// again when it is sent.</para>
/// <para>If the readiness check fails the tracker never becomes ready; its held calls are never sent (nor kept
/// growing without end: past 1,024 the oldest go).</para>
/// </remarks>
public sealed class AnalyticsEventTracker : IEventTracker
{
    private const int MaxDeferred = 1024;

    private readonly object _gate = new();
    private readonly List<Action> _onInitialized = new();
    private AnalyticsApp? _app;
    private volatile bool _isInitialized;
    private bool _started;
    private bool _waiting;
    private int _droppedDeferred;

    public bool IsInitialized => _isInitialized;

    /// <summary>The analytics app handle, once the service is ready.</summary>
    internal AnalyticsApp? App => Volatile.Read(ref _app);

    public void Initialize()
    {
        if (_isInitialized)
        {
            PalloraLogger.Warn("Analytics SDK is already initialized!");
            return;
        }
        if (!Pallora.isInitialized)
        {
            if (_waiting) return;
            _waiting = true;
            Pallora.OnPalloraInitialized += Initialize;
            return;
        }
        _waiting = false;
        lock (_gate)
        {
            if (_started) return;
            _started = true;
        }
        AnalyticsSdk.CheckAndFixDependencies(status =>
        {
            if (status == DependencyStatus.Available)
            {
                Volatile.Write(ref _app, AnalyticsSdk.DefaultApp);
                PublisherGuard.Run("the analytics start", OnAnalyticsInitialized);
            }
            else PalloraLogger.Error("Could not resolve all analytics dependencies: " + status);
        });
    }

    public void TryStage(int stageNum, string stageName = "Stage") => Send(() => SendStage("Try", stageNum, stageName));

    public void ClearStage(int stageNum, string stageName = "Stage")
    {
        if (StageMilestones.IsMilestone(stageNum)) AttributionSdk.TrackEvent(string.Format("Stage_{0}", stageNum));
        Send(() => SendStage("Clear", stageNum, stageName));
    }

    public void LogCustomEvent(string eventName, Dictionary<string, string>? parameters = null)
    {
        // The map is the caller's: copy what it holds now, so a later change cannot alter a held event.
        var copy = parameters is null ? null : new List<KeyValuePair<string, string>>(parameters);
        Send(() =>
        {
            if (copy is null) { AnalyticsSdk.LogEvent(eventName); return; }
            var list = new AnalyticsParameter[copy.Count];
            for (var i = 0; i < copy.Count; i++) list[i] = new AnalyticsParameter(copy[i].Key, copy[i].Value);
            AnalyticsSdk.LogEvent(eventName, list);
        });
    }

    public void LogEvent(string eventName, Dictionary<string, object>? parameters = null)
    {
        var copy = parameters is null ? null : new List<KeyValuePair<string, object>>(parameters);
        Send(() =>
        {
            if (copy is null) { AnalyticsSdk.LogEvent(eventName); return; }
            AnalyticsSdk.LogEvent(eventName, Convert(copy));
        });
    }

    /// <summary>Turns a map's entries into the service's parameters: text, floating point (float widened), whole
    /// numbers (32-bit widened); any other type is left out with a warning.</summary>
    internal static AnalyticsParameter[] Convert(IReadOnlyList<KeyValuePair<string, object>> entries)
    {
        var list = new List<AnalyticsParameter>(entries.Count);
        foreach (var (key, value) in entries)
        {
            switch (value)
            {
                case string s: list.Add(new AnalyticsParameter(key, s)); break;
                case double d: list.Add(new AnalyticsParameter(key, d)); break;
                case float f: list.Add(new AnalyticsParameter(key, (double)f)); break;
                case long l: list.Add(new AnalyticsParameter(key, l)); break;
                case int i: list.Add(new AnalyticsParameter(key, (long)i)); break;
                default:
                    PalloraLogger.Warn($"Parameter '{key}' has an unsupported type: {value?.GetType().Name ?? "null"}; it is left out");
                    break;
            }
        }
        return list.ToArray();
    }

    private static void SendStage(string eventName, int stageNum, string stageName) =>
        AnalyticsSdk.LogEvent(eventName, new AnalyticsParameter(stageName, string.Format("{0} {1:000}", stageName, stageNum)));

    private void Send(Action call)
    {
        if (!_isInitialized)
        {
            lock (_gate)
            {
                if (!_isInitialized)
                {
                    if (_onInitialized.Count >= MaxDeferred)
                    {
                        _onInitialized.RemoveAt(0);
                        if (_droppedDeferred++ == 0)
                            PalloraLogger.Warn("Analytics is not ready; the oldest held events are being dropped");
                    }
                    _onInitialized.Add(call);
                    return;
                }
            }
        }
        call();
    }

    /// <summary>Runs on the service's thread once it is ready: hooks ad revenue, logs the app-open event, sends every
    /// held call in order, and only then counts as ready.</summary>
    private void OnAnalyticsInitialized()
    {
        AnalyticsRevenue.Subscribe(this);
        AnalyticsSdk.LogEvent(AnalyticsSdk.AppOpenEvent);
        var batch = new List<Action>();
        while (true)
        {
            lock (_gate)
            {
                if (_onInitialized.Count == 0)
                {
                    _isInitialized = true;
                    return;
                }
                batch.AddRange(_onInitialized);
                _onInitialized.Clear();
            }
            foreach (var call in batch) PublisherGuard.Run("a held analytics event", call);
            batch.Clear();
        }
    }

    /// <summary>Reports one paid ad impression as "ad_impression"; dropped (not held) while the service is not ready.</summary>
    internal void TrackAdRevenue(string adUnitId, string adFormat, string networkName, double revenue)
    {
        if (!_isInitialized) return;
        AnalyticsSdk.LogEvent("ad_impression",
            new AnalyticsParameter("ad_platform", AttributionAdDataSender.AdPlatform),
            new AnalyticsParameter("ad_source", networkName),
            new AnalyticsParameter("ad_unit_name", adUnitId),
            new AnalyticsParameter("ad_format", adFormat),
            new AnalyticsParameter("value", revenue),
            new AnalyticsParameter("currency", "USD"));
    }
}
