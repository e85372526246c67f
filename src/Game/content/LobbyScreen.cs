/*
 * Builds a single prefab that holds the gold and ticket counters, the title and the lobby with its
 * three upgrade cards. Create hands UIObject.CreatePrefab a callback that lays the tree out under
 * the prefab's root, calling Counter for the two plates and Card once per upgrade. Card takes an
 * index and reads its caption, art and node names from four parallel tables. Siblings are drawn in
 * the order they are made, so the order of the calls also decides what lies on top.
 */
using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The game screen's asset "UI_GameScene": counters at the top, the title, and the lobby panel with the start
/// button and the three upgrade cards at the bottom.</summary>
internal static class LobbyScreen
{
    /// <summary>
    /// Entry i here and entry i of the three name arrays below describe the same upgrade. Add,
    /// remove or reorder in all four together: a mismatch pairs one upgrade's art with another's
    /// node names, and a shorter array makes Card throw while the prefab is built.
    /// </summary>
    private static readonly (string Title, Sprite Icon, Color Color)[] _cards =
    [
        ("UNITS", Art.Sword, Art.Blue),
        ("SPEED", Art.Boot, Art.Purple),
        ("INCOME", Art.Coin, Art.GoldDark),
    ];

    private static readonly string[] _stems = ["UnitCount", "SpawnSpeed", "Income"];
    /// <summary>
    /// Written out rather than built from the stems because they follow no single pattern: the
    /// first has no "Btn" ending while the other two do.
    /// </summary>
    private static readonly string[] _ticketNames = ["Ticket_UnitCount", "Ticket_SpawnSpeedBtn", "Ticket_IncomeBtn"];
    private static readonly string[] _priceBgNames = ["UnitCountPriceBG", "SpawnSpeedPriceBG", "IncomeBtnPriceBG"];

    public static Prefab Create() => UIObject.CreatePrefab(nameof(UI_GameScene), root =>
    {
        UiKit.ScreenCanvas(root, sortingOrder: 0);
        var t = root.Transform;

        Counter(t, "GoldTextBG", "GoldImage", Art.Coin, "GoldText", new Vector2(0f, 1f), new Vector2(230, -90));
        Counter(t, "TicketTextBG", "TicketImage", Art.Ticket, "TicketText", new Vector2(1f, 1f), new Vector2(-330, -90));
        UiKit.RoundButton("SettingButton", t, new Vector2(1f, 1f), new Vector2(-100, -90), 120, Art.Ink, Art.Gear);

        var title = UiKit.Node("Title", t, new Vector2(0.5f, 1f), new Vector2(0, -420), new Vector2(900, 360));
        UiKit.Image(UiKit.Node("TitleFlag", title.Transform, new Vector2(0.5f, 0.5f), new Vector2(-300, 30), new Vector2(220)), Art.Flag, Art.Red);
        // Made before the white text so that it lies beneath it, offset 6 to the right and 10
        // down, which gives the title a drop shadow.
        UiKit.Label("TitleShadow", title.Transform, new Vector2(0.5f, 0.5f), new Vector2(66, 14), new Vector2(700, 200), "FLAGFALL", 150, new Color(0, 0, 0, 0.25f));
        UiKit.Label("TitleText", title.Transform, new Vector2(0.5f, 0.5f), new Vector2(60, 24), new Vector2(700, 200), "FLAGFALL", 150, Color.White);
        UiKit.Label("Tagline", title.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -110), new Vector2(900, 80), "Drag your armies. Take every flag.", 46, Art.Ink, bold: false);

        var lobby = UiKit.Node("Lobby", t, new Vector2(0.5f, 0f), new Vector2(0, 430), new Vector2(1080, 860));
        UiKit.Image(lobby, null, Color.Clear);
        UiKit.PillButton("StartStageButton", lobby.Transform, new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(640, 190), Art.Green, "START", 88, Art.Play);

        var panel = UiKit.Node("UpgradePanel", lobby.Transform, new Vector2(0.5f, 0f), new Vector2(0, 300), new Vector2(1020, 540));
        UiKit.Image(panel, Art.Panel, new Color(1f, 1f, 1f, 0.92f), Art.PanelBorder);
        // Indices 0, 1 and 2 give x = -330, 0 and 330. Cards 300 wide therefore stand 30 apart and
        // span 960 of the panel's 1020. A fourth upgrade needs new spacing here as well as new
        // table entries.
        for (var i = 0; i < 3; i++) Card(panel.Transform, i, new Vector2(-330 + 330 * i, 0));
    });

    /// <summary>
    /// The anchor picks the screen corner and the position is an offset from it, so a plate on the
    /// left needs a positive x and one on the right a negative x to stay on screen.
    /// </summary>
    private static void Counter(Transform parent, string bgName, string iconName, Sprite icon, string textName, Vector2 anchor, Vector2 position)
    {
        var bg = UiKit.Node(bgName, parent, anchor, position, new Vector2(330, 104));
        UiKit.Image(bg, Art.Pill, new Color(0.11f, 0.15f, 0.28f, 0.78f), Art.PillBorder);
        UiKit.Image(UiKit.Node(iconName, bg.Transform, new Vector2(0f, 0.5f), new Vector2(40, 4), new Vector2(110, 92)), icon, Color.White);
        UiKit.Label(textName, bg.Transform, new Vector2(0.5f, 0.5f), new Vector2(40, 6), new Vector2(220, 90), "0", 60, Color.White, TextAnchor.MiddleCenter);
    }

    /// <summary>
    /// The skill must be 0 to 2. Its stem prefixes most node names: skill 1 gives "SpawnSpeedCard",
    /// "SpawnSpeedBtn" and "RV_SpawnSpeedBtn".
    /// </summary>
    private static void Card(Transform panel, int skill, Vector2 position)
    {
        var (title, icon, color) = _cards[skill];
        var stem = _stems[skill];
        var card = UiKit.Node(stem + "Card", panel, new Vector2(0.5f, 0.5f), position, new Vector2(300, 480));
        UiKit.Image(card, Art.Panel, Color.White, Art.PanelBorder);

        var badge = UiKit.Node(stem + "Badge", card.Transform, new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(150, 150));
        UiKit.Image(badge, Art.Circle, color);
        UiKit.Image(UiKit.Node(stem + "Icon", badge.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(86)), icon, Color.White);
        UiKit.Label(stem + "Title", card.Transform, new Vector2(0.5f, 1f), new Vector2(0, -228), new Vector2(280, 60), title, 46, Art.Ink);
        UiKit.Label(stem + "LevelText", card.Transform, new Vector2(0.5f, 1f), new Vector2(0, -282), new Vector2(280, 50), "Lv. 0", 40, new Color(0.42f, 0.48f, 0.6f, 1f), bold: false);

        // The gold, video and ticket buttons share this place and size, so they cover one another
        // and just one should be active at a time. The gold one starts active, the other two are
        // switched off below.
        var buyAt = new Vector2(0, 70);
        var buySize = new Vector2(256, 110);
        var gold = UiKit.PillButton(stem + "Btn", card.Transform, new Vector2(0.5f, 0f), buyAt, buySize, Art.Gold);
        // A child of the gold button, so the coin and price disappear with it when that button is
        // deactivated.
        var priceBg = UiKit.Node(_priceBgNames[skill], gold.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, buySize);
        UiKit.Image(priceBg, null, Color.Clear);
        UiKit.Image(UiKit.Node(stem + "PriceCoin", priceBg.Transform, new Vector2(0f, 0.5f), new Vector2(50, 4), new Vector2(58)), Art.Coin, Color.White);
        UiKit.Label(stem + "PriceText", priceBg.Transform, new Vector2(0.5f, 0.5f), new Vector2(24, 6), new Vector2(170, 90), "100", 50, Color.White);

        var video = UiKit.PillButton("RV_" + stem + "Btn", card.Transform, new Vector2(0.5f, 0f), buyAt, buySize, Art.Purple, "FREE", 46, Art.Video);
        video.SceneObject.SetActive(false);
        var ticket = UiKit.PillButton(_ticketNames[skill], card.Transform, new Vector2(0.5f, 0f), buyAt, buySize, Color.FromHex("#F56FA1"), "USE", 46, Art.Ticket);
        ticket.SceneObject.SetActive(false);
    }
}
