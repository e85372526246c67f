using Flagfall.Engine;

namespace Flagfall.Publisher.Vendors;

/// <summary>Plays many rewarded-ad cycles against the mediation stand-in with random faults and checks that every
/// earned reward is paid exactly once and nothing else is paid, that the banner is where the game last asked for it,
/// and that the audio ad follows the closed interstitials.</summary>
/// <remarks>
/// <para>A cycle: wait (on the virtual clock) until a rewarded ad is ready, ask for an interstitial (the pacing decides),
/// show the rewarded ad with a reward that notes its cycle, and wait until the show has ended (its after-show event).
/// The stand-in plays each ad out by itself; the simulated player closes some early. Faults: no fill, load and display
/// failures, doubled and late callbacks, callbacks on worker threads with and without the runtime, rewards before and
/// after the hidden callback.</para>
/// <para>The banner runs beside it: before some cycles the game shows or hides it, and its load failures re-create it.
/// After every cycle the banner must report what the game last asked for and must not be on screen while hidden; at
/// the end a banner the game wants must come back on screen. The audio ad plays after closed interstitials (every
/// second close, retried on the next one when it has no ad): it must play, and never more often than every second
/// close.</para>
/// <para>At the end the soak waits for every callback still on its way, then compares what each show earned (the
/// stand-in's record) with what it paid. Memory is sampled after a full collection every thousand cycles.</para>
/// </remarks>
public static class AdSoak
{
    private const string RewardedUnit = "5a0c000000000002";
    private const string InterstitialUnit = "5a0c000000000001";
    private const string BannerUnit = "5a0c000000000003";
    private const double ShowBannerChance = 0.15;
    private const double HideBannerChance = 0.15;
    private const double FrameSeconds = 0.05;
    private const double CycleBoundSeconds = 3_600;

    /// <summary>The fault mix of the soak: every fault on, with short ads and a banner that refreshes every 5 s so that
    /// a cycle takes seconds of virtual time and the banner fails to load now and then.</summary>
    public static AdStandInOptions Faults(int seed, AdCallbackThread thread = AdCallbackThread.Random) => new()
    {
        Seed = seed,
        InitializeLatency = 0.1,
        FillRate = 0.7,
        LoadFailureRate = 0.1,
        MinLoadLatency = 0.05,
        MaxLoadLatency = 1.0,
        DisplayFailureRate = 0.1,
        RepeatedCallbackRate = 0.25,
        LateCallbackRate = 0.25,
        LateCallbackDelay = 3.0,
        EarlyCloseRate = 0.2,
        RewardTiming = RewardTiming.Random,
        CallbackThread = thread,
        InterstitialSeconds = 0.5f,
        RewardedSeconds = 1.0f,
        AudioAdSeconds = 2.0f,
        BannerRefreshSeconds = 5,
    };

    /// <param name="cycles">how many rewarded cycles to play.</param>
    /// <param name="options">the stand-in's faults (see <see cref="Faults"/>).</param>
    /// <param name="progress">called after every thousandth cycle with the cycles done.</param>
    public static AdSoakReport Run(int cycles, AdStandInOptions options, Action<int>? progress = null)
    {
        var log = new CountingLog();
        var headless = PlatformServices.Headless(options.Seed);
        var services = new PlatformServices
        {
            Log = log, Clock = headless.Clock, Random = headless.Random, Reachability = headless.Reachability,
            Haptics = headless.Haptics, Urls = headless.Urls, Preferences = headless.Preferences, App = headless.App,
        };
        using var runtime = new Runtime(new RuntimeOptions { Services = services });
        PalloraSettings.Use(new PalloraSettings
        {
            logLevel = LogLevel.Warning,
            adSettings = new AdSettings
            {
                AOS_IS_AdUnitID = InterstitialUnit,
                AOS_RV_AdUnitID = RewardedUnit,
                AOS_BN_AdUnitID = BannerUnit,
                AOS_AudioAdApiKey = "soak-audio",
                showBannerOnLoad = true,
                showAudioAdAfterInterstitial = true,
                audioAdInterstitialCount = 2,
                initializeInGameAdAtStartup = false,
                adInitializationDelay = 0.1f,
            },
        });
        AdVendors.Configure(options);
        var mediation = (AdMediationStandIn)AdVendors.Mediation;
        var mainThread = Environment.CurrentManagedThreadId;

        var loadFailures = 0;
        var displayFailures = 0;
        mediation.Rewarded.OnAdLoadFailedEvent += (_, _) => Interlocked.Increment(ref loadFailures);
        mediation.Rewarded.OnAdDisplayFailedEvent += (_, _, _) => Interlocked.Increment(ref displayFailures);
        var bannerLoadFailures = 0;
        var bannerLoads = 0;
        mediation.Banner.OnAdLoadFailedEvent += (_, _) => Interlocked.Increment(ref bannerLoadFailures);
        mediation.Banner.OnAdLoadedEvent += (_, _) => Interlocked.Increment(ref bannerLoads);
        // Closed interstitials, each once however often its close was reported.
        var closed = new HashSet<long>();
        mediation.Interstitial.OnAdHiddenEvent += (_, info) =>
        {
            lock (closed) closed.Add(info.ImpressionId);
        };

        mediation.InitializeSdk();
        Step(runtime, mediation, () => mediation.IsInitialized, 10);
        AdsManager.Initialize(AdType.All);
        Step(runtime, mediation, () => AdsManager.CurrentRewarded is not null && AdsManager.CurrentAudioAd?.AdUnit is not null, 30);
        var bannerCreatedAtStart = mediation.BannersCreated;

        var afterRewarded = 0;
        var interstitials = 0;
        AdsManager.OnAfterRewarded += () => afterRewarded++;
        AdsManager.OnBeforeInterstitial += () => interstitials++;

        // Per cycle: the impression it showed (0 when refused) and how often its reward ran.
        var impressions = new long[cycles];
        var paid = new int[cycles];
        var earnedBy = new bool[cycles];
        var current = -1;
        mediation.OnRewardEarned += impression =>
        {
            if (current >= 0 && impressions[current] == impression) earnedBy[current] = true;
        };
        var offMain = 0;
        var refused = 0;
        var stuck = 0;
        var memory = new List<long>();
        var random = new Random(options.Seed);
        var bannerWanted = true;
        int bannerShows = 0, bannerHides = 0, bannerWrong = 0, bannerWhileHidden = 0, bannerOnScreen = 0;
        for (var cycle = 0; cycle < cycles; cycle++)
        {
            var roll = random.NextDouble();
            if (roll < ShowBannerChance)
            {
                AdsManager.ShowBanner();
                bannerWanted = true;
                bannerShows++;
            }
            else if (roll < ShowBannerChance + HideBannerChance)
            {
                AdsManager.HideBanner();
                bannerWanted = false;
                bannerHides++;
            }

            if (!Step(runtime, mediation, AdsManager.IsRewardedReady, CycleBoundSeconds))
            {
                stuck++;
                Console.Error.WriteLine($"stuck waiting for an ad at cycle {cycle}: backing off {AdsManager.CurrentRewarded?.IsBackingOff}, retry {AdsManager.CurrentRewarded?.RetryAttempt}, in flight {mediation.CallbacksInFlight}, timers {SdkClock.Of(runtime).Pending}");
                continue;
            }
            AdsManager.ShowInterstitial();
            var afterBefore = afterRewarded;
            var c = cycle;
            var shown = AdsManager.ShowRewarded(() =>
            {
                paid[c]++;
                if (Environment.CurrentManagedThreadId != mainThread) offMain++;
            });
            if (!shown) { refused++; continue; }
            impressions[cycle] = mediation.LastImpressionId;
            current = cycle;
            // The show ends with its after-show event; an interstitial asked for above ends on its own.
            if (!Step(runtime, mediation, () => afterRewarded > afterBefore, CycleBoundSeconds))
            {
                stuck++;
                Console.Error.WriteLine($"stuck waiting for the close at cycle {cycle}: impression {impressions[cycle]}, in flight {mediation.CallbacksInFlight}, timers {SdkClock.Of(runtime).Pending}");
            }
            if (AdsManager.IsBannerDisplayed() != bannerWanted) bannerWrong++;
            var onScreen = mediation.IsBannerOnScreen(BannerUnit);
            if (onScreen && !bannerWanted) bannerWhileHidden++;
            if (onScreen) bannerOnScreen++;
            if ((cycle + 1) % 1000 == 0)
            {
                memory.Add(GC.GetTotalMemory(forceFullCollection: true));
                progress?.Invoke(cycle + 1);
            }
        }

        // Late and doubled callbacks still on their way: let them all land.
        for (var i = 0; i < 20; i++)
        {
            runtime.StepSeconds(CycleBoundSeconds / 360);
            SpinWait.SpinUntil(() => mediation.CallbacksInFlight == 0, 2000);
        }
        runtime.Step(FrameSeconds);
        // The banner the game last asked for comes back on screen, whatever failed on its way.
        var bannerLost = bannerWanted && !Step(runtime, mediation, () => mediation.IsBannerOnScreen(BannerUnit), 60) ? 1 : 0;
        int closes;
        lock (closed) closes = closed.Count;
        var audio = AdsManager.CurrentAudioAd;
        var audioPlays = (audio?.AdUnit as AudioLogoAdUnitStandIn)?.Plays ?? 0;

        int earned = 0, paidTotal = 0, twice = 0, unpaid = 0, unearned = 0;
        for (var i = 0; i < cycles; i++)
        {
            var didEarn = earnedBy[i];
            if (didEarn) earned++;
            paidTotal += paid[i];
            if (paid[i] > 1) twice++;
            if (didEarn && paid[i] == 0) unpaid++;
            if (!didEarn && paid[i] > 0) unearned++;
        }

        return new AdSoakReport
        {
            Cycles = cycles,
            RewardedShows = impressions.Count(i => i != 0),
            RefusedShows = refused,
            EarnedRewards = earned,
            PaidRewards = paidTotal,
            PaidTwice = twice,
            EarnedUnpaid = unpaid,
            PaidUnearned = unearned,
            RewardsOffMainThread = offMain,
            InterstitialShows = interstitials,
            AfterRewarded = afterRewarded,
            LoadFailures = loadFailures,
            DisplayFailures = displayFailures,
            Errors = log.Errors,
            StuckCycles = stuck,
            BannerShowRequests = bannerShows,
            BannerHideRequests = bannerHides,
            BannerLoads = bannerLoads,
            BannerLoadFailures = bannerLoadFailures,
            BannerRecreations = mediation.BannersCreated - bannerCreatedAtStart,
            BannerOnScreenCycles = bannerOnScreen,
            BannerWrongState = bannerWrong,
            BannerShownWhileHidden = bannerWhileHidden,
            BannerLost = bannerLost,
            InterstitialCloses = closes,
            AudioAdPlays = audioPlays,
            AudioAdCloseCount = audio?.ShownCount ?? 0,
            VirtualSeconds = runtime.Time.RealtimeSinceStartup,
            MemorySamples = memory,
        };
    }

    /// <summary>Steps 50 ms frames until <paramref name="done"/> holds or <paramref name="boundSeconds"/> of virtual time
    /// pass; callbacks on worker threads get a moment to land between frames.</summary>
    private static bool Step(Runtime runtime, AdMediationStandIn mediation, Func<bool> done, double boundSeconds)
    {
        var end = runtime.Time.RealtimeSinceStartup + boundSeconds;
        while (!done())
        {
            if (runtime.Time.RealtimeSinceStartup > end) return false;
            // The virtual clock must not run ahead of callbacks still on worker threads: in the game a frame lasts
            // long enough for them; here a frame takes microseconds. Wait (a second at most) for them to land.
            if (mediation.CallbacksInFlight > 0) SpinWait.SpinUntil(() => mediation.CallbacksInFlight == 0, 1000);
            runtime.Step(FrameSeconds);
        }
        return true;
    }

    /// <summary>A debug log that keeps counts, not lines (a long soak must not grow its log).</summary>
    private sealed class CountingLog : IDebugLog
    {
        private int _errors;
        public int Errors => Volatile.Read(ref _errors);
        public string? FirstError { get; private set; }
        public void Info(string message) { }
        public void Warning(string message) { }
        public void Error(string message)
        {
            if (Interlocked.Increment(ref _errors) == 1) FirstError = message;
        }
    }
}
