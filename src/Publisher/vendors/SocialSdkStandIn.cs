/*
 * Simulates a social service whose start-up finishes on a timer of the runtime's SdkClock.
 * Initialize schedules the timer, which sets the initialized flag, and ActivateApp counts only
 * once that flag is set. The data processing values are independent of start-up and are guarded by
 * their own lock.
 */
using Flagfall.Engine;

namespace Flagfall.Publisher.Vendors;

/// <summary>Our own social service: initialises after a short real-time latency and counts app activations.</summary>
public sealed class SocialSdkStandIn : ISocialSdk
{
    private readonly StandInDelivery _delivery;
    private readonly object _gate = new();
    private string[] _options = [];
    private int _country;
    private int _state;
    private volatile bool _initialized;
    private bool _initializing;
    private int _activations;

    public SocialSdkStandIn(Runtime runtime, AdStandInOptions options)
    {
        _delivery = new StandInDelivery(runtime, options, salt: 3);
    }

    public bool IsInitialized => _initialized;

    /// <summary>App activations reported so far.</summary>
    public int Activations => Volatile.Read(ref _activations);

    public void Initialize(Action? onInitialized = null)
    {
        if (_initialized || _initializing)
        {
            // Even a zero delay waits for a later frame, since SdkClock runs no timer in the frame
            // it was set, so the callback never runs inside this call.
            if (onInitialized is not null) _delivery.Clock.AfterRealtime(0, onInitialized);
            return;
        }
        _initializing = true;
        _delivery.Clock.AfterRealtime(_delivery.Options.InitializeLatency / 2, () =>
        {
            // Set before the callback, so an ActivateApp call made from it is already counted.
            _initialized = true;
            _initializing = false;
            onInitialized?.Invoke();
        });
    }

    public void ActivateApp()
    {
        // Activations before start-up completes are dropped, not queued.
        if (_initialized) Interlocked.Increment(ref _activations);
    }

    public void SetDataProcessingOptions(string[] options, int country, int state)
    {
        // Copying keeps later changes to the caller's array out of the stored options; null is
        // stored as an empty array.
        var copy = options?.ToArray() ?? [];
        lock (_gate)
        {
            _options = copy;
            _country = country;
            _state = state;
        }
    }

    public IReadOnlyList<string> DataProcessingOptions
    {
        get { lock (_gate) return _options; }
    }

    public int DataProcessingCountry
    {
        get { lock (_gate) return _country; }
    }

    public int DataProcessingState
    {
        get { lock (_gate) return _state; }
    }
}
