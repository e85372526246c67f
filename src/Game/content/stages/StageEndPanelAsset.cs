/*
 * Builds the stage result card as one tree of UI objects: a canvas, a dimmed backdrop and a card
 * whose ribbon, badges, message, reward row and button hang below it. Win and lose parts are both
 * created, and the texts start with fixed values.
 */
using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The asset "StageEndPanel": a card with the result, a badge, the reward and the next button.</summary>
internal static class StageEndPanelAsset
{
    /// <summary>
    /// The asset name comes from the type name through nameof, so renaming StageEndPanel also
    /// renames the asset.
    /// </summary>
    public static Prefab Create() => UIObject.CreatePrefab(nameof(StageEndPanel), root =>
    {
        UiKit.ScreenCanvas(root, sortingOrder: UIManager.FirstPopupOrder);
        UiKit.Dim("Dim", root.Transform, alpha: 0.45f);
        var card = UiKit.Card("Panel", root.Transform, new Vector2(860, 940), "", Art.Green);
        // The title hangs on the card's own child "Ribbon"; the "!" only silences the compiler, so
        // a card without that child fails on the next line.
        var ribbon = card.Transform.Find("Ribbon")!;
        UiKit.Label("TitleText", ribbon, new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(700, 120), "VICTORY!", 72, Color.White);

        var win = UiKit.Node("WinBadge", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 170), new Vector2(300));
        UiKit.Image(win, Art.Circle, new Color(1f, 0.9f, 0.55f, 0.9f));
        UiKit.Image(UiKit.Node("WinFlag", win.Transform, new Vector2(0.5f, 0.5f), new Vector2(10, 10), new Vector2(220)), Art.Flag, Art.Blue);

        // Has the same anchor, offset and size as WinBadge, so the two cover each other when both
        // are visible.
        var lose = UiKit.Node("LoseBadge", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 170), new Vector2(300));
        UiKit.Image(lose, Art.Circle, new Color(0.8f, 0.82f, 0.88f, 0.9f));
        UiKit.Image(UiKit.Node("LoseFlag", lose.Transform, new Vector2(0.5f, 0.5f), new Vector2(10, 10), new Vector2(220)), Art.Flag, new Color(0.55f, 0.58f, 0.66f, 1f));

        UiKit.Label("MessageText", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(760, 80), "", 46, Art.Ink, bold: false);

        var reward = UiKit.Node("Reward", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -160), new Vector2(420, 120));
        UiKit.Image(reward, Art.Pill, new Color(0.11f, 0.15f, 0.28f, 0.85f), Art.PillBorder);
        UiKit.Image(UiKit.Node("Coin", reward.Transform, new Vector2(0f, 0.5f), new Vector2(70, 4), new Vector2(96)), Art.Coin, Color.White);
        UiKit.Label("RewardText", reward.Transform, new Vector2(0.5f, 0.5f), new Vector2(40, 6), new Vector2(300, 110), "+0", 64, Art.Gold);

        // Anchored to the card's bottom edge, not its centre: on a 940 high card, 110 up from -470
        // is -360, or 200 below the reward row.
        UiKit.PillButton("NextButton", card.Transform, new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(520, 160), Art.Blue, "NEXT", 72, Art.Play);
    });
}
