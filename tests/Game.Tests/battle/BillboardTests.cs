using Flagfall.Engine;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Game.Tests.Battle;

/// <summary>The stage's billboard shows the in-game ad service's creative while it serves, and nothing otherwise.</summary>
public class BillboardTests
{
    private static Billboard Board() => Managers.Game.AdSlot!.GetComponent<Billboard>()!;

    private static void StartService()
    {
        AdVendors.InGameAds.Initialize("test-key", InGameAdPlatformMode.Desktop, false, new InGameAdUserData("", 0, ""));
        AdVendors.InGameAds.SetMainCamera(Camera.Main);
    }

    [Fact]
    public void The_billboard_is_empty_until_the_service_serves_then_follows_its_rotation()
    {
        using var game = new GameFixture();
        game.Step(2);
        Assert.False(Board().IsShowing);

        StartService();
        game.Step();
        Assert.True(Board().IsShowing);
        Assert.Equal(AdVendors.InGameAds.CreativeIndex % AdArt.Posters.Length, Board().PosterIndex);
        var first = Board().PosterIndex;
        game.StepSeconds(InGameAdSdkStandIn.RotationSeconds + 0.1);
        Assert.NotEqual(first, Board().PosterIndex);
        var poster = Util.FindChild(Board().SceneObject, "BillboardPoster")!.GetComponent<SpriteRenderer>()!;
        Assert.Same(AdArt.Posters[Board().PosterIndex], poster.Sprite);

        AdVendors.InGameAds.Terminate();
        game.Step();
        Assert.False(Board().IsShowing);
    }

    [Fact]
    public void With_ads_off_the_billboard_stays_empty()
    {
        using var game = new GameFixture(boot: false);
        AdVendors.Configure(game.Runtime, AdStandInOptions.Off);
        game.Runtime.Scenes.Load(nameof(Define.Scene.Game));
        game.Step(2);
        StartService();
        game.Step();
        Assert.False(Board().IsShowing);
    }
}
