namespace Flagfall.Publisher.Vendors;

/// <summary>The audio-ad service: initialised with an API key, given the consent values, and serving audio-logo ad
/// units (an audio spot with a small logo on screen).</summary>
/// <remarks>The initialisation notifications arrive on the main thread; subscribing is safe from any thread.</remarks>
public interface IAudioAdSdk
{
    bool IsInitialized { get; }

    event Action? OnInitializationFinished;

    /// <summary>Raised with an error code and message when initialisation failed.</summary>
    event Action<int, string>? OnInitializationFailed;

    void Initialize(string apiKey, string storeId);

    void SetGdprConsent(bool hasConsent, string consentString);
    void SetDoNotSell(bool doNotSell, string usPrivacyString);
    void SetChildDirected(bool childDirected);

    /// <summary>The app was paused (true) or resumed (false); a playing spot pauses with it.</summary>
    void OnApplicationPause(bool paused);

    /// <summary>A new ad unit of the audio-logo type; it starts loading at once.</summary>
    IAudioLogoAdUnit CreateAudioLogoAdUnit();
}
