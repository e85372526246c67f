using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The game screen's asset "UI_GameScene": the counters, the lobby (title, settings, start button and the three
/// upgrade cards), the in-stage overlay, the end panel, the exit popup and the offline reward popup.</summary>
/// <remarks>Children are drawn in order, so the counters come after the end panel (they stay visible above its dim
/// on a win) and the two popups come last. Everything the stage shows starts hidden.</remarks>
internal static class GameScreenAssets
{
    private static readonly (string Title, Sprite Icon, Color Color)[] _cards =
    [
        ("UNITS", Art.Sword, Art.Blue),
        ("SPEED", Art.Boot, Art.Purple),
        ("INCOME", Art.Coin, Art.GoldDark),
    ];

    private static readonly string[] _stems = ["UnitCount", "SpawnSpeed", "Income"];
    private static readonly string[] _effects = ["Starting units", "Time per new unit", "Gold per stage"];
    private static readonly string[] _ticketNames = ["Ticket_UnitCount", "Ticket_SpawnSpeedBtn", "Ticket_IncomeBtn"];
    private static readonly string[] _priceBgNames = ["UnitCountPriceBG", "SpawnSpeedPriceBG", "IncomeBtnPriceBG"];

    /// <summary>The colour of a ticket button and of the ticket marks.</summary>
    public static readonly Color TicketPink = Color.FromHex("#F56FA1");

    public static Prefab Create() => UIObject.CreatePrefab(nameof(UI_GameScene), root =>
    {
        UiKit.ScreenCanvas(root, sortingOrder: 0);
        var t = root.Transform;

        Lobby(t);
        Ingame(t);
        StageEndAssets.Build(t);
        Counter(t, "GoldTextBG", "GoldImage", Art.Coin, "GoldText", new Vector2(0f, 1f), new Vector2(230, -90));
        Counter(t, "TicketTextBG", "TicketImage", Art.Ticket, "TicketText", new Vector2(1f, 1f), new Vector2(-350, -90));
        ExitPopup(t);
        OfflinePopupAssets.Build(t);
        Toast(t);
    });

    /// <summary>The name of the screen's toast, the last child, drawn above the screen's popups.</summary>

    private static void Toast(Transform t)
    {
        var toast = UiKit.Node(UI_GameScene.ToastName, t, new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(900, 130));
        UiKit.Image(toast, Art.Pill, new Color(0.11f, 0.15f, 0.28f, 0.92f), Art.PillBorder);
        UiKit.Image(UiKit.Node("NoVideoIcon", toast.Transform, new Vector2(0f, 0.5f), new Vector2(90, 4), new Vector2(80, 60)), Art.Video, new Color(1f, 1f, 1f, 0.6f));
        var text = UiKit.Label("NoVideoText", toast.Transform, new Vector2(0.5f, 0.5f), new Vector2(50, 6), new Vector2(760, 110), "", 42, Color.White);
        toast.AddComponent<ScreenToast>().Message = text;
        toast.SetActive(false);
    }

    private static void Lobby(Transform t)
    {
        var lobby = UiKit.Fill("Lobby", t);
        UiKit.Image(lobby, null, Color.Clear);
        var l = lobby.Transform;
        UiKit.RoundButton("SettingButton", l, new Vector2(1f, 1f), new Vector2(-100, -90), 116, Art.Ink, Art.Gear);

        var title = UiKit.Node("Title", l, new Vector2(0.5f, 1f), new Vector2(0, -400), new Vector2(900, 320));
        UiKit.Image(UiKit.Node("TitleFlag", title.Transform, new Vector2(0.5f, 0.5f), new Vector2(-300, 30), new Vector2(200)), Art.Flag, Art.Red);
        UiKit.Label("TitleShadow", title.Transform, new Vector2(0.5f, 0.5f), new Vector2(66, 14), new Vector2(700, 200), "FLAGFALL", 140, new Color(0, 0, 0, 0.25f));
        UiKit.Label("TitleText", title.Transform, new Vector2(0.5f, 0.5f), new Vector2(60, 24), new Vector2(700, 200), "FLAGFALL", 140, Color.White);
        UiKit.Label("Tagline", title.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -100), new Vector2(900, 80), "Drag your armies. Take every flag.", 44, Art.Ink, bold: false);

        var start = UiKit.PillButton("StartStageButton", l, new Vector2(0.5f, 0f), new Vector2(0, 750), new Vector2(640, 190), Art.Green, "START", 80, Art.Play);
        // The caption moves up to make room for the level it starts.
        var caption = Util.FindChild(start.SceneObject, "StartStageButtonLabel", recursive: true);
        if (caption is not null) caption.GetRectTransform().AnchoredPosition += new Vector2(0, 22);
        UiKit.Label("StartLevelText", start.Transform, new Vector2(0.5f, 0.5f), new Vector2(57, -44), new Vector2(400, 50), "LEVEL 1", 40, Color.White);
        var panel = UiKit.Node("UpgradePanel", l, new Vector2(0.5f, 0f), new Vector2(0, 300), new Vector2(1020, 540));
        UiKit.Image(panel, Art.Panel, new Color(1f, 1f, 1f, 0.92f), Art.PanelBorder);
        for (var i = 0; i < 3; i++) Card(panel.Transform, i, new Vector2(-330 + 330 * i, 0));
    }

    private static void Ingame(Transform t)
    {
        var plate = UiKit.Node("LevelText", t, new Vector2(0.5f, 1f), new Vector2(0, -210), new Vector2(420, 110));
        var text = plate.AddComponent<Text>();
        text.Content = "Level 1";
        text.FontSize = 72;
        text.Color = Art.Ink;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Bold = true;
        text.RaycastTarget = false;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        plate.SetActive(false);

        var exit = UiKit.RoundButton("ExitPopupBtn", t, new Vector2(0f, 1f), new Vector2(100, -90), 116, Art.Ink, ScreenArt.Home);
        exit.SceneObject.SetActive(false);
        BalanceBarAssets.Build(t);

        // The difficulty the stage runs at, a small plate under the level that goes wherever the level's caption goes.
        var difficulty = UiKit.Node(UI_GameScene.DifficultyPlateName, plate.Transform, new Vector2(0.5f, 0f), new Vector2(0, -28), new Vector2(320, 62));
        UiKit.Image(difficulty, Art.Pill, Art.Ink, Art.PillBorder);
        UiKit.Label(UI_GameScene.DifficultyLabelName, difficulty.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(310, 60), "Normal", 32, Color.White);
        difficulty.SetActive(false);

        // Below the counters' row: on the win panel the ticket counter comes back up there.
        // Small enough to find a place clear of the camps in every layout (see UI_GameScene.PlaceStageHud).
        var counter = UiKit.Node("CounterImage", t, new Vector2(1f, 1f), new Vector2(-150, -320), new Vector2(240, 224));
        UiKit.Image(counter, Art.Panel, new Color(1f, 1f, 1f, 0.9f), Art.PanelBorder);
        CounterRow(counter.Transform, 110, ScreenArt.Spear, ScreenArt.SwordIcon, 0.6f);
        CounterRow(counter.Transform, 0, ScreenArt.Bow, ScreenArt.Spear, 0.6f);
        CounterRow(counter.Transform, -110, ScreenArt.SwordIcon, ScreenArt.Bow, 0.6f);
        counter.SetActive(false);
    }

    /// <summary>One line of the counter chart: the winner, a "beats" chevron, the loser.</summary>
    internal static void CounterRow(Transform parent, float y, Sprite winner, Sprite loser, float scale = 1f)
    {
        var s = scale;
        UiKit.Image(UiKit.Node("Winner", parent, new Vector2(0.5f, 0.5f), new Vector2(-85 * s, y * s), new Vector2(86 * s)), winner, Art.Ink);
        UiKit.Image(UiKit.Node("Beats", parent, new Vector2(0.5f, 0.5f), new Vector2(0, y * s), new Vector2(56 * s)), ScreenArt.Chevron, Art.Green);
        UiKit.Image(UiKit.Node("Loser", parent, new Vector2(0.5f, 0.5f), new Vector2(85 * s, y * s), new Vector2(86 * s)), loser, new Color(0.55f, 0.58f, 0.66f, 1f));
    }

    private static void ExitPopup(Transform t)
    {
        var popup = UiKit.Dim("ExitPopup", t);
        var card = UiKit.Card("ExitPanel", popup.Transform, new Vector2(820, 600), "LEAVE STAGE?", Art.Red);
        UiKit.Label("ExitMessage", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(720, 120), "Your army stays behind\nand no gold is paid.", 50, Art.Ink, bold: false);
        UiKit.PillButton("ExitYesBtn", card.Transform, new Vector2(0.5f, 0f), new Vector2(-180, 110), new Vector2(320, 130), Art.Red, "LEAVE", 56);
        UiKit.PillButton("ExitNoBtn", card.Transform, new Vector2(0.5f, 0f), new Vector2(180, 110), new Vector2(320, 130), Art.Green, "STAY", 56);
        popup.SetActive(false);
    }

    private static void Counter(Transform parent, string bgName, string iconName, Sprite icon, string textName, Vector2 anchor, Vector2 position)
    {
        var bg = UiKit.Node(bgName, parent, anchor, position, new Vector2(330, 104));
        UiKit.Image(bg, Art.Pill, new Color(0.11f, 0.15f, 0.28f, 0.78f), Art.PillBorder);
        UiKit.Image(UiKit.Node(iconName, bg.Transform, new Vector2(0f, 0.5f), new Vector2(40, 4), new Vector2(110, 92)), icon, Color.White);
        UiKit.Label(textName, bg.Transform, new Vector2(0.5f, 0.5f), new Vector2(40, 6), new Vector2(220, 90), "0", 60, Color.White, TextAnchor.MiddleCenter);
    }

    private static void Card(Transform panel, int skill, Vector2 position)
    {
        var (title, icon, color) = _cards[skill];
        var stem = _stems[skill];
        var card = UiKit.Node(stem + "Card", panel, new Vector2(0.5f, 0.5f), position, new Vector2(300, 480));
        UiKit.Image(card, Art.Panel, Color.White, Art.PanelBorder);

        var badge = UiKit.Node(stem + "Badge", card.Transform, new Vector2(0.5f, 1f), new Vector2(0, -96), new Vector2(128, 128));
        UiKit.Image(badge, Art.Circle, color);
        UiKit.Image(UiKit.Node(stem + "Icon", badge.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(74)), icon, Color.White);
        UiKit.Label(stem + "Title", card.Transform, new Vector2(0.5f, 1f), new Vector2(0, -198), new Vector2(280, 56), title, 44, Art.Ink);
        UiKit.Label(stem + "LevelText", card.Transform, new Vector2(0.5f, 1f), new Vector2(0, -246), new Vector2(280, 44), "Lv. 0", 36, new Color(0.36f, 0.4f, 0.5f, 1f), bold: false);
        // What the upgrade does, and what its next level gives (the screen fills in the figures).
        UiKit.Label(stem + "EffectWhat", card.Transform, new Vector2(0.5f, 1f), new Vector2(0, -290), new Vector2(290, 36), _effects[skill], 30, Art.Ink, bold: false);
        UiKit.Label(stem + "EffectText", card.Transform, new Vector2(0.5f, 1f), new Vector2(0, -326), new Vector2(290, 36), "", 30, Art.Ink);

        var buyAt = new Vector2(0, 70);
        var buySize = new Vector2(256, 110);
        var gold = UiKit.PillButton(stem + "Btn", card.Transform, new Vector2(0.5f, 0f), buyAt, buySize, Color.White);
        // The gold comes from the sprite: the screen tints this face white (affordable) or grey (not).
        if (gold.TargetGraphic is Image face) face.Sprite = Art.GoldPill;
        var priceBg = UiKit.Node(_priceBgNames[skill], gold.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, buySize);
        UiKit.Image(priceBg, null, Color.Clear);
        UiKit.Image(UiKit.Node(stem + "PriceCoin", priceBg.Transform, new Vector2(0f, 0.5f), new Vector2(50, 4), new Vector2(58)), Art.Coin, Color.White);
        // The price sits on a light gold face: dark ink reads on it (over 7:1), a soft light copy lifts it.
        var shadow = UiKit.Label(stem + "PriceShadow", priceBg.Transform, new Vector2(0.5f, 0.5f), new Vector2(26, 4), new Vector2(170, 90), "100", 50, new Color(1f, 1f, 1f, 0.35f));
        var price = UiKit.Label(stem + "PriceText", priceBg.Transform, new Vector2(0.5f, 0.5f), new Vector2(24, 6), new Vector2(170, 90), "100", 50, Art.Ink);
        price.SceneObject.AddComponent<TextShadow>().Shadow = shadow;

        var video = UiKit.PillButton("RV_" + stem + "Btn", card.Transform, new Vector2(0.5f, 0f), buyAt, buySize, Art.Purple, "FREE", 46, Art.Video);
        video.SceneObject.SetActive(false);
        var ticket = UiKit.PillButton(_ticketNames[skill], card.Transform, new Vector2(0.5f, 0f), buyAt, buySize, TicketPink, "USE", 46, Art.Ticket);
        ticket.SceneObject.SetActive(false);
    }
}
