/*
 * Covers closes that reach the popup manager out of turn. Popups form a stack and only the top one
 * can close; a close asked of a lower one is logged, remembered and carried out once those above
 * have gone. Order, the sorting number for the next popup, starts at 10 and rises by one for each
 * open popup, so count and order are checked together.
 */
using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game.Tests.Ui;

public class PopupCloseRepairTests
{
    [Fact]
    public void A_popup_whose_close_animation_was_overtaken_by_the_notice_closes_when_the_notice_does()
    {
        using var game = new GameFixture();
        var island = Managers.UI.ShowPopupUI<UI_NewIslandPopup>()!;
        game.StepSeconds(0.35);
        Util.FindChild<Button>(island.SceneObject, "GetBtn", true)!.Press();
        // The button has started the closing animation, and 0.1 s leaves it unfinished when the
        // notice opens.
        game.StepSeconds(0.1);
        game.Network.Current = NetworkReachability.NotReachable; // the notice opens mid-animation
        game.StepSeconds(0.4);
        Assert.Equal(1, game.Log.Count("Close Popup Failed!"));
        Assert.IsType<UI_PopupInternet>(Managers.UI.TopPopup);
        Assert.False(island.SceneObject.ActiveInHierarchy); // no invisible dim left under the notice

        game.Network.Current = NetworkReachability.ViaLocalAreaNetwork;
        game.Step(2);
        Assert.False(island.Exists());
        // Closing the notice also finishes the island popup's pending close, so the stack is empty
        // and time runs again.
        Assert.Equal((0, 10, 1f), (Managers.UI.PopupCount, Managers.UI.Order, game.Runtime.Time.TimeScale));
        Assert.Equal(1000, Managers.Data.Gold);
    }

    [Fact]
    public void A_direct_close_under_another_popup_is_logged_and_done_when_the_one_above_closes()
    {
        using var game = new GameFixture();
        var a = Managers.UI.ShowPopupUI<UI_PopupDemo>()!;
        var b = Managers.UI.ShowPopupUI<UI_PopupDemo>()!;
        var c = Managers.UI.ShowPopupUI<UI_PopupDemo>()!;
        Managers.UI.ClosePopupUI(a);
        Assert.Equal(1, game.Log.Count("Close Popup Failed!"));
        Assert.Equal(3, Managers.UI.PopupCount);
        Managers.UI.ClosePopupUI(c);
        Assert.Same(b, Managers.UI.TopPopup);
        // Two popups remain, a and b, so the next order is 10 + 2 = 12; a still waits because b
        // covers it.
        Assert.Equal((2, 12), (Managers.UI.PopupCount, Managers.UI.Order));
        // This one call empties the stack: b closes, and the close refused to a earlier follows.
        Managers.UI.ClosePopupUI(b);
        game.Step();
        Assert.False(a.Exists() || b.Exists() || c.Exists());
        Assert.Equal((0, 10), (Managers.UI.PopupCount, Managers.UI.Order));
    }

    [Fact]
    public void A_popup_destroyed_behind_the_managers_back_leaves_the_stack()
    {
        using var game = new GameFixture();
        var a = Managers.UI.ShowPopupUI<UI_PopupDemo>()!;
        var b = Managers.UI.ShowPopupUI<UI_PopupDemo>()!;
        // Destroys the object without telling the manager, which must drop the dead entry during
        // the next step.
        b.SceneObject.Destroy();
        game.Step();
        Assert.Same(a, Managers.UI.TopPopup);
        Assert.Equal((1, 11), (Managers.UI.PopupCount, Managers.UI.Order));
        var c = Managers.UI.ShowPopupUI<UI_PopupDemo>()!;
        // The number b held is free again: a keeps 10 and c takes 11. An entry left behind would
        // have pushed c to 12.
        Assert.Equal(11, c.GetComponent<Canvas>()!.SortingOrder);
    }
}
