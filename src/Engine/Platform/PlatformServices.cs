namespace Flagfall.Engine;

/// <summary>The platform services a runtime hands to the game; each is swappable for tests.</summary>
public sealed partial class PlatformServices
{
    public required IDebugLog Log { get; init; }
    public required ILocalClock Clock { get; init; }
    public required IRng Random { get; init; }
    public required IReachability Reachability { get; init; }
    public required IHaptics Haptics { get; init; }
    public required IUrlOpener Urls { get; init; }
    public required IDevicePreferences Preferences { get; init; }
    public required IAppInfo App { get; init; }

    /// <summary>Controllable services for tests and headless runs: captured log, manual clock, seeded random.</summary>
    public static PlatformServices Headless(int seed = 1, DateTime? utcNow = null) => new()
    {
        Log = new CapturingLog(),
        Clock = new ManualClock(utcNow ?? new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)),
        Random = new SeededRng(seed),
        Reachability = new ManualReachability(),
        Haptics = new RecordingHaptics(),
        Urls = new RecordingUrlOpener(),
        Preferences = new DictionaryPreferences(),
        App = new FixedAppInfo("com.flagfall.game", "0.1.0", "Headless"),
    };
}
