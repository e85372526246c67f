/*
 * Gives an ad test its own runtime, settings, log and mediation service. The constructor creates
 * the runtime first, then installs the settings, then registers the vendor, and Dispose ends the
 * runtime. Tests move time forward with Step, Seconds or When, and read the outcome from the
 * captured log.
 */
using Flagfall.Engine;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Publisher.Tests.Ads;

/// <summary>A runtime with ad settings and an ad service: the hand-driven one by default, or the stand-in.</summary>
internal sealed class AdsFixture : IDisposable
{
    public const string InterstitialId = "aaaa000000000001";
    public const string RewardedId = "bbbb000000000002";
    public const string BannerId = "cccc000000000003";

    public readonly Runtime Runtime = new();
    public readonly CapturingLog Log;
    public readonly AdSettings Ads;
    public readonly ManualAdMediation Manual;

    public AdsFixture(Action<AdSettings>? configure = null, LogLevel level = LogLevel.Debug, AdStandInOptions? standIn = null)
    {
        Log = (CapturingLog)Runtime.Log;
        Ads = new AdSettings
        {
            AOS_IS_AdUnitID = InterstitialId,
            AOS_RV_AdUnitID = RewardedId,
            AOS_BN_AdUnitID = BannerId,
        };
        // Runs after the default ids are set and before the settings are installed, so a test can
        // blank an id or change an option in time.
        configure?.Invoke(Ads);
        PalloraSettings.Use(new PalloraSettings { logLevel = level, adSettings = Ads });
        Manual = new ManualAdMediation(Runtime);
        if (standIn is not null) AdVendors.Configure(standIn);
        else AdVendors.Use(Manual);
    }

    public double Now => Runtime.Time.RealtimeSinceStartup;

    public void Step(int frames = 1) => Runtime.StepFrames(frames);

    public void Seconds(double seconds) => Runtime.StepSeconds(seconds);

    /// <summary>Messages without the logger's prefix.</summary>
    public IEnumerable<string> Said => Log.Messages.Select(m => m.StartsWith("[PALLORA]") ? m[(m.IndexOf(']', 9) + 2)..] : m);

    /// <summary>
    /// Compares whole messages after the prefix is cut: "[PALLORA][INFO] Text" is matched as
    /// "Text".
    /// </summary>
    public bool Logged(string message) => Said.Contains(message);

    public int Times(string message) => Said.Count(m => m == message);

    /// <summary>Steps until <paramref name="message"/> is logged; the real time it appeared at.</summary>
    public double When(string message, double within = 60)
    {
        var end = Now + within;
        // A message already in the log returns the current time without a step, so call this
        // before the message can appear.
        while (!Logged(message))
        {
            if (Now > end) throw new Xunit.Sdk.XunitException($"'{message}' was not logged within {within} s");
            Step();
        }
        return Now;
    }

    public void Dispose() => Runtime.Dispose();
}
