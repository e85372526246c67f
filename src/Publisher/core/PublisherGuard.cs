using Flagfall.Engine;

namespace Flagfall.Publisher;

/// <summary>The wall between the SDK and the game: a failure inside the SDK is logged in one line and goes no further.</summary>
/// <remarks>The game calls the SDK on its own paths (a victory, a purchase, the return to the lobby); an exception from
/// a tracker, a stand-in or a callback must never end those paths. Every facade entry and every place where the SDK
/// runs outside code goes through <see cref="Run"/>. The line names what failed and the exception's type and message;
/// it is written to the runtime's log at error severity whatever the SDK's log level, because a failure here is a
/// fault to fix, not SDK chatter. Writing it never throws.</remarks>
public static class PublisherGuard
{
    /// <summary>Runs <paramref name="action"/>; a failure is logged as "<paramref name="what"/> failed".</summary>
    public static void Run(string what, Action action)
    {
        try { action(); }
        catch (Exception e) { Report(what, e); }
    }

    /// <summary>Runs <paramref name="action"/>; a failure is logged and <paramref name="fallback"/> returned.</summary>
    public static T Run<T>(string what, Func<T> action, T fallback)
    {
        try { return action(); }
        catch (Exception e)
        {
            Report(what, e);
            return fallback;
        }
    }

    /// <summary>Logs a failure caught elsewhere in the SDK, in the same one-line form.</summary>
    public static void Report(string what, Exception e)
    {
        try
        {
            Runtime.CurrentOrNull?.Log.Error(
                PalloraLogger.PALLORA_TAG + PalloraLogger.ERROR_TAG + " " + what + " failed: " + e.GetType().Name + ": " + e.Message);
        }
        catch
        {
            // Nowhere left to say it; the game goes on.
        }
    }
}
