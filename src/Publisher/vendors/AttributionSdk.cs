using Flagfall.Engine;

namespace Flagfall.Publisher.Vendors;

/// <summary>Our stand-in for the attribution service: started with its two keys on its scene object, it records
/// events, ad revenue and the user id in the event log (<see cref="EventLogFile"/>).</summary>
/// <remarks>
/// <para>Per runtime; safe from any thread. Before <see cref="Initialize"/> (or after its object is gone) it drops what
/// it is given, as the real service does, and says so in one line the first time.</para>
/// <para>The keys are held only to start the service; they are never logged or written to the event log.</para>
/// </remarks>
public static class AttributionSdk
{
    public const string ServiceName = "attribution";

    // Test credentials of the stand-in, used when the build is given none; the real service would refuse them.
    internal const string TestApiKey = "flagfalltest000000";
    internal const string TestSecretKey = "00000000000000000000000000000000";

    private static readonly RuntimeSlot<State> _state = new(() => new State());

    /// <summary>True while the service runs (initialised, and its object exists).</summary>
    public static bool IsInitialized => Volatile.Read(ref _state.Value.Started) && AttributionSdkComponent.Instance is not null;

    /// <summary>Starts the service with the account key and secret; needs its scene object.</summary>
    public static void Initialize(string apiKey, string secretKey)
    {
        var s = _state.Value;
        if (AttributionSdkComponent.Instance is null)
        {
            Runtime.Current.Log.Warning("attribution: no " + AttributionSdkComponent.ObjectName + "; the service does not start");
            return;
        }
        s.UsesTestKeys = apiKey == TestApiKey;
        Volatile.Write(ref s.Started, !string.IsNullOrEmpty(apiKey) && !string.IsNullOrEmpty(secretKey));
        if (IsInitialized) EventLogFile.Current.Write(ServiceName, "(started)", s.UsesTestKeys ? [new("keys", "test")] : null);
    }

    /// <summary>Registers the app for the platform's ad-network attribution.</summary>
    public static void RegisterAppForAdNetworkAttribution()
    {
        if (Accepting("ad-network registration")) Volatile.Write(ref _state.Value.RegisteredForAdNetworks, true);
    }

    public static bool RegisteredForAdNetworks => Volatile.Read(ref _state.Value.RegisteredForAdNetworks);

    /// <summary>Sends an event with its attributes (strings or numbers), as given.</summary>
    public static void TrackEvent(string eventName, IReadOnlyDictionary<string, object>? attributes = null)
    {
        if (!Accepting("event " + eventName)) return;
        Record(eventName, attributes?.Select(a => new KeyValuePair<string, object?>(a.Key, a.Value)).ToArray());
    }

    /// <summary>Records the revenue of one paid ad impression.</summary>
    public static void TrackAdRevenue(AttributionAdRevenue revenue)
    {
        ArgumentNullException.ThrowIfNull(revenue);
        if (!Accepting("ad revenue")) return;
        KeyValuePair<string, object?>[] attributes =
        [
            new("ad_platform", revenue.AdPlatform), new("currency", revenue.Currency), new("revenue", revenue.Revenue),
            new("ad_unit", revenue.AdUnitId), new("network", revenue.NetworkName), new("placement", revenue.Placement),
        ];
        Record("(ad revenue)", string.IsNullOrEmpty(revenue.AdType) ? attributes : [.. attributes, new("ad_type", revenue.AdType)]);
    }

    /// <summary>Sets the id the service reports the user under.</summary>
    public static void SetCustomUserId(string userId)
    {
        var s = _state.Value;
        Volatile.Write(ref s.CustomUserId, userId);
        if (Accepting("custom user id")) Record("(custom user id)", [new("user_id", userId)]);
    }

    public static string? CustomUserId => Volatile.Read(ref _state.Value.CustomUserId);

    /// <summary>The latest events the service accepted (at least 512), with their attributes, for tests and diagnostics.</summary>
    public static IReadOnlyList<(string Name, KeyValuePair<string, object?>[] Attributes)> Sent
    {
        get
        {
            var s = _state.Value;
            lock (s.Sent) return s.Sent.ToArray();
        }
    }

    internal static void Stop(Runtime runtime) => Volatile.Write(ref _state.Get(runtime).Started, false);

    private static bool Accepting(string what)
    {
        if (IsInitialized) return true;
        var s = _state.Value;
        if (Interlocked.Exchange(ref s.DropReported, 1) == 0)
            Runtime.Current.Log.Info("attribution: not started; " + what + " dropped (later ones are dropped quietly)");
        return false;
    }

    private static void Record(string name, KeyValuePair<string, object?>[]? attributes)
    {
        var s = _state.Value;
        lock (s.Sent) EventLogFile.Keep(s.Sent, (name, attributes ?? []));
        EventLogFile.Current.Write(ServiceName, name, attributes is { Length: > 0 } ? attributes : null);
    }

    private sealed class State
    {
        public bool Started;
        public bool UsesTestKeys;
        public bool RegisteredForAdNetworks;
        public string? CustomUserId;
        public int DropReported;
        public readonly List<(string, KeyValuePair<string, object?>[])> Sent = new();
    }
}
