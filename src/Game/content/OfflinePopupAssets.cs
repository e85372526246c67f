/*
 * Builds the offline reward popup under the screen it is given: a dim layer, a card on it, then
 * the message, the amount and two claim buttons on the card. Build returns nothing, so the popup
 * is reached through the screen's tree, and it is left inactive until something activates it.
 */
using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The game screen's offline reward popup "OfflineRewardPopup": the gold waiting since the last start, a
/// claim button and the tripling bonus button with its video and ticket marks.</summary>
internal static class OfflinePopupAssets
{
    /// <summary>
    /// The popup becomes the screen's newest child, so the moment of the call sets what it covers:
    /// siblings made later are drawn above it.
    /// </summary>
    public static void Build(Transform screen)
    {
        var popup = UiKit.Dim("OfflineRewardPopup", screen);
        var card = UiKit.Card("OfflinePanel", popup.Transform, new Vector2(880, 1040), "WELCOME BACK!", Art.Blue);
        var t = card.Transform;
        UiKit.Label("OfflineMessage", t, new Vector2(0.5f, 1f), new Vector2(0, -230), new Vector2(800, 120), "Your camps kept working\nwhile you were away.", 44, new Color(0.42f, 0.48f, 0.6f, 1f), bold: false);
        // Made before the coin and the amount so that it shines behind them.
        UiKit.Image(UiKit.Node("Glow", t, new Vector2(0.5f, 0.5f), new Vector2(0, 110), new Vector2(520, 340)), ScreenArt.Glow, new Color(1f, 0.86f, 0.4f, 0.8f));
        UiKit.Image(UiKit.Node("OfflineCoin", t, new Vector2(0.5f, 0.5f), new Vector2(-170, 110), new Vector2(170)), Art.Coin, Color.White);
        // Left-aligned, so a longer amount grows away from the coin instead of over it.
        UiKit.Label("OfflineRewardText", t, new Vector2(0.5f, 0.5f), new Vector2(145, 114), new Vector2(420, 150), "x 0", 110, Art.Ink, TextAnchor.MiddleLeft);

        // Given no caption here: the label is added below, shifted 60 right to leave room for the
        // mark at the left.
        var bonus = UiKit.PillButton("RV_OfflineRewardBtn", t, new Vector2(0.5f, 0f), new Vector2(0, 330), new Vector2(640, 170), UiContrast.UnderWhiteText(Art.Purple));
        var video = UiKit.Node("OfflineRV", bonus.Transform, new Vector2(0f, 0.5f), new Vector2(120, 6), new Vector2(104, 78));
        UiKit.Image(video, Art.Video, Color.White);
        // Stands at the same spot as the video mark, so one of the two must be off; the video mark
        // is the one shown at first.
        var ticket = UiKit.Node("OfflineTicket", bonus.Transform, new Vector2(0f, 0.5f), new Vector2(120, 6), new Vector2(112, 80));
        UiKit.Image(ticket, Art.Ticket, Color.White);
        ticket.SetActive(false);
        UiKit.Label("TripleLabel", bonus.Transform, new Vector2(0.5f, 0.5f), new Vector2(60, 8), new Vector2(380, 130), "CLAIM x3", 72, Color.White);

        UiKit.PillButton("OfflineRewardBtn", t, new Vector2(0.5f, 0f), new Vector2(0, 140), new Vector2(420, 110), new Color(0.62f, 0.66f, 0.74f, 1f), "Claim", 50);
        popup.SetActive(false);
    }
}
