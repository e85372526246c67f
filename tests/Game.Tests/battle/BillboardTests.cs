/*
 * Drives the two billboards, one on the stage and one on the lobby's map, against the in-game ad
 * service. A test boots the game, starts the service with the scene's camera, steps time and
 * compares what the board shows with the service's rotation and impression counts. The order
 * matters: options and earlier cameras have to be in place before the Game scene loads, while the
 * usual service start needs the scene's camera and so comes after it.
 */
using Flagfall.Engine;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Game.Tests.Battle;

/// <summary>The stage's billboard and the world map's show the in-game ad service's creative while it serves, and
/// nothing otherwise; the service counts what the camera saw of them.</summary>
public class BillboardTests
{
    /// <summary>
    /// Boots without a scene so that the callback can prepare the runtime first, then loads the
    /// Game scene and gives it two frames to set itself up.
    /// </summary>
    private static GameFixture Lobby(int level, Action<Runtime>? before = null)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("Level", level);
        store.SetInt("TryLevel", level);
        store.SetInt("FirstPlay", 1);
        var game = new GameFixture(store, boot: false);
        before?.Invoke(game.Runtime);
        game.Runtime.Scenes.Load(nameof(Define.Scene.Game));
        game.Step(2);
        return game;
    }

    /// <summary>
    /// Fetched through the current map at each call, so a map must be loaded; it can still be
    /// reached after the stage start has hidden it.
    /// </summary>
    private static Billboard MapBoard() => Managers.Game.Background!.CurrentMap!.mainInGameAd!.GetComponent<Billboard>()!;

    /// <summary>
    /// Takes the smaller coordinate and the absolute difference on each axis, so the result holds
    /// whichever way the screen's axis runs: corners at y 300 and 200 give Y 200 and height 100.
    /// </summary>
    private static Rect OnScreen(WorldRect bounds)
    {
        var a = Camera.Main!.WorldToScreen(bounds.Min);
        var b = Camera.Main!.WorldToScreen(bounds.Max);
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    private static Billboard Board() => Managers.Game.AdSlot!.GetComponent<Billboard>()!;

    /// <summary>
    /// Call it after the scene has loaded, since it hands over whatever camera is the main one at
    /// that moment.
    /// </summary>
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
        // The creative index can run past the poster list and wraps round it; with three posters,
        // creative 4 would show poster 1.
        Assert.Equal(AdVendors.InGameAds.CreativeIndex % AdArt.Posters.Length, Board().PosterIndex);
        var first = Board().PosterIndex;
        // The extra tenth carries the clock past the boundary, so the next creative is up.
        game.StepSeconds(InGameAdSdkStandIn.RotationSeconds + 0.1);
        Assert.NotEqual(first, Board().PosterIndex);
        var poster = Util.FindChild(Board().SceneObject, "BillboardPoster")!.GetComponent<SpriteRenderer>()!;
        // Checks the drawn sprite as well, since the index could move on without the picture.
        Assert.Same(AdArt.Posters[Board().PosterIndex], poster.Sprite);

        AdVendors.InGameAds.Terminate();
        game.Step();
        Assert.False(Board().IsShowing);
    }

    /// <summary>
    /// A larger orthographic size fits more of the world into the view and shrinks the text on
    /// screen; the caption's cut-off lies between 8.9 and 9.9.
    /// </summary>
    [Theory]
    [InlineData(6.5f, true)]
    [InlineData(8.9f, true)]
    [InlineData(9.9f, false)]
    [InlineData(12.2f, false)]
    public void The_caption_shows_only_where_the_lens_draws_it_readable(float lens, bool readable)
    {
        using var game = new GameFixture();
        game.Step(2);
        StartService();
        game.Step();
        Managers.Game.CameraController!.currentCam!.OrthographicSize = lens;
        game.Step();
        // Only the caption depends on the lens; the poster shows at all four sizes.
        Assert.True(Board().IsShowing);
        var caption = Util.FindChild(Board().SceneObject, "BillboardCaption")!.GetComponent<WorldText>()!;
        Assert.Equal(readable, caption.Enabled);
        if (readable) Assert.True(caption.WorldFontSize * Camera.Main!.PixelsPerUnit >= 14f);
    }

    [Fact]
    public void With_ads_off_the_billboard_stays_empty()
    {
        using var game = new GameFixture(boot: false);
        // Set before the scene loads. The service is still started below, so the empty board is
        // due to the option and not to a service that never ran.
        AdVendors.Configure(game.Runtime, AdStandInOptions.Off);
        game.Runtime.Scenes.Load(nameof(Define.Scene.Game));
        game.Step(2);
        StartService();
        game.Step();
        Assert.False(Board().IsShowing);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    [InlineData(25)]
    public void Each_island_has_a_billboard_in_open_water_of_the_lobby_that_covers_no_control_and_no_area(int level)
    {
        using var game = Lobby(level);
        StartService();
        game.Step();
        var board = MapBoard();
        Assert.True(board.IsShowing);
        Assert.Equal(Billboard.WorldMapPlacement, board.Placement);

        var rect = OnScreen(board.Bounds);
        // Big enough to make out (at least 60 × 50 pixels of the 540×960 view) and wholly inside the view.
        Assert.True(rect.Width >= 60 && rect.Height >= 50, $"{rect.Width}×{rect.Height}");
        Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.X + rect.Width <= 540 && rect.Y + rect.Height <= 960, rect.ToString());
        foreach (var name in new[] { "TitleFlag", "TitleText", "Tagline", "SettingButton", "GoldTextBG", "TicketTextBG", "StartStageButton", "UpgradePanel" })
        {
            var control = Util.FindChild(Managers.Game.UI_GameScene!.SceneObject, name, recursive: true)!;
            Assert.False(Flagfall.Game.Tests.Ui.Ads.AdScreenKit.Overlap(rect, control.GetRectTransform().GetScreenRect()), $"the billboard covers {name}");
        }
        // No area's land lies under it: every area's centre is further than an area's radius (5 units) from the board.
        foreach (var area in Managers.Game.Background!.CurrentMap!.areas!)
        {
            var p = area.Transform.Position;
            var b = board.Bounds;
            // Distance from the area's centre to the board along one axis, zero when the centre
            // lies within the board's span. For a board from x 2 to 4, a centre at -1 gives 3 and
            // a centre at 3 gives 0.
            var dx = MathF.Max(0f, MathF.Max(b.Min.X - p.X, p.X - b.Max.X));
            var dy = MathF.Max(0f, MathF.Max(b.Min.Y - p.Y, p.Y - b.Max.Y));
            Assert.True(MathF.Sqrt(dx * dx + dy * dy) > 5f, $"area at {p} under the board");
        }
    }

    [Fact]
    public void The_map_billboard_makes_one_impression_per_creative_seen_a_second_and_goes_with_the_island()
    {
        using var game = Lobby(0);
        StartService();
        var service = AdVendors.InGameAds;
        // Just short of the full second that an impression takes; the next 0.2 s carries the view
        // to 1.1 s.
        game.StepSeconds(0.9);
        Assert.Equal(0, service.ImpressionsOf(Billboard.WorldMapPlacement));
        game.StepSeconds(0.2);
        Assert.Equal(1, service.ImpressionsOf(Billboard.WorldMapPlacement));
        // The same creative seen longer is still one impression; the next creative of the rotation makes the next.
        game.StepSeconds(5);
        Assert.Equal(1, service.ImpressionsOf(Billboard.WorldMapPlacement));
        // The board has now been seen for 6.1 s plus one rotation: long enough for the second
        // creative's full second, too short for a third impression.
        game.StepSeconds(InGameAdSdkStandIn.RotationSeconds);
        Assert.Equal(2, service.ImpressionsOf(Billboard.WorldMapPlacement));
        Assert.Contains(EventLogFile.Current.Lines, l => l.Contains("\"world_map\"", StringComparison.Ordinal) && l.Contains("(impression)", StringComparison.Ordinal));

        // A stage starts: the island fades and its billboard goes at once, counting nothing more.
        Managers.Game.StageStart();
        game.Step();
        Assert.False(MapBoard().SceneObject.ActiveInHierarchy);
        // Long enough for another creative to come up and be seen for a second, so a board that
        // still counted would raise the total.
        game.StepSeconds(InGameAdSdkStandIn.RotationSeconds + 2);
        Assert.Equal(2, service.ImpressionsOf(Billboard.WorldMapPlacement));
    }

    [Fact]
    public void A_service_started_with_an_earlier_scene_camera_is_handed_the_game_scene_camera_and_its_boards_show()
    {
        // The service started while another scene's camera was the main one (as during the first scene).
        using var game = Lobby(0, rt =>
        {
            // Tagged as the main camera and handed to the service before the Game scene exists.
            // The test never calls StartService, so the game itself has to pass on the new camera.
            var old = new SceneObject(rt, "Earlier Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            AdVendors.InGameAds.Initialize("test-key", InGameAdPlatformMode.Desktop, false, new InGameAdUserData("", 0, ""));
            AdVendors.InGameAds.SetMainCamera(old);
        });
        game.Step();
        // The two cameras are told apart by name; the service would still report Earlier Camera
        // without the handover.
        Assert.Equal("Main Camera", AdVendors.InGameAds.MainCamera?.Name);
        Assert.True(MapBoard().IsShowing);
    }

    [Fact]
    public void With_ads_off_the_map_billboard_stays_empty_and_counts_nothing()
    {
        using var game = Lobby(0, rt => AdVendors.Configure(rt, AdStandInOptions.Off));
        StartService();
        game.StepSeconds(2);
        Assert.False(MapBoard().IsShowing);
        // Two seconds is twice what an impression needs, so zero means that nothing was counted
        // and not that time ran short.
        Assert.Equal(0, AdVendors.InGameAds.ImpressionsOf(Billboard.WorldMapPlacement));
    }
}
