using Flagfall.Engine;

namespace Flagfall.Publisher;

/// <summary>The publisher SDK's start-up: it starts itself shortly after the app's first scene has loaded.</summary>
public static class Pallora
{
    public const string Version = "3.1.2";

    private static readonly RuntimeSlot<State> _state = new(() => new State());
    private static readonly SdkEvent _onPalloraInitialized = new();

    /// <summary>Raised once when the SDK's start-up completes; subscribers are dropped afterwards.</summary>
    internal static event Action OnPalloraInitialized
    {
        add => _onPalloraInitialized.Add(value);
        remove => _onPalloraInitialized.Remove(value);
    }

    public static InitializationStatus initializationStatus
    {
        get => (InitializationStatus)Volatile.Read(ref _state.Value.Status);
        internal set => Volatile.Write(ref _state.Value.Status, (int)value);
    }

    public static bool isInitialized => initializationStatus == InitializationStatus.Initialized;

    /// <summary>Marks the SDK initialised and releases whoever waited for it (each subscriber guarded).</summary>
    internal static void MarkInitialized()
    {
        initializationStatus = InitializationStatus.Initialized;
        _onPalloraInitialized.RaiseOnceGuarded("a start-up subscriber");
    }

    private sealed class State
    {
        public int Status;
    }
}
