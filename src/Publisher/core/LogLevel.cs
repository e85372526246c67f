namespace Flagfall.Publisher;

/// <summary>How much the SDK's logger prints: a message shows when the configured level is at least its own.</summary>
public enum LogLevel
{
    None = 0,
    Error = 1,
    Warning = 2,
    Info = 3,
    Debug = 4,
}
