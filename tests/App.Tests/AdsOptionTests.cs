/*
 * Follows the --ads option from its text on the command line to what the ad services end up with.
 * The parsing tests hand CommandLine.Invoke a callback in place of the game; it keeps the
 * AppOptions it receives, so a null afterwards means no run was started. The other tests make a
 * Runtime current over an in-memory store, call AppRunner.UseAds, and then read the static
 * AdVendors, GameAds and AdPresenters, which is why UseAds has to come before the asserts.
 */
using Flagfall.App;
using Flagfall.Engine;
using Flagfall.Game;
using Flagfall.Publisher.Vendors;

namespace Flagfall.App.Tests;

public class AdsOptionTests
{
    [Theory]
    [InlineData(null, AdsMode.Fill)]
    [InlineData("fill", AdsMode.Fill)]
    [InlineData("off", AdsMode.Off)]
    [InlineData("flaky", AdsMode.Flaky)]
    [InlineData("Off", AdsMode.Off)]
    public void The_ads_mode_reaches_the_run_and_fill_is_the_default(string? value, AdsMode mode)
    {
        AppOptions? seen = null;
        // Null leaves --ads off the line altogether, which is how the default is reached; an empty
        // string counts as a given value and is refused in the next test.
        string[] args = value is null ? ["--data-dir", UnusedDataFolder.Path] : ["--ads", value, "--data-dir", UnusedDataFolder.Path];
        Assert.Equal(0, CommandLine.Invoke(args, o => { seen = o; return 0; }, new StringWriter(), new StringWriter()));
        Assert.Equal(mode, seen!.Ads);
    }

    [Theory]
    [InlineData("on")]
    [InlineData("OFF ")]
    [InlineData("")]
    public void A_bad_ads_mode_is_a_usage_error_naming_the_modes(string value)
    {
        var error = new StringWriter();
        AppOptions? seen = null;
        Assert.Equal(ExitCodes.Usage, CommandLine.Invoke(["--ads", value], o => { seen = o; return 0; }, new StringWriter(), error));
        Assert.Null(seen);
        Assert.Contains("off, fill, flaky", error.ToString());
        // The option with nothing after it is refused like a wrong value.
        Assert.Equal(ExitCodes.Usage, CommandLine.Invoke(["--ads"], _ => 0, new StringWriter(), new StringWriter()));
    }

    [Theory]
    [InlineData(AdsMode.Off, false, 0.0)]
    [InlineData(AdsMode.Fill, true, 1.0)]
    [InlineData(AdsMode.Flaky, true, 0.6)]
    public void Each_mode_sets_the_ad_services_and_the_game_follows(AdsMode mode, bool served, double fill)
    {
        using var runtime = new Runtime(new RuntimeOptions { Store = new MemoryKeyValueStore() });
        runtime.MakeCurrent();
        AppRunner.UseAds(runtime, new AppOptions { DataDir = UnusedDataFolder.Path, Headless = true, Ads = mode, Seed = 5 });
        // Flaky counts as served: the services are on and the fill rate of 0.6 alone sets it apart
        // from Fill.
        Assert.Equal(served, AdVendors.Options.AdsEnabled);
        Assert.Equal(served, GameAds.Enabled);
        Assert.Equal(fill, AdVendors.Options.FillRate);
        Assert.Equal(5, AdVendors.Options.Seed);
        // Headless: nobody draws, the services play their ads out unseen.
        Assert.Null(AdPresenters.Current);
    }

    [Fact]
    public void A_window_run_draws_the_ads_with_the_game()
    {
        using var runtime = new Runtime(new RuntimeOptions { Store = new MemoryKeyValueStore() });
        runtime.MakeCurrent();
        // Headless is left unset, so a presenter is expected here where the headless runs above
        // leave Current null.
        AppRunner.UseAds(runtime, new AppOptions { DataDir = UnusedDataFolder.Path });
        Assert.IsType<GameAdPresenter>(AdPresenters.Current);
    }
}
