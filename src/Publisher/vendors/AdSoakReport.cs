namespace Flagfall.Publisher.Vendors;

/// <summary>What an ad soak counted.</summary>
public sealed record AdSoakReport
{
    public int Cycles { get; init; }
    public int RewardedShows { get; init; }
    public int RefusedShows { get; init; }
    public int EarnedRewards { get; init; }
    public int PaidRewards { get; init; }
    /// <summary>Shows whose reward was paid more than once.</summary>
    public int PaidTwice { get; init; }
    /// <summary>Shows that earned a reward that was never paid.</summary>
    public int EarnedUnpaid { get; init; }
    /// <summary>Shows paid without having earned (closed early, failed, refused).</summary>
    public int PaidUnearned { get; init; }
    public int RewardsOffMainThread { get; init; }
    public int InterstitialShows { get; init; }
    public int AfterRewarded { get; init; }
    public int LoadFailures { get; init; }
    public int DisplayFailures { get; init; }
    public int Errors { get; init; }
    /// <summary>Cycles that did not end within their bound (a deadlock or a lost callback).</summary>
    public int StuckCycles { get; init; }
    public int BannerShowRequests { get; init; }
    public int BannerHideRequests { get; init; }
    public int BannerLoads { get; init; }
    public int BannerLoadFailures { get; init; }
    /// <summary>Banners made again after the first (each load failure re-creates it).</summary>
    public int BannerRecreations { get; init; }
    /// <summary>Cycles that ended with the banner on screen.</summary>
    public int BannerOnScreenCycles { get; init; }
    /// <summary>Cycles after which the banner did not report what the game last asked for.</summary>
    public int BannerWrongState { get; init; }
    /// <summary>Cycles that ended with the banner on screen although the game had hidden it.</summary>
    public int BannerShownWhileHidden { get; init; }
    /// <summary>1 when the banner the game wanted at the end never came back on screen.</summary>
    public int BannerLost { get; init; }
    /// <summary>Interstitials closed, each counted once.</summary>
    public int InterstitialCloses { get; init; }
    public int AudioAdPlays { get; init; }
    /// <summary>The closes the audio ad counted (it takes back a close at which it had nothing to play).</summary>
    public int AudioAdCloseCount { get; init; }
    public double VirtualSeconds { get; init; }
    /// <summary>Managed bytes after a full collection, sampled every thousandth cycle.</summary>
    public IReadOnlyList<long> MemorySamples { get; init; } = [];

    /// <summary>The audio ad played after closed interstitials, never more often than every second close, and counted
    /// no close twice.</summary>
    public bool AudioAdFollowedCloses => InterstitialCloses < 2 || (AudioAdPlays > 0 && AudioAdPlays <= (InterstitialCloses + 1) / 2 &&
                                                                    AudioAdCloseCount <= InterstitialCloses);

    public bool BannerKept => BannerWrongState == 0 && BannerShownWhileHidden == 0 && BannerLost == 0;

    public bool Passed => EarnedUnpaid == 0 && PaidTwice == 0 && PaidUnearned == 0 && Errors == 0 && StuckCycles == 0 &&
                          RewardsOffMainThread == 0 && PaidRewards == EarnedRewards && BannerKept && AudioAdFollowedCloses;
}
