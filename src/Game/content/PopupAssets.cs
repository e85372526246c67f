/*
 * Builds the game's popups in code: settings, pause, quit, new island, lost connection and a demo.
 * Each public builder gives UIObject.CreatePrefab a callback that fills the root in a fixed order:
 * canvas, dim, then the card, with the contents parented to the card so that they scale with it.
 * The settings card is put together from private row helpers, which take the card and a position
 * measured from its centre. The builders return just the prefab and attach no press handlers, so
 * code that drives a popup must reach its nodes by name or by place in the tree, and renaming or
 * reordering them affects that code.
 */
using System.Numerics;
using Flagfall.Engine;
using Flagfall.Publisher;

namespace Flagfall.Game;

/// <summary>The popup assets: each is a full-screen root whose first child dims the screen and whose second child is
/// the card the open and close animations scale.</summary>
internal static class PopupAssets
{
    /// <summary>
    /// The asset takes its name from the popup's class through nameof, as the other popups here do,
    /// so renaming the class renames the asset with it.
    /// </summary>
    public static Prefab Settings() => UIObject.CreatePrefab(nameof(UI_SettingPopup), root =>
    {
        // The popups here share this one starting order, so the order alone does not settle which
        // of two open popups lies on top.
        UiKit.ScreenCanvas(root, sortingOrder: UIManager.FirstPopupOrder);
        // Must come before the card: the dim has to be the root's first child and the card its
        // second. Here and in Quit the dim is clickable and named "BG"; the other popups use a
        // plain one named "Dim".
        UiKit.Dim("BG", root.Transform, clickable: true);
        var card = UiKit.Card("Panel", root.Transform, new Vector2(880, 1500), "SETTINGS", Art.Blue);
        UiKit.RoundButton("CloseButton", card.Transform, new Vector2(1f, 1f), new Vector2(-20, -20), 110, Art.Red, Art.Cross);

        // Rows are 150 tall and their centres step down by 165, which leaves 15 between them. The
        // promo row is 170 tall, so it steps by 175 to keep that gap: the difficulty row ends at
        // -350 - 75 = -425 and the promo row starts at -525 + 85 = -440. A new row means moving
        // those below it and checking that the last one still clears the version label at the
        // card's foot.
        VolumeRow(card.Transform, "Music", new Vector2(0, 475));
        VolumeRow(card.Transform, "Effects", new Vector2(0, 310));
        ToggleRow(card.Transform, "SoundRow", "Sound", "SoundButton", "SoundOn", new Vector2(0, 145));
        ToggleRow(card.Transform, "HapticRow", "Screen shake", "HapticButton", "HapticOn", new Vector2(0, -20));
        ToggleRow(card.Transform, "ColorBlindRow", "Colour-blind palette", "ColorBlindButton", "ColorBlindOn", new Vector2(0, -185));
        DifficultyRow(card.Transform, new Vector2(0, -350));
        PromoRow(card.Transform, new Vector2(0, -525));

        UiKit.Label("Version", card.Transform, new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(700, 60), "Flagfall", 38, new Color(0.36f, 0.4f, 0.5f, 1f), bold: false);
    });

    private static readonly Color RowColor = new(0.93f, 0.89f, 0.8f, 1f);

    /// <summary>The cross-promotion button as a row: another game's preview playing on the left, its name, and a
    /// "PLAY FREE" badge; a press anywhere on it opens that game's store page. Without a game to show it removes itself.</summary>
    private static void PromoRow(Transform card, Vector2 position)
    {
        var row = UiKit.Node("PromoRow", card, new Vector2(0.5f, 0.5f), position, new Vector2(780, 170));
        UiKit.Image(row, Art.Panel, RowColor, Art.PanelBorder);
        var t = row.Transform;
        var screen = UiKit.Node("PromoScreen", t, new Vector2(0f, 0.5f), new Vector2(134, 0), new Vector2(220, 140));
        UiKit.Image(screen, Art.Panel, Art.Ink, Art.PanelBorder);
        // Made without a sprite, as the PromoPreview added below is given this image as its target
        // and the video player as its source.
        var picture = UiKit.Image(UiKit.Node("PromoPreview", screen.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 125)), null, Color.White);
        UiKit.Label("PromoCaption", t, new Vector2(0f, 0.5f), new Vector2(415, 32), new Vector2(330, 50), "More games", 34,
            new Color(0.36f, 0.4f, 0.5f, 1f), TextAnchor.MiddleLeft, bold: false);
        // Kept in a variable because CPButton receives this label below; the caption above it is
        // fixed text and needs no reference.
        var name = UiKit.Label("PromoName", t, new Vector2(0f, 0.5f), new Vector2(415, -18), new Vector2(330, 64), "", 44, Art.Ink, TextAnchor.MiddleLeft);
        var badge = UiKit.Node("PromoBadge", t, new Vector2(1f, 0.5f), new Vector2(-118, 0), new Vector2(200, 90));
        UiKit.Image(badge, Art.Pill, Art.Purple, Art.PillBorder);
        UiKit.Label("PromoBadgeText", badge.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(200, 90), "PLAY FREE", 36, Color.White);

        // The whole row is the button.
        var hit = UiKit.Fill("PromoButton", t);
        // Invisible but still hit by presses: the clear colour hides it and raycast makes it take
        // the pointer. It is added after the picture, labels and badge so that it lies over them
        // and a press on any of them reaches the button.
        var face = UiKit.Image(hit, null, Color.Clear, raycast: true);
        var button = hit.AddComponent<Button>();
        button.TargetGraphic = face;

        var player = row.AddComponent<VideoPlayer>();
        player.IsLooping = true;
        // Together with the line above: the preview loops once it runs, but does not start by
        // itself when the row appears, so something has to ask the player to play.
        player.PlayOnAwake = false;
        var preview = picture.SceneObject.AddComponent<PromoPreview>();
        preview.Player = player;
        preview.Target = picture;
        // Sits on the row and not on the button's node, so that the object it belongs to holds the
        // picture, the name and the badge as well.
        row.AddComponent<CPButton>().NameLabel = name;
    }

    /// <summary>A row with a label, a minus button, a bar filled to the volume with its figure, and a plus button.</summary>
    private static void VolumeRow(Transform card, string stem, Vector2 position)
    {
        // The stem serves both as the prefix of the node names and as the text shown: "Music"
        // gives "MusicRow", "MusicDown", "MusicUp", "MusicFill" and "MusicValue". Changing the
        // wording on screen through it would therefore rename the nodes too.
        var row = UiKit.Node(stem + "Row", card, new Vector2(0.5f, 0.5f), position, new Vector2(780, 150));
        UiKit.Image(row, Art.Panel, RowColor, Art.PanelBorder);
        UiKit.Label(stem + "Label", row.Transform, new Vector2(0f, 0.5f), new Vector2(130, 4), new Vector2(200, 90), stem, 50, Art.Ink, TextAnchor.MiddleLeft);
        UiKit.PillButton(stem + "Down", row.Transform, new Vector2(1f, 0.5f), new Vector2(-480, 0), new Vector2(96, 96), Art.Ink, "-", 64);
        UiKit.PillButton(stem + "Up", row.Transform, new Vector2(1f, 0.5f), new Vector2(-64, 0), new Vector2(96, 96), Art.Ink, "+", 64);
        // Centred between the two buttons: (-480 + -64) / 2 = -272. The buttons are 96 wide, so
        // the space between them is 416 - 96 = 320, and VolumeBarWidth has to stay below that.
        var bar = UiKit.Node(stem + "Bar", row.Transform, new Vector2(1f, 0.5f), new Vector2(-272, 0), new Vector2(UI_SettingPopup.VolumeBarWidth, 64));
        UiKit.Image(bar, null, new Color(0.7f, 0.73f, 0.8f, 1f));
        var fill = UiKit.Node(stem + "Fill", bar.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(UI_SettingPopup.VolumeBarWidth, 64));
        // With the pivot and the anchor both on the left edge, a change of width moves just the
        // right end, so the bar fills from left to right. A centred pivot would make it shrink
        // from both ends.
        fill.GetRectTransform().Pivot = new Vector2(0f, 0.5f);
        UiKit.Image(fill, null, Color.FromHex("#8CCBFA"));
        // Added after the fill and as a child of the bar, not of the fill, so the figure stays
        // centred and readable whatever the fill's width.
        UiKit.Label(stem + "Value", bar.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 3), new Vector2(UI_SettingPopup.VolumeBarWidth, 64), "50%", 40, Art.Ink);
    }

    /// <summary>The name of the settings' button that chooses <paramref name="difficulty"/>: "DifficultyRelaxed", ...;
    /// its chosen face is the same name plus "On".</summary>
    public static string DifficultyButtonName(GameDifficulty difficulty) => "Difficulty" + difficulty;

    /// <summary>A row with a label and one button per difficulty, the chosen one shown in green.</summary>
    private static void DifficultyRow(Transform card, Vector2 position)
    {
        var row = UiKit.Node("DifficultyRow", card, new Vector2(0.5f, 0.5f), position, new Vector2(780, 150));
        UiKit.Image(row, Art.Panel, RowColor, Art.PanelBorder);
        UiKit.Label("DifficultyLabel", row.Transform, new Vector2(0f, 0.5f), new Vector2(110, 4), new Vector2(180, 90), "Enemy", 46, Art.Ink, TextAnchor.MiddleLeft);
        for (var i = 0; i < GameDifficulties.All.Length; i++)
        {
            var difficulty = GameDifficulties.All[i];
            // Built from the enum value's own name, so renaming a GameDifficulty member renames
            // its nodes. The text shown comes from GameDifficulties.Label and can change freely.
            var name = DifficultyButtonName(difficulty);
            var label = GameDifficulties.Label(difficulty);
            // Buttons are 176 wide and 185 apart, measured from the row's right edge: centres at
            // -495, -310 and -125. The row has room for three; a fourth would be centred at 60,
            // beyond that edge.
            var node = UiKit.Node(name, row.Transform, new Vector2(1f, 0.5f), new Vector2(-495 + i * 185, 0), new Vector2(176, 100));
            var track = UiKit.Image(node, Art.Pill, new Color(0.86f, 0.88f, 0.92f, 1f), Art.PillBorder, raycast: true);
            var button = node.AddComponent<Button>();
            button.TargetGraphic = track;
            button.Colors = UiKit.ButtonColors;
            UiKit.Label(name + "Label", node.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(170, 90), label, 38, Art.Ink);
            // The chosen face has the size of the plain one and covers it, label included, which
            // is why it carries its own copy of the label. Switching this single node changes the
            // whole look of the button.
            var on = UiKit.Node(name + "On", node.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(176, 100));
            UiKit.Image(on, Art.Pill, Art.Green, Art.PillBorder);
            UiKit.Label(name + "OnLabel", on.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(170, 90), label, 38, Art.Ink);
        }
    }

    /// <summary>A row with a label and an on/off switch whose "on" face is <paramref name="onName"/>.</summary>
    private static void ToggleRow(Transform card, string rowName, string label, string buttonName, string onName, Vector2 position)
    {
        // Unlike a volume row, the node names and the shown label are separate arguments, so
        // "Screen shake" can be reworded without touching "HapticRow" or "HapticButton".
        var row = UiKit.Node(rowName, card, new Vector2(0.5f, 0.5f), position, new Vector2(780, 150));
        UiKit.Image(row, Art.Panel, RowColor, Art.PanelBorder);
        UiKit.Label(rowName + "Label", row.Transform, new Vector2(0f, 0.5f), new Vector2(275, 4), new Vector2(490, 90), label, 46, Art.Ink, TextAnchor.MiddleLeft);

        var toggle = UiKit.Node(buttonName, row.Transform, new Vector2(1f, 0.5f), new Vector2(-130, 0), new Vector2(190, 100));
        var track = UiKit.Image(toggle, Art.Pill, new Color(0.62f, 0.66f, 0.74f, 1f), Art.PillBorder, raycast: true);
        var button = toggle.AddComponent<Button>();
        button.TargetGraphic = track;
        button.Colors = UiKit.ButtonColors;
        UiKit.Image(UiKit.Node(buttonName + "OffKnob", toggle.Transform, new Vector2(0.5f, 0.5f), new Vector2(-45, 4), new Vector2(86)), Art.Circle, Color.White);
        // The on face covers the grey track and its left knob completely and brings its own knob
        // at +45 in place of -45. Showing or hiding this one node therefore flips the switch, with
        // no knob to move.
        var on = UiKit.Node(onName, toggle.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(190, 100));
        UiKit.Image(on, Art.Pill, Art.Green, Art.PillBorder);
        UiKit.Image(UiKit.Node(onName + "Knob", on.Transform, new Vector2(0.5f, 0.5f), new Vector2(45, 4), new Vector2(86)), Art.Circle, Color.White);
        // The prefab starts in the off state; whoever opens the popup has to show this face when
        // the setting is on.
        on.SetActive(false);
    }

    public static Prefab Pause() => UIObject.CreatePrefab(nameof(UI_PausePopup), root =>
    {
        UiKit.ScreenCanvas(root, sortingOrder: UIManager.FirstPopupOrder);
        UiKit.Dim("Dim", root.Transform, alpha: 0.7f);
        var card = UiKit.Card("Panel", root.Transform, new Vector2(820, 1040), "PAUSED", Art.Blue);
        var t = card.Transform;
        UiKit.PillButton("ResumeButton", t, new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(600, 170), Art.Green, "RESUME", 72, Art.Play);
        UiKit.PillButton("RetryButton", t, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(600, 150), Art.Blue, "RETRY", 62);
        UiKit.PillButton("MapButton", t, new Vector2(0.5f, 0.5f), new Vector2(0, -160), new Vector2(600, 150), Art.Purple, "BACK TO MAP", 62);
        UiKit.PillButton("SettingsButton", t, new Vector2(0.5f, 0.5f), new Vector2(0, -330), new Vector2(600, 150), Art.Ink, "SETTINGS", 62, Art.Gear);
        // Text alone: the keys it names are handled elsewhere, so a change of keys has to be
        // repeated here.
        UiKit.Label("KeysHint", t, new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(760, 60), "Esc or P: resume   R: retry", 40, new Color(0.36f, 0.4f, 0.5f, 1f), bold: false);
    });

    public static Prefab Quit() => UIObject.CreatePrefab(nameof(UI_QuitPopup), root =>
    {
        UiKit.ScreenCanvas(root, sortingOrder: UIManager.FirstPopupOrder);
        UiKit.Dim("BG", root.Transform, clickable: true);
        var card = UiKit.Card("Panel", root.Transform, new Vector2(820, 600), "QUIT FLAGFALL?", Art.Red);
        UiKit.Label("QuitMessage", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(720, 120), "Your progress is saved.", 50, Art.Ink, bold: false);
        // The two buttons are 320 wide and centred 180 either side of the middle, which leaves 40
        // between them.
        UiKit.PillButton("QuitButton", card.Transform, new Vector2(0.5f, 0f), new Vector2(-180, 110), new Vector2(320, 130), Art.Red, "QUIT", 56);
        UiKit.PillButton("StayButton", card.Transform, new Vector2(0.5f, 0f), new Vector2(180, 110), new Vector2(320, 130), Art.Green, "STAY", 56);
    });

    public static Prefab NewIsland() => UIObject.CreatePrefab(nameof(UI_NewIslandPopup), root =>
    {
        UiKit.ScreenCanvas(root, sortingOrder: UIManager.FirstPopupOrder);
        UiKit.Dim("Dim", root.Transform);
        var card = UiKit.Card("Panel", root.Transform, new Vector2(860, 1000), "NEW ISLAND!", Art.Green);
        // Shares its centre with the island and is added first, so it shines from behind the
        // picture.
        UiKit.Image(UiKit.Node("Glow", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(620, 420)), Art.Circle, new Color(1f, 0.9f, 0.55f, 0.55f));
        UiKit.Image(UiKit.Node("Island", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(640, 400)), Art.Island, Color.White);
        UiKit.Label("Caption", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -110), new Vector2(760, 70), "A gift for reaching new shores", 44, Art.Ink, bold: false);

        var reward = UiKit.Node("Reward", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -220), new Vector2(420, 120));
        UiKit.Image(reward, Art.Pill, new Color(0.11f, 0.15f, 0.28f, 0.85f), Art.PillBorder);
        UiKit.Image(UiKit.Node("Coin", reward.Transform, new Vector2(0f, 0.5f), new Vector2(70, 4), new Vector2(96)), Art.Coin, Color.White);
        // Shifted 40 to the right of the centre to balance the coin at the pill's left end.
        UiKit.Label("GoldText", reward.Transform, new Vector2(0.5f, 0.5f), new Vector2(40, 6), new Vector2(300, 110), "x 1000", 64, Art.Gold);

        UiKit.PillButton("GetBtn", card.Transform, new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(520, 160), Art.Gold, "CLAIM", 72);
    });

    /// <summary>
    /// This builder adds no button and no clickable dim, so the player cannot dismiss the popup
    /// from its card; code has to close it.
    /// </summary>
    public static Prefab Internet() => UIObject.CreatePrefab(nameof(UI_PopupInternet), root =>
    {
        UiKit.ScreenCanvas(root, sortingOrder: UIManager.FirstPopupOrder);
        UiKit.Dim("Dim", root.Transform, alpha: 0.75f);
        var card = UiKit.Card("Panel", root.Transform, new Vector2(820, 720), "NO CONNECTION", Art.Red);
        var badge = UiKit.Node("Signal", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 90), new Vector2(220));
        UiKit.Image(badge, Art.Circle, new Color(0.93f, 0.89f, 0.8f, 1f));
        // Signal bars standing on one line: each is 40 taller than the last and its centre 20
        // higher, so the feet stay level. The centres -30, -10 and 10 less the half heights 30, 50
        // and 70 all give -60. The last and tallest bar is the red one.
        for (var i = 0; i < 3; i++)
            UiKit.Image(UiKit.Node("Bar" + i, badge.Transform, new Vector2(0.5f, 0.5f), new Vector2(-50 + 50 * i, -30 + 20 * i), new Vector2(34, 60 + 40 * i)),
                Art.Pill, i == 2 ? Art.Red : new Color(0.6f, 0.63f, 0.7f, 1f), 16f);
        UiKit.Label("Message", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(720, 80), "The game is paused.", 52, Art.Ink);
        UiKit.Label("Hint", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -200), new Vector2(720, 70), "It goes on when you are back online.", 40, new Color(0.42f, 0.48f, 0.6f, 1f), bold: false);
    });

    public static Prefab Demo() => UIObject.CreatePrefab(nameof(UI_PopupDemo), root =>
    {
        UiKit.ScreenCanvas(root, sortingOrder: UIManager.FirstPopupOrder);
        UiKit.Dim("Dim", root.Transform);
        var card = UiKit.Card("Panel", root.Transform, new Vector2(760, 600), "DEMO", Art.Purple);
        // The names "test" and "test0" differ from the labels shown, so a lookup has to use the
        // former.
        UiKit.PillButton("test", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(460, 140), Art.Blue, "TEST", 60);
        UiKit.PillButton("test0", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -160), new Vector2(460, 140), Art.Green, "TEST 0", 60);
    });
}
