using Flagfall.Engine;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Publisher;

/// <summary>Puts the publisher SDK into a runtime: its keys, its event log, and its start when the first scene has loaded.</summary>
/// <remarks>The host (the App) calls <see cref="Install"/> once, before it loads the first scene. When that scene has
/// loaded, the event trackers are built (attribution, then analytics, with every call the game made before replayed
/// into them) and the SDK starts itself (see <see cref="Pallora"/>). Runtimes without it (tests, the playtest bot)
/// run the game with the SDK off: the facades answer that nothing is available and hold their events.</remarks>
public static class PalloraHost
{
    /// <summary>An environment variable that overrides the settings' log level for one run (None … Debug).</summary>
    public const string LogLevelVariable = "PALLORA_LOG_LEVEL";

    /// <param name="runtime">the runtime to start the SDK in.</param>
    /// <param name="dataDirectory">the data folder (keys file, <c>events.jsonl</c>), or none to keep events in memory.</param>
    /// <param name="environment">reads an environment variable (the process environment when none).</param>
    public static void Install(Runtime runtime, string? dataDirectory, Func<string, string?>? environment = null)
    {
        runtime.MakeCurrent();
        environment ??= Environment.GetEnvironmentVariable;
        ApplyLogLevelOverride(environment(LogLevelVariable));
        Keys.Load(runtime, dataDirectory, environment);
        if (dataDirectory is not null) EventLogFile.UseDataFolder(runtime, dataDirectory);
        PalloraLogger.Debug("Keys: " + Keys.Describe());
        PublisherGuard.Run("the interstitial skip offset", SkipOffsetWorkaround.SetOffset);
        EventTracker.BuildAfterFirstScene(runtime, () => [new AttributionEventTracker(), new AnalyticsEventTracker()]);

        void OnFirstScene(Scene _)
        {
            runtime.Scenes.SceneLoaded -= OnFirstScene;
            PublisherGuard.Run("the SDK's start", Pallora.OnFirstSceneLoaded);
        }
        runtime.Scenes.SceneLoaded += OnFirstScene;
    }

    private static void ApplyLogLevelOverride(string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return;
        if (Enum.TryParse<LogLevel>(value.Trim(), ignoreCase: true, out var level) && Enum.IsDefined(level) && !int.TryParse(value, out _))
            PalloraSettings.SetLogLevel(level);
        else
            Runtime.Current.Log.Warning($"{LogLevelVariable}: '{value.Trim()}' is not one of None, Error, Warning, Info, Debug; the settings' level is kept");
    }
}
