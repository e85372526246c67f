/*
 * Keeps the consent values and initialisation state of the audio-ad service. Initialize starts a
 * real-time timer whose callback either raises the failure event or sets the initialised flag and
 * raises the finished event. Ad units get this object and use its Delivery for clock, options and
 * random draws. A unit created before initialisation is done is not lost: its load checks
 * IsInitialized when its latency ends and tries again 20 seconds later.
 */
using Flagfall.Engine;

namespace Flagfall.Publisher.Vendors;

/// <summary>Our own audio-ad service: initialises after a short real-time latency (or fails without an API key)
/// and serves audio-logo ad units with the fill and latency of the options.</summary>
public sealed class AudioAdSdkStandIn : IAudioAdSdk
{
    private readonly StandInDelivery _delivery;
    private volatile bool _initialized;
    private bool _initializing;

    public AudioAdSdkStandIn(Runtime runtime, AdStandInOptions options)
    {
        _delivery = new StandInDelivery(runtime, options, salt: 4);
    }

    public bool IsInitialized => _initialized;

    public event Action? OnInitializationFinished;
    public event Action<int, string>? OnInitializationFailed;

    public bool? GdprConsent { get; private set; }
    public string? ConsentString { get; private set; }
    public bool? DoNotSell { get; private set; }
    public string? UsPrivacyString { get; private set; }
    public bool? ChildDirected { get; private set; }
    public bool Paused { get; private set; }

    internal StandInDelivery Delivery => _delivery;

    public void Initialize(string apiKey, string storeId)
    {
        // Ignores calls while a start is pending or after one succeeded. A failed start clears
        // _initializing, so a later call with a key can still succeed.
        if (_initialized || _initializing) return;
        _initializing = true;
        var hasKey = !string.IsNullOrEmpty(apiKey);
        _delivery.Clock.AfterRealtime(_delivery.Options.InitializeLatency, () =>
        {
            _initializing = false;
            if (!hasKey)
            {
                Volatile.Read(ref OnInitializationFailed)?.Invoke(401, "The audio ad service needs an API key");
                return;
            }
            // Set before the event, so handlers already see IsInitialized as true.
            _initialized = true;
            Volatile.Read(ref OnInitializationFinished)?.Invoke();
        });
    }

    public void SetGdprConsent(bool hasConsent, string consentString)
    {
        GdprConsent = hasConsent;
        ConsentString = consentString;
    }

    public void SetDoNotSell(bool doNotSell, string usPrivacyString)
    {
        DoNotSell = doNotSell;
        UsPrivacyString = usPrivacyString;
    }

    public void SetChildDirected(bool childDirected) => ChildDirected = childDirected;

    public void OnApplicationPause(bool paused) => Paused = paused;

    public IAudioLogoAdUnit CreateAudioLogoAdUnit() => new AudioLogoAdUnitStandIn(this);
}
