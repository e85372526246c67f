using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The game screen's end panel ("EndingBG" with its "WinImage" and "LoseImage" cards, the roulette and the
/// end buttons) and the "GoldEffect" and "TicketEffect" assets of the reward bursts.</summary>
/// <remarks>Each card holds its own buttons, so hiding the cards hides them: the lose card holds "NextStageButton", the
/// win card "NoThanksButton", "VictoryRVButton" and "CotinueButton". The roulette bar is drawn to the zones of
/// <see cref="UI_GameScene.RulletZones"/>, centred on the arrow's parent.</remarks>
internal static class StageEndAssets
{
    private static readonly Color[] _zoneColors =
    [
        Color.FromHex("#FF7A45"), // ×4
        Color.FromHex("#FFC93C"), // ×3
        Color.FromHex("#5CC96B"), // ×2
        Color.FromHex("#3FA7F5"), // ×1.5
    ];

    private static readonly string[] _zoneLabels = ["x4", "x3", "x2", "x1.5"];

    public const float BarHeight = 96f;

    /// <summary>The win card's height and its offset from the centre (down): its ribbon clears the counters' row above
    /// and its foot the banner below.</summary>
    public const float WinHeight = 1580f;
    public const float WinOffset = -50f;

    /// <summary>The lose card's height.</summary>
    public const float LoseHeight = 1240f;

    /// <summary>The name of the lose card's retry button.</summary>
    public const string RetryButtonName = UI_GameScene.RetryButtonName;

    public static void Build(Transform screen)
    {
        var ending = UiKit.Dim("EndingBG", screen, alpha: 0.55f);
        Win(ending.Transform);
        Lose(ending.Transform);
        ending.SetActive(false);
    }

    private static void Win(Transform ending)
    {
        // Tall enough for the summary, short enough to stay between the counters' row and the banner.
        var card = UiKit.Card("WinImage", ending, new Vector2(940, WinHeight), "VICTORY!", Art.Green);
        card.GetRectTransform().AnchoredPosition = new Vector2(0, WinOffset);
        var t = card.Transform;
        UiKit.Image(UiKit.Node("Glow", t, new Vector2(0.5f, 1f), new Vector2(0, -225), new Vector2(500, 260)), ScreenArt.Glow, new Color(1f, 0.86f, 0.4f, 0.8f));
        UiKit.Image(UiKit.Node("WinCoin", t, new Vector2(0.5f, 1f), new Vector2(-170, -225), new Vector2(140)), Art.Coin, Color.White);
        UiKit.Label("WinGoldText", t, new Vector2(0.5f, 1f), new Vector2(130, -221), new Vector2(420, 130), "x 0", 96, Art.Ink, TextAnchor.MiddleLeft);
        StageSummaryAssets.Build(t, -320);

        UiKit.Label("BonusTitle", t, new Vector2(0.5f, 1f), new Vector2(0, -855), new Vector2(860, 70), "Stop the arrow for a bonus!", 46, new Color(0.42f, 0.48f, 0.6f, 1f), bold: false);
        Roulette(t, new Vector2(0, -1010));

        var bonus = UiKit.PillButton("VictoryRVButton", t, new Vector2(0.5f, 0f), new Vector2(0, 330), new Vector2(640, 170), UiContrast.UnderWhiteText(Art.Purple));
        var video = UiKit.Node("VictoryRV", bonus.Transform, new Vector2(0f, 0.5f), new Vector2(110, 6), new Vector2(104, 78));
        UiKit.Image(video, Art.Video, Color.White);
        var ticket = UiKit.Node("VictoryTicket", bonus.Transform, new Vector2(0f, 0.5f), new Vector2(110, 6), new Vector2(112, 80));
        UiKit.Image(ticket, Art.Ticket, Color.White);
        ticket.SetActive(false);
        UiKit.Image(UiKit.Node("BonusCoin", bonus.Transform, new Vector2(0.5f, 0.5f), new Vector2(-40, 6), new Vector2(76)), Art.Coin, Color.White);
        UiKit.Label("RVGoldText", bonus.Transform, new Vector2(0.5f, 0.5f), new Vector2(110, 8), new Vector2(300, 130), "0G", 78, Color.White);

        UiKit.PillButton("NoThanksButton", t, new Vector2(0.5f, 0f), new Vector2(0, 140), new Vector2(420, 110), new Color(0.62f, 0.66f, 0.74f, 1f), "No thanks", 48);
        var next = UiKit.PillButton("CotinueButton", t, new Vector2(0.5f, 0f), new Vector2(0, 230), new Vector2(560, 160), Art.Green, "CONTINUE", 72, Art.Play);
        next.SceneObject.SetActive(false);
        card.SetActive(false);
    }

    /// <summary>The multiplier bar: one block per zone on each side of the centre, labelled, and the arrow above it.</summary>
    private static void Roulette(Transform card, Vector2 position)
    {
        var outer = UI_GameScene.RulletZones[^1].Edge;
        var frame = UiKit.Node("RulletFrame", card, new Vector2(0.5f, 1f), position, new Vector2(outer * 2 + 36, BarHeight + 36));
        UiKit.Image(frame, Art.Pill, Art.Ink, Art.PillBorder);
        var bar = UiKit.Node("RulletBar", card, new Vector2(0.5f, 1f), position, new Vector2(outer * 2, BarHeight));
        var inner = 0f;
        for (var z = 0; z < UI_GameScene.RulletZones.Length; z++)
        {
            var edge = UI_GameScene.RulletZones[z].Edge;
            foreach (var side in z == 0 ? new[] { 0f } : [-1f, 1f])
            {
                var width = z == 0 ? edge * 2 : edge - inner;
                var centre = z == 0 ? 0f : side * (inner + edge) * 0.5f;
                var block = UiKit.Node("Zone" + _zoneLabels[z] + (side < 0 ? "L" : "R"), bar.Transform, new Vector2(0.5f, 0.5f), new Vector2(centre, 0), new Vector2(width, BarHeight));
                UiKit.Image(block, null, _zoneColors[z]);
                UiKit.Label("Label", block.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(width, BarHeight), _zoneLabels[z], z == 3 ? 32 : 44, Color.White);
            }
            inner = edge;
        }
        // Thin dividers make the zone boundaries readable where two light colours meet.
        for (var z = 0; z < UI_GameScene.RulletZones.Length - 1; z++)
        {
            var edge = UI_GameScene.RulletZones[z].Edge;
            foreach (var side in new[] { -1f, 1f })
                UiKit.Image(UiKit.Node("Divider", bar.Transform, new Vector2(0.5f, 0.5f), new Vector2(side * edge, 0), new Vector2(4, BarHeight)), null, new Color(1, 1, 1, 0.85f));
        }
        var arrow = UiKit.Node("RulletArrow", bar.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, BarHeight * 0.5f + 30), new Vector2(72, 90));
        UiKit.Image(arrow, ScreenArt.ArrowDown, Art.Red);
    }

    private static void Lose(Transform ending)
    {
        var card = UiKit.Card("LoseImage", ending, new Vector2(940, LoseHeight), "DEFEAT", Art.Red);
        var t = card.Transform;
        UiKit.Label("LoseMessage", t, new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(800, 64), "Your camps have fallen.", 46, Art.Ink, bold: false);
        UiKit.Image(UiKit.Node("LoseCoin", t, new Vector2(0.5f, 1f), new Vector2(-160, -260), new Vector2(120)), Art.Coin, Color.White);
        UiKit.Label("LoseGoldText", t, new Vector2(0.5f, 1f), new Vector2(115, -256), new Vector2(380, 120), "x 0", 84, Art.Ink, TextAnchor.MiddleLeft);
        StageSummaryAssets.Build(t, -345);
        // The hint drawn from the battle: three lines at most (the longest hints take three at this size).
        var hint = UiKit.Label("LoseHint", t, new Vector2(0.5f, 1f), new Vector2(0, -912), new Vector2(860, 130), "Upgrades make your next try stronger.", 34, Art.Ink, bold: false);
        hint.HorizontalOverflow = HorizontalWrapMode.Wrap;
        UiKit.PillButton(RetryButtonName, t, new Vector2(0.5f, 0f), new Vector2(-215, 125), new Vector2(410, 150), Art.Blue, "RETRY", 60);
        UiKit.PillButton("NextStageButton", t, new Vector2(0.5f, 0f), new Vector2(215, 125), new Vector2(410, 150), Art.Green, "CONTINUE", 50, Art.Play);
        card.SetActive(false);
    }

    /// <summary>A coin that flies to the gold counter.</summary>
    public static Prefab GoldEffect() => Effect(UI_GameScene.GoldEffectName, Art.Coin, new Vector2(84));

    /// <summary>A ticket that flies to the ticket counter.</summary>
    public static Prefab TicketEffect() => Effect(UI_GameScene.TicketEffectName, Art.Ticket, new Vector2(92, 66));

    private static Prefab Effect(string name, Sprite sprite, Vector2 size) => UIObject.CreatePrefab(name, root =>
    {
        var rect = root.GetRectTransform();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f);
        rect.SizeDelta = size;
        UiKit.Image(root, sprite, Color.White);
        root.AddComponent<Poolable>();
    });
}
