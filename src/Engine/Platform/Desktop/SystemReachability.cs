using System.Net.NetworkInformation;

namespace Flagfall.Engine;

/// <summary>The desktop's network reachability, from its network interfaces, cheap enough to ask every frame.</summary>
/// <remarks>
/// <para>The first answer is read when the object is made, so a game that starts offline knows it on its first
/// frame. After that <see cref="Current"/> returns the cached answer. The system tells us when an address or a link
/// changes; after such a change, and once the answer is at least <see cref="RefreshInterval"/> old, the interfaces
/// are read again on a thread-pool thread. While nothing changes nothing is read (reading them allocates tens of
/// kilobytes), and nothing runs while nobody asks. Where the system cannot tell us of changes, the interfaces are
/// read every <see cref="RefreshInterval"/> instead.</para>
/// <para>The network counts as reachable when .NET says a network is available or any interface other than loopback
/// is up (or in the unknown state that tunnels and some virtual adapters report). A computer with only a loopback
/// interface is offline, and is seen online again within a refresh once an interface comes up.</para>
/// <para>The environment variable <c>FLAGFALL_NETWORK</c> set to <c>online</c> or <c>offline</c> fixes the answer (for tests).</para>
/// </remarks>
public sealed class SystemReachability : IReachability
{
    public const string OverrideVariable = "FLAGFALL_NETWORK";
    public static readonly TimeSpan RefreshInterval = TimeSpan.FromSeconds(2);

    private readonly IDebugLog _log;
    private readonly Func<NetworkReachability> _probe;
    private readonly TimeProvider _time;
    private readonly Action<Action> _runInBackground;
    private readonly Action _refresh;
    private readonly NetworkReachability? _forced;
    private int _current;
    private long _lastRefresh;
    private int _refreshing;
    private int _failureReported;
    // Whether the system tells us of changes; without it every refresh interval counts as a change.
    private readonly bool _watching;
    private int _changed;

    public SystemReachability(IDebugLog log)
        : this(log, Environment.GetEnvironmentVariable(OverrideVariable), ProbeInterfaces, TimeProvider.System,
            static work => ThreadPool.UnsafeQueueUserWorkItem(static w => w(), work, preferLocal: false), WatchSystemChanges)
    {
    }

    /// <summary>Reads the interfaces every refresh interval while asked (no change notifications).</summary>
    internal SystemReachability(IDebugLog log, string? overrideValue, Func<NetworkReachability> probe, TimeProvider time,
        Action<Action> runInBackground)
        : this(log, overrideValue, probe, time, runInBackground, static _ => false)
    {
    }

    /// <param name="watchChanges">Subscribes its argument to the system's notices of network changes; false when the
    /// system gives none.</param>
    /// <param name="log">Where a refused override is reported.</param>
    /// <param name="overrideValue">The value of FLAGFALL_NETWORK ("online" or "offline" fixes the answer); none asks the interfaces.</param>
    /// <param name="probe">Asks the machine's network interfaces once.</param>
    /// <param name="time">The clock the refresh interval is counted on.</param>
    /// <param name="runInBackground">Runs a probe off the main thread.</param>
    internal SystemReachability(IDebugLog log, string? overrideValue, Func<NetworkReachability> probe, TimeProvider time,
        Action<Action> runInBackground, Func<Action, bool> watchChanges)
    {
        _log = log;
        _probe = probe;
        _time = time;
        _runInBackground = runInBackground;
        _refresh = Refresh;
        _forced = ParseOverride(overrideValue, log);
        if (_forced is { } forced) _current = (int)forced;
        else
        {
            _watching = SafeWatch(watchChanges);
            _current = (int)SafeProbe();
            _lastRefresh = time.GetTimestamp();
        }
    }

    public NetworkReachability Current
    {
        get
        {
            if (_forced is { } forced) return forced;
            if (_watching && Volatile.Read(ref _changed) == 0) return (NetworkReachability)Volatile.Read(ref _current);
            var now = _time.GetTimestamp();
            if (_time.GetElapsedTime(Volatile.Read(ref _lastRefresh), now) >= RefreshInterval
                && Interlocked.CompareExchange(ref _refreshing, 1, 0) == 0)
            {
                // Cleared before the read, so that a change during the read asks for another.
                Volatile.Write(ref _changed, 0);
                Volatile.Write(ref _lastRefresh, now);
                _runInBackground(_refresh);
            }
            return (NetworkReachability)Volatile.Read(ref _current);
        }
    }

    private void Refresh()
    {
        try { Volatile.Write(ref _current, (int)SafeProbe()); }
        finally { Volatile.Write(ref _refreshing, 0); }
    }

    private void OnSystemChange() => Volatile.Write(ref _changed, 1);

    private bool SafeWatch(Func<Action, bool> watchChanges)
    {
        try { return watchChanges(OnSystemChange); }
        catch (Exception e)
        {
            _log.Warning($"network: cannot watch the network for changes ({e.Message}); reading the interfaces every {RefreshInterval.TotalSeconds:0} s");
            return false;
        }
    }

    /// <summary>Subscribes to the system's address and availability changes (a netlink socket on Linux).</summary>
    private static bool WatchSystemChanges(Action onChange)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())) return false;
        NetworkChange.NetworkAddressChanged += (_, _) => onChange();
        NetworkChange.NetworkAvailabilityChanged += (_, _) => onChange();
        return true;
    }

    private NetworkReachability SafeProbe()
    {
        try { return _probe(); }
        catch (Exception e)
        {
            // Better to play on than to freeze the game behind the lost-connection popup for a reason we cannot see.
            if (Interlocked.Exchange(ref _failureReported, 1) == 0)
                _log.Warning($"network: cannot read the network interfaces ({e.Message}); treating the network as reachable");
            return NetworkReachability.ViaLocalAreaNetwork;
        }
    }

    private static NetworkReachability? ParseOverride(string? value, IDebugLog log)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        switch (value.Trim().ToLowerInvariant())
        {
            case "online":
                log.Info($"network: {OverrideVariable}=online, so the network always counts as reachable");
                return NetworkReachability.ViaLocalAreaNetwork;
            case "offline":
                log.Info($"network: {OverrideVariable}=offline, so the network always counts as unreachable");
                return NetworkReachability.NotReachable;
            default:
                log.Warning($"network: {OverrideVariable}=\"{value}\" is neither online nor offline; ignoring it");
                return null;
        }
    }

    /// <summary>Reads the interfaces: a carrier-data answer only when mobile broadband is the sole way out.</summary>
    internal static NetworkReachability ProbeInterfaces()
    {
        bool local = false, carrier = false;
        foreach (var adapter in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (adapter.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
            if (adapter.OperationalStatus is not (OperationalStatus.Up or OperationalStatus.Unknown)) continue;
            if (adapter.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2) carrier = true;
            else if (adapter.OperationalStatus == OperationalStatus.Up || HasAddress(adapter)) local = true;
        }
        if (local) return NetworkReachability.ViaLocalAreaNetwork;
        if (carrier) return NetworkReachability.ViaCarrierDataNetwork;
        return NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ViaLocalAreaNetwork : NetworkReachability.NotReachable;
    }

    // An adapter in the unknown state counts only once it has an address to send from.
    private static bool HasAddress(NetworkInterface adapter) =>
        adapter.GetIPProperties().UnicastAddresses.Any(a => !System.Net.IPAddress.IsLoopback(a.Address));
}
