namespace Flagfall.Publisher.Vendors;

/// <summary>How the ad stand-ins behave: fill, latency, faults and the thread their callbacks arrive on.</summary>
/// <remarks>
/// <para>One record serves every ad stand-in (mediation, header bidding, audio ads, billboards). Latencies are
/// seconds of the runtime's real-time clock (virtual in a headless run or a test), so a stepped run sees the same
/// sequence as a played one. Rates are probabilities from 0 to 1, drawn from a generator seeded by <see cref="Seed"/>.</para>
/// <para>Select the options for a runtime with <see cref="AdVendors.Configure(Engine.Runtime, AdStandInOptions)"/> before the SDK starts.</para>
/// </remarks>
public sealed record AdStandInOptions
{
    /// <summary>False switches ads off for the run: no ad type is created and the game hides its video buttons.</summary>
    public bool AdsEnabled { get; init; } = true;

    /// <summary>Real seconds the mediation service takes to initialise before it reports back.</summary>
    public double InitializeLatency { get; init; } = 0.25;

    /// <summary>Share of load requests that get an ad (the rest report no fill).</summary>
    public double FillRate { get; init; } = 1.0;

    /// <summary>Share of load requests that fail with a network error (drawn before the fill).</summary>
    public double LoadFailureRate { get; init; }

    public double MinLoadLatency { get; init; } = 0.3;
    public double MaxLoadLatency { get; init; } = 0.8;

    /// <summary>Share of shows of a loaded full-screen ad that fail to display.</summary>
    public double DisplayFailureRate { get; init; }

    /// <summary>Share of callbacks delivered twice.</summary>
    public double RepeatedCallbackRate { get; init; }

    /// <summary>Share of callbacks delivered <see cref="LateCallbackDelay"/> seconds late.</summary>
    public double LateCallbackRate { get; init; }

    public double LateCallbackDelay { get; init; } = 1.5;

    /// <summary>Without a presenter: share of full-screen ads the (simulated) player closes before the end.</summary>
    public double EarlyCloseRate { get; init; }

    public RewardTiming RewardTiming { get; init; } = RewardTiming.BeforeHidden;

    public AdCallbackThread CallbackThread { get; init; } = AdCallbackThread.WorkerThread;

    /// <summary>Real seconds an interstitial runs before it may be closed as watched.</summary>
    public float InterstitialSeconds { get; init; } = 5f;

    /// <summary>Real seconds a rewarded ad runs before its reward is earned.</summary>
    public float RewardedSeconds { get; init; } = 10f;

    /// <summary>Real seconds an audio ad plays.</summary>
    public float AudioAdSeconds { get; init; } = 15f;

    /// <summary>Real seconds between refreshes of a loaded banner (0: it never refreshes). Each refresh loads a new ad,
    /// which may fail as any load may: the banner then reports a load failure and is off screen until it is made again.</summary>
    public double BannerRefreshSeconds { get; init; }

    /// <summary>Share of header-bidding requests that come back with an error.</summary>
    public double BidFailureRate { get; init; }

    /// <summary>Revenue of one full-screen impression in US dollars (a banner earns a tenth of it).</summary>
    public double RevenuePerImpression { get; init; } = 0.012;

    public int Seed { get; init; } = 1;

    /// <summary>Every ad fills and shows, callbacks arrive once on a worker thread, the reward before the hidden callback.</summary>
    public static AdStandInOptions Fill => new();

    /// <summary>A bad network day: no fill, load and display failures, doubled and late callbacks on any thread,
    /// rewards before or after the hidden callback.</summary>
    public static AdStandInOptions Flaky => new()
    {
        FillRate = 0.6,
        LoadFailureRate = 0.15,
        MinLoadLatency = 0.2,
        MaxLoadLatency = 3.0,
        DisplayFailureRate = 0.1,
        RepeatedCallbackRate = 0.2,
        LateCallbackRate = 0.2,
        RewardTiming = RewardTiming.Random,
        CallbackThread = AdCallbackThread.Random,
        BidFailureRate = 0.3,
        InitializeLatency = 1.0,
        BannerRefreshSeconds = 30,
    };

    /// <summary>Ads switched off: the services still start (consent, trackers), but no ad type is created.</summary>
    public static AdStandInOptions Off => new() { AdsEnabled = false, FillRate = 0 };

    /// <summary>The preset named <paramref name="name"/> ("fill", "flaky" or "off", any case), or none.</summary>
    public static AdStandInOptions? FromName(string? name) => name?.Trim().ToLowerInvariant() switch
    {
        "fill" => Fill,
        "flaky" => Flaky,
        "off" => Off,
        _ => null,
    };
}
