using System.Collections;
using Flagfall.Engine;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Publisher;

/// <summary>The publisher SDK's start-up: it starts itself shortly after the app's first scene has loaded, without any
/// call from the game.</summary>
/// <remarks>
/// <para>The sequence: when the first scene has loaded the status is reset and, with <c>initializeOnLaunch</c>, a
/// delayed start is queued on the dispatcher; after <c>initializationDelay</c> seconds of game time the ad-mediation
/// service is started with its key. When it reports back (on a thread of its own) the consent values are prepared there
/// and the rest is queued onto the main thread: the social and attribution services, the ad-revenue reports, the
/// status <see cref="InitializationStatus.Initialized"/>, the start-up banner, <see cref="OnPalloraInitialized"/> (once)
/// and, in the same pass, the ads manager.</para>
/// <para>State is per runtime. Without settings the SDK does not start (the settings' own error says why, and one line
/// here says that the SDK stays off). If the mediation service never reports back, the status stays
/// <see cref="InitializationStatus.Initializing"/> and no ad type is created.</para>
/// </remarks>
public static class Pallora
{
    public const string Version = "3.1.2";

    /// <summary>The key the player's user id is saved under.</summary>
    public const string UserIdKey = "PalloraUserId";

    private const string Banner =
        "\n================== Pallora {0} ==================\n    Log Level: {1}\n    Test Mode: {2}\n========================================================\n";

    private static readonly RuntimeSlot<State> _state = new(() => new State());
    private static readonly SdkEvent _onPalloraInitialized = new();

    /// <summary>Raised once when the SDK's start-up completes; subscribers are dropped afterwards.</summary>
    internal static event Action OnPalloraInitialized
    {
        add => _onPalloraInitialized.Add(value);
        remove => _onPalloraInitialized.Remove(value);
    }

    #pragma warning disable IDE1006 // kept as callers and files know it
    public static InitializationStatus initializationStatus
    {
        get => (InitializationStatus)Volatile.Read(ref _state.Value.Status);
        internal set => Volatile.Write(ref _state.Value.Status, (int)value);
    }

    public static bool isInitialized => initializationStatus == InitializationStatus.Initialized;
    #pragma warning restore IDE1006

    /// <summary>Starts the SDK by hand; only for apps whose settings turn <c>initializeOnLaunch</c> off.</summary>
    public static void Initialize() => PublisherGuard.Run("Pallora.Initialize", () =>
    {
        var settings = PalloraSettings.Instance;
        if (settings is null)
        {
            PalloraLogger.Error("Pallora cannot start without its settings (" + PalloraSettings.AssetName + ")");
            return;
        }
        if (settings.initializeOnLaunch)
        {
            PalloraLogger.Warn("initializeOnLaunch is true. Please do not call Initialize() manually.");
            return;
        }
        Start();
    });

    /// <summary>Saves the player's id and hands it to the ad-mediation and attribution services.</summary>
    public static void SetUserId(string? userId) => PublisherGuard.Run("Pallora.SetUserId", () =>
    {
        if (string.IsNullOrEmpty(userId))
        {
            PalloraLogger.Warn("User ID is null or empty!");
            return;
        }
        Runtime.Current.Store.SetString(UserIdKey, userId);
        AdVendors.Mediation.SetUserId(userId);
        AttributionSdk.SetCustomUserId(userId);
        PalloraLogger.Info("User ID is set to " + userId);
    });

    /// <summary>Step 1: the app's first scene has loaded.</summary>
    internal static void OnFirstSceneLoaded()
    {
        initializationStatus = InitializationStatus.NotInitialized;
        // The dispatcher is made here, on the main thread, so the mediation service's thread finds it.
        var dispatcher = MainThreadDispatcher.Instance;
        var settings = PalloraSettings.Instance;
        if (settings is null)
        {
            PalloraLogger.Error("Pallora cannot start without its settings (" + PalloraSettings.AssetName + "); ads and events stay off");
            return;
        }
        if (settings.initializeOnLaunch) dispatcher.EnqueueCoroutine(DelayedStart(settings.initializationDelay));
    }

    /// <summary>Step 2: waits the configured delay in game time (a paused game holds it), then starts.</summary>
    private static IEnumerator DelayedStart(float delay)
    {
        yield return new WaitSeconds(delay);
        PublisherGuard.Run("the SDK start", Start);
    }

    /// <summary>Step 3: starts the ad-mediation service once.</summary>
    private static void Start()
    {
        if (initializationStatus != InitializationStatus.NotInitialized)
        {
            PalloraLogger.Warn("Pallora is already initialized or initializing!");
            return;
        }
        initializationStatus = InitializationStatus.Initializing;
        InitializeMediationSdk();
    }

    private static void InitializeMediationSdk()
    {
        PalloraLogger.Info("Initializing the ad mediation SDK");
        var runtime = Runtime.Current;
        var s = _state.Get(runtime);
        // The service may answer on a thread that knows nothing of the game: the handler carries its runtime.
        s.OnMediationInitialized ??= configuration =>
        {
            runtime.MakeCurrent();
            PublisherGuard.Run("the ad mediation start-up", () => OnMediationSdkInitialized(configuration));
        };
        var mediation = AdVendors.Mediation;
        mediation.OnSdkInitializedEvent -= s.OnMediationInitialized;
        mediation.OnSdkInitializedEvent += s.OnMediationInitialized;
        mediation.SetSdkKey(Keys.PALLORA_MEDIATION_KEY);
        mediation.InitializeSdk();
    }

    /// <summary>Step 4, on the mediation service's thread: consent values, then the rest queued on the main thread.</summary>
    private static void OnMediationSdkInitialized(MediationSdkConfiguration configuration)
    {
        PrepareSettings(0);
        var runtime = Runtime.Current;
        var dispatcher = MainThreadDispatcher.Existing;
        if (dispatcher is not null) dispatcher.Enqueue(OnSdkReady);
        else runtime.MainThread.Run(() => MainThreadDispatcher.Instance.Enqueue(OnSdkReady));
    }

    /// <summary>Sets the consent values from the app-tracking authorisation status (4 = authorised); the desktop build,
    /// like the Android one, passes 0: no consent.</summary>
    internal static void PrepareSettings(int consentStatus)
    {
        var consent = consentStatus == 4;
        Privacy.HAS_ATT_CONSENT = consent;
        var mediation = AdVendors.Mediation;
        mediation.SetHasUserConsent(consent);
        mediation.SetDoNotSell(!Privacy.HAS_ATT_CONSENT);
        mediation.SetIsAgeRestrictedUser(false);
        if (consent) AdVendors.Social.SetDataProcessingOptions([], 0, 0);
        else AdVendors.Social.SetDataProcessingOptions(["LDU"], 0, 0);
        Privacy.CCPA_STRING = "1Y" + (consent ? 'N' : 'Y') + "N";
        PalloraLogger.Debug(string.Format("Is GDPR applicable?: {0}", Privacy.IS_GDPR_APPLICABLE));
        PalloraLogger.Debug("GDPR string: " + Privacy.TCString);
        PalloraLogger.Debug("Privacy string: " + Privacy.CCPA_STRING);
    }

    /// <summary>Step 5, on the main thread: the other services, revenue reports, the status and the banner.</summary>
    private static void OnSdkReady()
    {
        PublisherGuard.Run("the social SDK start", InitializeSocialSdk);
        PublisherGuard.Run("the attribution SDK start", InitializeAttributionSdk);
        PublisherGuard.Run("the ad revenue reports", HookRevenue);
        MainThreadDispatcher.Instance.Enqueue(InitializeAdsManager);
        initializationStatus = InitializationStatus.Initialized;
        var settings = PalloraSettings.Instance;
        PalloraLogger.Info(string.Format(Banner, Version, settings?.logLevel ?? PalloraSettings.GetLogLevel(), settings?.isTestMode ?? false));
        _onPalloraInitialized.RaiseOnceGuarded("a start-up subscriber");
    }

    private static void InitializeSocialSdk()
    {
        PalloraLogger.Info("Initializing the social SDK");
        SocialSdkInitializer.Initialize();
    }

    private static void InitializeAttributionSdk()
    {
        PalloraLogger.Info("Initializing the attribution SDK");
        var existing = AttributionSdkComponent.Instance;
        if (existing is not null) existing.SceneObject.DestroyImmediate();
        new SceneObject(Runtime.Current, AttributionSdkComponent.ObjectName).AddComponent<AttributionSdkComponent>();
        var apiKey = Keys.PALLORA_ATTRIBUTION_API_KEY;
        var secret = Keys.PALLORA_ATTRIBUTION_SECRET_KEY;
        if (apiKey.Length == 0 || secret.Length == 0) (apiKey, secret) = (AttributionSdk.TestApiKey, AttributionSdk.TestSecretKey);
        AttributionSdk.Initialize(apiKey, secret);
        AttributionSdk.RegisterAppForAdNetworkAttribution();
    }

    private static void HookRevenue()
    {
        var runtime = Runtime.Current;
        var s = _state.Get(runtime);
        s.OnRevenuePaid ??= (adUnitId, adInfo) =>
        {
            runtime.MakeCurrent();
            PublisherGuard.Run("the attribution ad revenue report", () => AttributionAdDataSender.SendAdData(adUnitId, adInfo));
        };
        var mediation = AdVendors.Mediation;
        foreach (var events in new[] { mediation.Interstitial, mediation.Rewarded, mediation.Banner })
        {
            events.OnAdRevenuePaidEvent -= s.OnRevenuePaid;
            events.OnAdRevenuePaidEvent += s.OnRevenuePaid;
        }
    }

    /// <summary>Step 6, in the same dispatcher pass as step 5.</summary>
    private static void InitializeAdsManager()
    {
        AdsManager.PrepareManager(); // a game that asked for ads earlier gets them now, with its own types
        if (PalloraSettings.AdSettings?.initializeOnLoad == true) AdsManager.Initialize(AdType.All);
    }

    /// <summary>Marks the SDK initialised and releases whoever waited for it, without starting any service (tests).</summary>
    internal static void MarkInitialized()
    {
        initializationStatus = InitializationStatus.Initialized;
        _onPalloraInitialized.RaiseOnceGuarded("a start-up subscriber");
    }

    private sealed class State
    {
        public int Status;
        public Action<MediationSdkConfiguration>? OnMediationInitialized;
        public Action<string, MediationAdInfo>? OnRevenuePaid;
    }
}
