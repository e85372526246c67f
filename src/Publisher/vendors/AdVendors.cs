using Flagfall.Engine;

namespace Flagfall.Publisher.Vendors;

/// <summary>The ad services of a runtime (ad mediation, header bidding, audio ads, billboards, social) and the
/// options their stand-ins run with.</summary>
/// <remarks>
/// <para>Choose the options with <see cref="Configure(AdStandInOptions)"/> before the SDK starts (the App does it
/// from its command line); each service is created on first use with the options of that moment. Tests may put a
/// service of their own in place with the <c>Use</c> members.</para>
/// <para>Per runtime; reached from the main thread. The ad types keep the services they were built with, so their
/// callbacks never need to find the runtime again.</para>
/// </remarks>
public static class AdVendors
{
    private static readonly RuntimeSlot<State> _state = new(() => new State());

    /// <summary>The options of the current runtime's stand-ins (<see cref="AdStandInOptions.Fill"/> unless configured).</summary>
    public static AdStandInOptions Options => _state.Value.Options;

    /// <summary>Sets the options of the current runtime's stand-ins; services already created are replaced.</summary>
    public static void Configure(AdStandInOptions options) => Configure(Runtime.Current, options);

    public static void Configure(Runtime runtime, AdStandInOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _state.Set(runtime, new State { Options = options });
    }

    public static IAdMediation Mediation => Get(s => s.Mediation ??= new AdMediationStandIn(Runtime.Current, s.Options));
    public static IHeaderBidding HeaderBidding => Get(s => s.HeaderBidding ??= new HeaderBiddingStandIn(Runtime.Current, s.Options));
    public static IAudioAdSdk AudioAds => Get(s => s.AudioAds ??= new AudioAdSdkStandIn(Runtime.Current, s.Options));
    public static IInGameAdSdk InGameAds => Get(s => s.InGameAds ??= new InGameAdSdkStandIn(Runtime.Current, s.Options));
    public static ISocialSdk Social => Get(s => s.Social ??= new SocialSdkStandIn(Runtime.Current, s.Options));
    public static IAdNetworkBridge AdNetworkBridge => Get(s => s.AdNetworkBridge ??= new DesktopAdNetworkBridge());

    public static void Use(IAdMediation mediation) => _state.Value.Mediation = mediation;
    public static void Use(IHeaderBidding headerBidding) => _state.Value.HeaderBidding = headerBidding;
    public static void Use(IAudioAdSdk audioAds) => _state.Value.AudioAds = audioAds;
    public static void Use(IInGameAdSdk inGameAds) => _state.Value.InGameAds = inGameAds;
    public static void Use(ISocialSdk social) => _state.Value.Social = social;
    public static void Use(IAdNetworkBridge bridge) => _state.Value.AdNetworkBridge = bridge;

    private static T Get<T>(Func<State, T> get)
    {
        var s = _state.Value;
        lock (s) return get(s);
    }

    private sealed class State
    {
        public AdStandInOptions Options = AdStandInOptions.Fill;
        public IAdMediation? Mediation;
        public IHeaderBidding? HeaderBidding;
        public IAudioAdSdk? AudioAds;
        public IInGameAdSdk? InGameAds;
        public ISocialSdk? Social;
        public IAdNetworkBridge? AdNetworkBridge;
    }
}
