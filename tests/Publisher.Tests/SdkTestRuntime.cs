using Flagfall.Engine;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Publisher.Tests;

/// <summary>A headless runtime with SDK settings at the given log level, and helpers to start the stand-ins.</summary>
internal static class SdkTestRuntime
{
    public static Runtime Create(LogLevel level = LogLevel.Info, IDebugLog? log = null)
    {
        var h = PlatformServices.Headless();
        var services = log is null ? h : new PlatformServices
        {
            Log = log, Clock = h.Clock, Random = h.Random, Reachability = h.Reachability,
            Haptics = h.Haptics, Urls = h.Urls, Preferences = h.Preferences, App = h.App,
        };
        var rt = new Runtime(new RuntimeOptions { Services = services });
        PalloraSettings.Use(new PalloraSettings { logLevel = level });
        return rt;
    }

    public static CapturingLog Log(this Runtime rt) => (CapturingLog)rt.Log;

    /// <summary>The lines the SDK itself logged (the stand-ins' own lines left out).</summary>
    public static string[] SdkMessages(this CapturingLog log) => log.Messages.Where(m => m.StartsWith("[PALLORA]")).ToArray();

    /// <summary>Starts the attribution stand-in as the SDK's start-up does.</summary>
    public static void StartAttribution(this Runtime rt)
    {
        new SceneObject(rt, AttributionSdkComponent.ObjectName).AddComponent<AttributionSdkComponent>();
        AttributionSdk.Initialize("testapikey00000000", "0123456789abcdef0123456789abcdef");
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds, letting worker threads run; false after 5 s.</summary>
    public static bool StepUntilSettled(this Runtime rt, Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return true;
            rt.Step();
            // Give the workers a moment: on a loaded machine they may lag far behind the stepped clock.
            Thread.Sleep(1);
        }
        return condition();
    }

    public static string[] AnalyticsEvents() =>
        AnalyticsSdk.Sent.Select(e => e.Name + (e.Parameters.Length == 0 ? "" : " " + string.Join(",", e.Parameters.Select(p => $"{p.Name}={p.Value}")))).ToArray();

    public static string[] AttributionEvents() =>
        AttributionSdk.Sent.Where(e => !e.Name.StartsWith('(')).Select(e => e.Name + (e.Attributes.Length == 0 ? "" : " " + string.Join(",", e.Attributes.Select(a => $"{a.Key}={a.Value}")))).ToArray();
}
