/*
 * Plays the game through GameFixture, switches the fixture's network state off and on, and
 * compares the top popup, the popup count, the popup order and the time scale after a few frames.
 * Each test first brings the notice up, then disturbs it with a scene change, a cleared hub or a
 * second popup, and ends online with no popup, order 10 and time scale 1. Managers is static, so
 * the fixture has to exist before a test touches it.
 */
using Flagfall.Engine;

namespace Flagfall.Game.Tests.Framework;

/// <summary>The lost-connection notice across scene changes and under other popups: the game is paused exactly while a
/// notice says so.</summary>
public class ConnectionNoticeTests
{
    /// <summary>
    /// Gives null both when another popup is on top and when the notice is there but hidden, so a
    /// non-null result proves that the player sees it.
    /// </summary>
    private static UI_PopupInternet? Notice() =>
        Managers.UI.TopPopup is UI_PopupInternet notice && notice.SceneObject.ActiveInHierarchy ? notice : null;

    [Theory]
    [InlineData(0.0)] // offline from the first frame
    [InlineData(0.5)] // the connection drops while the title card shows
    [InlineData(1.0)] // … or while the fade to the game scene runs
    public void A_connection_lost_during_boot_is_still_shown_in_the_lobby_and_the_game_resumes_when_it_returns(double dropAt)
    {
        using var game = new GameFixture(boot: false);
        // Only the 0.0 case is offline before the first scene loads; the others load online and
        // lose the network after dropAt seconds.
        if (dropAt == 0.0) game.Network.Current = NetworkReachability.NotReachable;
        game.Runtime.Scenes.Load(GameBoot.FirstScene);
        if (dropAt > 0.0)
        {
            game.StepSeconds(dropAt);
            game.Network.Current = NetworkReachability.NotReachable;
        }
        game.StepSeconds(3.0);

        Assert.IsType<GameScene>(Managers.Scene.CurrentScene);
        Assert.NotNull(Managers.Game.UI_GameScene);
        Assert.NotNull(Notice());
        // One popup exactly: the notice was neither lost with the scene change nor stacked a
        // second time.
        Assert.Equal(1, Managers.UI.PopupCount);
        Assert.Equal(0f, game.Runtime.Time.TimeScale);

        game.Network.Current = NetworkReachability.ViaLocalAreaNetwork;
        game.Step(2);
        Assert.Equal(0, Managers.UI.PopupCount);
        Assert.Equal(10, Managers.UI.Order);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);

        // The lobby works again: START finishes its approach.
        Util.FindChild<Button>(Managers.Game.UI_GameScene!.SceneObject, "StartStageButton", true)!.Press();
        game.StepSeconds(1.7);
        Assert.True(Managers.Game.IsStageStart);
    }

    [Fact]
    public void After_the_hubs_clear_a_lost_connection_shows_its_notice_again()
    {
        using var game = new GameFixture();
        game.Network.Current = NetworkReachability.NotReachable;
        game.Step();
        var first = Notice();
        Assert.NotNull(first);

        // The network is still off here, so the two frames after the clear have to produce a new
        // notice.
        Managers.Clear();
        game.Step(2);
        var again = Notice();
        Assert.NotNull(again);
        Assert.NotSame(first, again);
        // The hub's own popup field has to point at the new notice and not at the cleared one.
        Assert.Same(again, game.Runtime.Find("@Managers")!.GetComponent<Managers>()!.popup);
        Assert.Equal(1, Managers.UI.PopupCount);
        Assert.Equal(0f, game.Runtime.Time.TimeScale);

        game.Network.Current = NetworkReachability.ViaCarrierDataNetwork;
        game.Step();
        Assert.Equal((0, 10, 1f), (Managers.UI.PopupCount, Managers.UI.Order, game.Runtime.Time.TimeScale));
    }

    [Fact]
    public void A_notice_that_cannot_close_under_another_popup_is_hidden_at_once_and_closes_with_that_popup()
    {
        using var game = new GameFixture();
        game.Network.Current = NetworkReachability.NotReachable;
        game.Step();
        var notice = Notice()!;
        // Opened second, the settings popup is now on top, which keeps the notice from closing by
        // itself.
        var settings = Managers.UI.ShowPopupUI<UI_SettingPopup>()!;
        game.StepSeconds(0.35);

        game.Network.Current = NetworkReachability.ViaLocalAreaNetwork;
        game.Step();
        // Time runs again after one frame, although the notice is still in the popup stack.
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.False(notice.SceneObject.ActiveInHierarchy); // "The game is paused" no longer shows
        Assert.Same(settings, Managers.UI.TopPopup);

        settings.OnClickCloseButton();
        game.StepSeconds(0.35);
        // Closing the settings leaves the notice on top; this extra frame gives it the chance to
        // close as well.
        game.Step();
        Assert.False(settings.Exists());
        Assert.False(notice.Exists());
        Assert.Equal((0, 10), (Managers.UI.PopupCount, Managers.UI.Order));
    }
}
