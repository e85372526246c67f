namespace Flagfall.Publisher;

/// <summary>Where the SDK's start-up stands.</summary>
public enum InitializationStatus
{
    NotInitialized = 0,
    Initializing = 1,
    Initialized = 2,
}
