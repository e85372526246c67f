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
    public double VirtualSeconds { get; init; }
    /// <summary>Managed bytes after a full collection, sampled every thousandth cycle.</summary>
    public IReadOnlyList<long> MemorySamples { get; init; } = [];

    public bool Passed => EarnedUnpaid == 0 && PaidTwice == 0 && PaidUnearned == 0 && Errors == 0 && StuckCycles == 0 &&
                          RewardsOffMainThread == 0 && PaidRewards == EarnedRewards;
}
