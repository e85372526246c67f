/*
 * Runs the SDK's start-up from PalloraHost.Install to the initialized state, with fake services
 * behind AdVendors and AttributionSdk. Status goes from NotInitialized to Initializing once the
 * launch delay has passed, or on a call to Initialize when launch start is off, and isInitialized
 * turns true when the services have answered. Tests move time with StepSeconds and wait for those
 * answers with StepUntilSettled. Settings and replacement services are put in place after the
 * Runtime is made and before Install.
 */
using Flagfall.Engine;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Publisher.Tests.Core;

public class PalloraStartTests
{
    /// <summary>
    /// The expected banner as one single log message, line breaks included, so it can be counted
    /// and its position compared with the consent lines.
    /// </summary>
    private const string BannerAtDebug =
        "[PALLORA][INFO] \n================== Pallora 3.1.2 ==================\n    Log Level: Debug\n    Test Mode: True\n========================================================\n";

    /// <summary>
    /// Returns a runtime with its first scene loaded but no time stepped, so the launch delay still
    /// lies ahead. The caller disposes it. Unless a lookup is passed, the environment answers null
    /// for every name and no keys are found.
    /// </summary>
    private static Runtime Boot(PalloraSettings settings, Func<string, string?>? environment = null)
    {
        var rt = new Runtime();
        PalloraSettings.Use(settings);
        PalloraHost.Install(rt, dataDirectory: null, environment ?? (_ => null));
        rt.Scenes.Register("First", _ => { });
        rt.Scenes.Register("Second", _ => { });
        rt.Scenes.Load("First");
        return rt;
    }

    private static int FrameOf(CapturingLog log, string line, Func<int> frame) => log.Count(line) > 0 ? frame() : -1;

    [Fact]
    public void The_whole_start_up_runs_by_itself_after_the_delay_with_consent_lines_banner_and_trackers()
    {
        using var rt = Boot(new PalloraSettings { logLevel = LogLevel.Debug, isTestMode = true });
        var log = rt.Log();
        var raised = 0;
        Pallora.OnPalloraInitialized += () => raised++;
        Assert.Equal(InitializationStatus.NotInitialized, Pallora.initializationStatus);
        // The trackers exist before start-up begins, and their order is fixed: attribution first,
        // analytics second. The indexes used further down rely on it.
        Assert.Equal(2, EventTracker.Trackers!.Count);
        Assert.IsType<AttributionEventTracker>(EventTracker.Trackers[0]);
        Assert.IsType<AnalyticsEventTracker>(EventTracker.Trackers[1]);

        // 1.9 seconds fall short of the default delay and 1.9 + 0.2 = 2.1 pass it, which places
        // the delay between the two without depending on an exact frame.
        rt.StepSeconds(1.9);
        Assert.Equal(InitializationStatus.NotInitialized, Pallora.initializationStatus);
        rt.StepSeconds(0.2);
        Assert.Equal(InitializationStatus.Initializing, Pallora.initializationStatus);
        Assert.Contains("[PALLORA][INFO] Initializing the ad mediation SDK", log.Messages);

        Assert.True(rt.StepUntilSettled(() => Pallora.isInitialized));
        rt.Step();
        Assert.Equal(1, raised);
        var sdk = log.SdkMessages();
        string[] consent = ["[PALLORA][DEBUG] Is GDPR applicable?: 0", "[PALLORA][DEBUG] GDPR string: ", "[PALLORA][DEBUG] Privacy string: 1YYN"];
        // Debug lines about the keys are filtered out first; what remains must be exactly the
        // three consent lines in this order.
        Assert.Equal(consent, sdk.Where(m => m.StartsWith("[PALLORA][DEBUG] ") && !m.StartsWith("[PALLORA][DEBUG] Keys")));
        Assert.Equal(1, log.Count(BannerAtDebug));
        // Consent has to be settled before the banner announces the SDK as started, so the last
        // consent line must stand earlier in the log.
        Assert.True(Array.IndexOf(sdk, consent[2]) < Array.IndexOf(sdk, BannerAtDebug));

        Assert.False(Publisher.Privacy.HAS_ATT_CONSENT);
        Assert.Equal("1YYN", Publisher.Privacy.CCPA_STRING);
        var mediation = AdVendors.Mediation;
        // The same refusal reaches each service in its own form: no user consent and do-not-sell
        // for mediation, and the LDU option with country and state 0 for the social SDK.
        Assert.False(mediation.HasUserConsent);
        Assert.True(mediation.IsDoNotSell);
        Assert.False(mediation.IsAgeRestrictedUser);
        Assert.Equal(["LDU"], AdVendors.Social.DataProcessingOptions);
        Assert.Equal(0, AdVendors.Social.DataProcessingCountry);
        Assert.Equal(0, AdVendors.Social.DataProcessingState);

        Assert.NotNull(rt.Find("AttributionSdkObject"));
        Assert.True(AttributionSdk.IsInitialized);
        Assert.True(AttributionSdk.RegisteredForAdNetworks);
        Assert.True(EventTracker.Trackers[0].IsInitialized);
        // The analytics tracker may become ready later than the attribution one, so it is waited
        // for and not checked at once.
        Assert.True(rt.StepUntilSettled(() => EventTracker.Trackers[1].IsInitialized));
        rt.StepSeconds(1);
        Assert.True(AdVendors.Social.IsInitialized);
        Assert.True(AdsManager.IsInitializeRequested);
        // A second attempt to start would have logged this warning, so zero shows that start-up
        // was triggered once.
        Assert.Equal(0, log.Count("[PALLORA][WARN] Pallora is already initialized or initializing!"));
    }

    [Fact]
    public void A_paused_game_holds_the_start_and_a_later_scene_does_not_start_it_again()
    {
        using var rt = Boot(new PalloraSettings { logLevel = LogLevel.Info });
        // The delay counts game time. Five seconds with the scale at 0 add nothing to it, and the
        // full delay still has to pass after the scale returns to 1.
        rt.Time.TimeScale = 0f;
        rt.StepSeconds(5);
        Assert.Equal(InitializationStatus.NotInitialized, Pallora.initializationStatus);
        rt.Time.TimeScale = 1f;
        rt.StepSeconds(2.1);
        Assert.True(rt.StepUntilSettled(() => Pallora.isInitialized));
        rt.Scenes.Load("Second");
        // Three seconds exceed the launch delay, so a second start set off by the new scene would
        // have shown up in the counts below.
        rt.StepSeconds(3);
        Assert.True(Pallora.isInitialized);
        Assert.Equal(1, rt.Log().Count("[PALLORA][INFO] Initializing the ad mediation SDK"));
        Assert.Equal(1, rt.Log().SdkMessages().Count(m => m.Contains("================== Pallora 3.1.2")));
    }

    [Fact]
    public void Initialize_by_hand_only_warns_when_the_sdk_starts_itself_and_starts_once_when_it_does_not()
    {
        using (var rt = Boot(new PalloraSettings { logLevel = LogLevel.Info }))
        {
            // With initializeOnLaunch on, a manual call changes nothing: the status stays as it
            // was and one warning is logged.
            Pallora.Initialize();
            Assert.Equal(InitializationStatus.NotInitialized, Pallora.initializationStatus);
            Assert.Equal(["[PALLORA][WARN] initializeOnLaunch is true. Please do not call Initialize() manually."],
                rt.Log().SdkMessages().Where(m => m.Contains("WARN")));
        }
        using (var rt = Boot(new PalloraSettings { logLevel = LogLevel.Info, initializeOnLaunch = false }))
        {
            // Well past the launch delay, so the unchanged status shows that the SDK waits for a
            // manual call when launch start is off.
            rt.StepSeconds(5);
            Assert.Equal(InitializationStatus.NotInitialized, Pallora.initializationStatus);
            PalloraSettings.Instance!.initializeOnLaunch = false;
            Pallora.Initialize();
            Assert.Equal(InitializationStatus.Initializing, Pallora.initializationStatus);
            // The second call comes while the first is still under way. It must only warn, so the
            // guard has to cover Initializing as well as the finished state.
            Pallora.Initialize();
            Assert.Equal(1, rt.Log().Count("[PALLORA][WARN] Pallora is already initialized or initializing!"));
            Assert.True(rt.StepUntilSettled(() => Pallora.isInitialized));
        }
    }

    [Fact]
    public void Without_settings_the_sdk_stays_off_and_says_so()
    {
        var root = Directory.CreateTempSubdirectory("pallora-none-").FullName;
        try
        {
            using var rt = new Runtime();
            // Points the search at an empty folder, so no settings are found. Install must survive
            // that, and time passing must not start anything.
            PalloraSettings.ContentRoot = root;
            PalloraHost.Install(rt, null, _ => null);
            rt.Scenes.Register("First", _ => { });
            rt.Scenes.Load("First");
            rt.StepSeconds(5);
            Assert.Equal(InitializationStatus.NotInitialized, Pallora.initializationStatus);
            Assert.Contains("[PALLORA][ERROR] Pallora cannot start without its settings (PalloraSettings); ads and events stay off", rt.Log().Messages);
            Assert.Contains("Found 0 or multiple PalloraSettingss in Resources folder. There should only be one.", rt.Log().Messages);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void SetUserId_saves_the_id_and_hands_it_on_and_refuses_an_empty_one()
    {
        using var rt = Boot(new PalloraSettings { logLevel = LogLevel.Info });
        Assert.True(rt.StepUntilSettled(() => Pallora.isInitialized));
        // Empty and null are handled alike: each call logs the warning and neither writes the
        // store key.
        Pallora.SetUserId("");
        Pallora.SetUserId(null);
        Assert.Equal(2, rt.Log().Count("[PALLORA][WARN] User ID is null or empty!"));
        Assert.False(rt.Store.HasKey("PalloraUserId"));

        Pallora.SetUserId("player-42");
        // One call saves the id in the store and passes it to both mediation and attribution, so
        // all three are checked.
        Assert.Equal("player-42", rt.Store.GetString("PalloraUserId", ""));
        Assert.Equal("player-42", AdVendors.Mediation.UserId);
        Assert.Equal("player-42", AttributionSdk.CustomUserId);
        Assert.Contains("[PALLORA][INFO] User ID is set to player-42", rt.Log().Messages);
    }

    /// <summary>
    /// A social service whose Initialize throws at once and never calls back. The other members
    /// return harmless values, so Initialize is the only thing that fails.
    /// </summary>
    private sealed class BrokenSocial : ISocialSdk
    {
        public bool IsInitialized => false;
        public void Initialize(Action? onInitialized = null) => throw new InvalidOperationException("no social here");
        public void ActivateApp() { }
        public void SetDataProcessingOptions(string[] options, int country, int state) { }
        public IReadOnlyList<string> DataProcessingOptions => [];
        public int DataProcessingCountry => 0;
        public int DataProcessingState => 0;
    }

    [Fact]
    public void A_social_service_that_fails_is_logged_and_the_start_up_goes_on()
    {
        using var rt = new Runtime();
        // Registered before Install so that start-up meets the broken service. Boot creates its
        // runtime itself and leaves no room for this step, so the test repeats Boot's work.
        AdVendors.Use(new BrokenSocial());
        PalloraSettings.Use(new PalloraSettings { logLevel = LogLevel.Warning });
        PalloraHost.Install(rt, null, _ => null);
        rt.Scenes.Register("First", _ => { });
        rt.Scenes.Load("First");
        rt.StepSeconds(2.1);
        Assert.True(rt.StepUntilSettled(() => Pallora.isInitialized));
        Assert.Contains("[PALLORA][WARN] Social SDK failed to initialize", rt.Log().Messages);
        // The exception is logged at Error severity next to the warning, so its message is kept.
        // Initialization still completes, and attribution is up as well.
        Assert.Contains(rt.Log().Lines, l => l.Severity == LogSeverity.Error && l.Message.Contains("no social here"));
        Assert.True(AttributionSdk.IsInitialized);
    }
}
