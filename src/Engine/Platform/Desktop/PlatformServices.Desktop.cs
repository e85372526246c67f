namespace Flagfall.Engine;

public sealed partial class PlatformServices
{
    public const string DefaultAppIdentifier = "com.flagfall.game";

    /// <summary>The real services of a desktop run: console log, system clock, interface-based reachability, the browser, preferences from the data folder.</summary>
    /// <param name="dataDirectory">the data folder (device preferences live there).</param>
    /// <param name="seed">the <c>--seed</c> option; a fresh seed when null (see <see cref="SystemRng.Seed"/>).</param>
    /// <param name="haptics">the desktop's haptics (a camera shake), made by the host.</param>
    /// <param name="appIdentifier">the app's store identifier, from its settings.</param>
    /// <param name="log">the log to use; a <see cref="ConsoleLog"/> when null.</param>
    public static PlatformServices Desktop(string dataDirectory, int? seed, IHaptics haptics,
        string appIdentifier = DefaultAppIdentifier, IDebugLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(haptics);
        log ??= new ConsoleLog();
        return new PlatformServices
        {
            Log = log,
            Clock = new SystemClock(),
            Random = new SystemRng(seed),
            Reachability = new SystemReachability(log),
            Haptics = haptics,
            Urls = new DesktopUrlOpener(log),
            Preferences = new FilePreferences(dataDirectory, log),
            App = new AssemblyAppInfo(appIdentifier),
        };
    }
}
