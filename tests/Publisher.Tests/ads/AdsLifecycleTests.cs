/*
 * Checks what AdsManager records or refuses straight away: the requested ad types, the in-game ad
 * and its camera. Boot makes a runtime, installs the given settings and hands out the log. No test
 * steps a frame, so each assert sees the state the call itself left behind.
 */
using Flagfall.Engine;

namespace Flagfall.Publisher.Tests.Ads;

public class AdsLifecycleTests
{
    /// <summary>
    /// The caller owns the returned runtime and must dispose it.
    /// </summary>
    private static Runtime Boot(AdSettings ads, out CapturingLog log)
    {
        var rt = new Runtime();
        PalloraSettings.Use(new PalloraSettings { logLevel = LogLevel.Info, adSettings = ads });
        log = (CapturingLog)rt.Log;
        return rt;
    }

    [Fact]
    public void Initialize_records_the_allowed_types_once_and_warns_on_a_second_call()
    {
        using var rt = Boot(new AdSettings(), out var log);
        AdsManager.Initialize(AdType.Rewarded | AdType.Banner);
        Assert.True(AdsManager.IsInitializeRequested);
        Assert.Equal(AdType.Rewarded | AdType.Banner, AdsManager.ActiveAdTypes);
        // The default asks for a wider set, but the types from the first call stay in force.
        AdsManager.Initialize();
        Assert.Equal(AdType.Rewarded | AdType.Banner, AdsManager.ActiveAdTypes);
        Assert.Contains(log.Messages, m => m.Contains("AdsManager is already initializing or initialized!"));
    }

    [Fact]
    public void In_game_ad_follows_the_start_up_flag_the_key_and_the_existing_ad()
    {
        // Each case gets a runtime of its own, so an ad or request from one cannot affect the
        // next.
        using (var rt = Boot(new AdSettings { initializeInGameAdAtStartup = true, AOS_InGameAdApiKey = "k" }, out var log))
        {
            // With the start-up flag on, creating the ad by hand is refused even though a key is
            // set, and the log names ChangeInGameAdCamera as the call to use.
            Assert.False(AdsManager.InitializeInGameAd(null));
            Assert.Contains(log.Messages, m => m.Contains("ChangeInGameAdCamera"));
        }

        using (var rt = Boot(new AdSettings { initializeInGameAdAtStartup = false }, out var log))
        {
            // True does not mean that an ad exists: a skipped creation returns it as well.
            Assert.True(AdsManager.InitializeInGameAd(null)); // an empty key skips creation, so a later call tries again
            Assert.True(AdsManager.InitializeInGameAd(null));
            // Two lines for two calls show that the first one did not leave the manager marked as
            // initialized.
            Assert.Equal(2, log.Messages.Count(m => m.Contains("skipping the in-game ad")));
        }

        using (var rt = Boot(new AdSettings { initializeInGameAdAtStartup = false, AOS_InGameAdApiKey = "secret-key" }, out var log))
        {
            var camera = new SceneObject("Main Camera").AddComponent<Camera>();
            Assert.True(AdsManager.InitializeInGameAd(camera));
            Assert.Same(camera, AdsManager.InGameAdCamera);
            // The same arguments now give false, because the ad from the call above already
            // exists.
            Assert.False(AdsManager.InitializeInGameAd(camera));
            Assert.Contains(log.Messages, m => m.Contains("already initialized"));
            Assert.DoesNotContain(log.Messages, m => m.Contains("secret-key"));
        }
    }

    [Fact]
    public void Changing_the_in_game_ad_camera_refuses_none_and_names_the_new_one()
    {
        using var rt = Boot(new AdSettings(), out var log);
        AdsManager.ChangeInGameAdCamera(null);
        Assert.Contains(log.Lines, l => l.Severity == LogSeverity.Error);
        // Null is answered with an error in the log, and the stored camera stays as it was, here
        // still unset.
        Assert.Null(AdsManager.InGameAdCamera);
        var camera = new SceneObject("Billboard Camera").AddComponent<Camera>();
        AdsManager.ChangeInGameAdCamera(camera);
        Assert.Same(camera, AdsManager.InGameAdCamera);
        Assert.Contains(log.Messages, m => m.Contains("Billboard Camera"));
    }
}
