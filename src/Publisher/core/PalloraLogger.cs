using Flagfall.Engine;

namespace Flagfall.Publisher;

/// <summary>The SDK's logger: prefixes every line with its tags and prints only what the configured level allows.</summary>
/// <remarks>The level is read from the settings on every call, so a change takes effect for the next message. Without
/// loaded settings the default level (<see cref="LogLevel.Warning"/>) applies. Lines go to the debug log of the
/// current runtime; callable from any thread that carries a runtime.</remarks>
public static class PalloraLogger
{
    public const string PALLORA_TAG = "[PALLORA]";
    public const string ERROR_TAG = "[ERROR]";
    public const string WARN_TAG = "[WARN]";
    public const string INFO_TAG = "[INFO]";
    public const string DEBUG_TAG = "[DEBUG]";

    public static void Error(string message)
    {
        if (Allows(LogLevel.Error)) Log()?.Error(PALLORA_TAG + ERROR_TAG + " " + message);
    }

    public static void Error(object message)
    {
        if (Allows(LogLevel.Error)) Log()?.Error(string.Format("{0}{1} {2}", PALLORA_TAG, ERROR_TAG, message));
    }

    public static void Warn(string message)
    {
        if (Allows(LogLevel.Warning)) Log()?.Warning(PALLORA_TAG + WARN_TAG + " " + message);
    }

    public static void Info(string message)
    {
        if (Allows(LogLevel.Info)) Log()?.Info(PALLORA_TAG + INFO_TAG + " " + message);
    }

    public static void Debug(string message)
    {
        if (Allows(LogLevel.Debug)) Log()?.Info(PALLORA_TAG + DEBUG_TAG + " " + message);
    }

    private static bool Allows(LogLevel level) => PalloraSettings.GetLogLevel() >= level;

    private static IDebugLog? Log() => Runtime.CurrentOrNull?.Log;
}
