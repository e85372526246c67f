using System.Diagnostics;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Bench;

/// <summary>The ad soak: 10,000 rewarded-ad cycles against the mediation stand-in with every fault on (no fill, load
/// and display failures, doubled and late callbacks, callbacks on worker threads, rewards before and after the close),
/// the banner shown, hidden and re-created beside them and the audio ad after closed interstitials; prints its counts
/// and managed memory, and fails unless every earned reward was paid exactly once, nothing else was paid, the banner
/// was where the game asked for it, the audio ad followed the closes, nothing threw, no cycle hung, and memory stayed
/// flat after the first thousand cycles.</summary>
/// <remarks>Options: <c>--cycles N</c> (default 10,000), <c>--seed N</c> (default 1).</remarks>
public static class AdSoakBench
{
    // Flat: what the SDK holds may move by this much between cycle 1,000 and the end.
    private const long FlatBytes = 512 * 1024;

    public static int Run(string[] args)
    {
        var cycles = Option(args, "--cycles", 10_000);
        var seed = Option(args, "--seed", 1);
        Console.WriteLine($"adsoak: {cycles:N0} rewarded cycles, seed {seed}, every fault on, callbacks on the main thread and on worker threads with and without the runtime");
        var clock = Stopwatch.StartNew();
        var report = AdSoak.Run(cycles, AdSoak.Faults(seed), done => Console.WriteLine($"  {done,7:N0} cycles, {GC.GetTotalMemory(false) / 1024.0:N0} KiB managed, {clock.Elapsed.TotalSeconds:F1} s"));
        clock.Stop();
        Console.WriteLine($"  rewarded shows {report.RewardedShows:N0}, refused {report.RefusedShows:N0}, interstitials {report.InterstitialShows:N0}, after-rewarded events {report.AfterRewarded:N0}");
        Console.WriteLine($"  load failures {report.LoadFailures:N0}, display failures {report.DisplayFailures:N0} (as reported, doubled ones counted twice)");
        Console.WriteLine($"  rewards earned {report.EarnedRewards:N0}, paid {report.PaidRewards:N0}; paid twice {report.PaidTwice}, earned but unpaid {report.EarnedUnpaid}, paid unearned {report.PaidUnearned}, paid off the main thread {report.RewardsOffMainThread}");
        Console.WriteLine($"  banner: {report.BannerShowRequests:N0} shows and {report.BannerHideRequests:N0} hides asked, {report.BannerLoads:N0} loads, {report.BannerLoadFailures:N0} load failures, {report.BannerRecreations:N0} re-created, on screen after {report.BannerOnScreenCycles:N0} cycles; wrong state {report.BannerWrongState}, on screen while hidden {report.BannerShownWhileHidden}, lost at the end {report.BannerLost} ({(report.BannerKept ? "kept" : "NOT kept")})");
        Console.WriteLine($"  audio ad: {report.AudioAdPlays:N0} plays after {report.InterstitialCloses:N0} closed interstitials (at most {(report.InterstitialCloses + 1) / 2:N0}), closes counted {report.AudioAdCloseCount:N0} ({(report.AudioAdFollowedCloses ? "as it should" : "NOT as it should")})");
        Console.WriteLine($"  errors logged {report.Errors}, stuck cycles {report.StuckCycles}; {report.VirtualSeconds / 3600:F1} h of virtual time in {clock.Elapsed.TotalSeconds:F1} s");
        var samples = report.MemorySamples;
        var flat = true;
        if (samples.Count >= 2)
        {
            var growth = samples[^1] - samples[0];
            flat = growth <= FlatBytes;
            Console.WriteLine($"  managed memory after a full collection, every 1,000 cycles (KiB): {string.Join(", ", samples.Select(b => (b / 1024).ToString("N0")))}");
            Console.WriteLine($"  growth from cycle 1,000 to the end: {growth / 1024.0:N1} KiB ({(flat ? "flat" : "NOT flat")}, limit {FlatBytes / 1024} KiB)");
        }
        var ok = report.Passed && flat;
        Console.WriteLine(ok ? "adsoak: PASS" : "adsoak: FAIL");
        return ok ? 0 : 1;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }
}
