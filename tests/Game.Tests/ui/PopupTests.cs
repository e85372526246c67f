/*
 * Tests popups from prefab to closing: stacking, widget binding, the settings, the island gift and
 * the lobby purchases next to them. Popups are opened through the UI manager, or by a lobby button
 * that does so, and their child buttons are found by name and pressed in code. Opening and closing
 * are animated, so a test steps time before it expects a popup to be ready or gone. Refused closes
 * and failed bindings do not throw; they show up in the game log.
 */
using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game.Tests.Ui;

public class PopupTests
{
    /// <summary>
    /// A popup whose enum asks for one widget more than its prefab holds, to show what a partly
    /// failed binding leaves behind.
    /// </summary>
    private sealed class Broken : UI_Popup
    {
        public enum Widgets { Present, Missing, AlsoPresent }

        public override void Init()
        {
            base.Init();
            Bind<SceneObject>(typeof(Widgets));
        }

        /// <summary>
        /// Null for a widget that could not be bound.
        /// </summary>
        public SceneObject? Widget(Widgets w) => GetObject(w);
        /// <summary>
        /// No buttons are bound in Init, so this asks for a kind of widget that was never
        /// registered; the answer is null and not an exception.
        /// </summary>
        public Button? NeverBound() => GetButton(Widgets.Present);
    }

    private static void Press(Button? button)
    {
        Assert.NotNull(button);
        button!.Press();
    }

    /// <summary>
    /// Searches the whole tree below the popup. A wrong name gives null despite the return type,
    /// which the Press helper above turns into a failed assertion.
    /// </summary>
    private static Button ButtonOf(UI_Base ui, string name) => Util.FindChild<Button>(ui.SceneObject, name, true)!;

    [Fact]
    public void Popups_stack_in_sorting_order_and_only_the_top_one_closes()
    {
        using var game = new GameFixture();
        var a = Managers.UI.ShowPopupUI<UI_PopupDemo>()!;
        var b = Managers.UI.ShowPopupUI<UI_PopupInternet>()!;
        // The first popup gets 10 and the next 11, both above the game screen at 0.
        Assert.Equal((10, 11, 0), (a.GetComponent<Canvas>()!.SortingOrder, b.GetComponent<Canvas>()!.SortingOrder,
            Managers.Game.UI_GameScene!.GetComponent<Canvas>()!.SortingOrder));
        Assert.Equal(Managers.Game.UI_GameScene!.GetComponent<CanvasScaler>()!.ReferenceResolution, a.GetComponent<CanvasScaler>()!.ReferenceResolution);

        // The internet popup lies on top, so this close is refused and both stay open.
        Managers.UI.ClosePopupUI(a);
        Assert.Equal(1, game.Log.Count("Close Popup Failed!"));
        Assert.Equal(2, Managers.UI.PopupCount);

        Managers.UI.ShowPopupUI<UI_PopupDemo>();
        Managers.UI.CloseAllPopupUI();
        game.Step();
        Assert.Equal((0, 10), (Managers.UI.PopupCount, Managers.UI.Order));
        Assert.False(a.Exists() || b.Exists());
    }

    [Fact]
    public void A_missing_widget_is_logged_and_the_others_still_bind()
    {
        using var game = new GameFixture();
        // Registers a prefab built in code, with no child called Missing and with one inactive
        // child, which must bind all the same.
        Assets.Of(game.Runtime).Register("Broken", UIObject.CreatePrefab("Broken", root =>
        {
            UIObject.Create("Present", root.Transform);
            UIObject.Create("AlsoPresent", root.Transform).SetActive(false);
        }));
        var popup = Managers.UI.ShowPopupUI<Broken>("Broken")!;
        // The comparison is exact: one message for the missing widget and none for the inactive
        // one.
        Assert.Equal(["Failed to bind(Missing)"], game.Log.Messages.Where(m => m.StartsWith("Failed to bind")));
        Assert.NotNull(popup.Widget(Broken.Widgets.Present));
        Assert.NotNull(popup.Widget(Broken.Widgets.AlsoPresent));
        Assert.Null(popup.Widget(Broken.Widgets.Missing));
        Assert.Null(popup.NeverBound());
        Assert.Null(Managers.UI.ShowPopupUI<UI_PopupDemo>("NoSuchPopup"));
        Assert.Contains("Failed to load prefab : NoSuchPopup", game.Log.Messages);
    }

    [Fact]
    public void Settings_opens_with_haptics_off_toggles_them_and_closes_from_the_backdrop_on_unscaled_time()
    {
        using var game = new GameFixture();
        // Time is stopped first, so the popup opens and closes here only if its animation ignores
        // the time scale.
        game.Runtime.Time.TimeScale = 0f;
        Press(ButtonOf(Managers.Game.UI_GameScene!, "SettingButton"));
        var settings = Assert.IsType<UI_SettingPopup>(Managers.UI.TopPopup);
        var panel = settings.Transform.GetChild(1);
        var hapticOn = Util.FindChild(settings.SceneObject, "HapticOn", true)!;
        Assert.False(hapticOn.ActiveSelf);
        // The panel starts at zero size; it is past half by 0.15 s and full by 0.35 s.
        Assert.Equal(Vector2.Zero, panel.LocalScale);
        game.StepSeconds(0.15);
        Assert.True(panel.LocalScale.X > 0.5f);
        game.StepSeconds(0.2);
        Assert.Equal(Vector2.One, panel.LocalScale);
        Assert.False(settings.IsTransition);

        Press(ButtonOf(settings, "HapticButton"));
        Assert.True(Managers.Data.UseHaptic && hapticOn.ActiveSelf);
        Assert.NotNull(ButtonOf(settings, "HapticButton").GetComponent<Animator>()!.Controller);

        // Two closes are asked for in a row. Only the first may start one, which the empty failure
        // log and the count of 0 confirm at the end.
        Press(ButtonOf(settings, "BG"));
        Press(ButtonOf(settings, "CloseButton"));
        game.StepSeconds(0.35);
        game.Step();
        Assert.False(settings.Exists());
        Assert.Equal((0, 10), (Managers.UI.PopupCount, Managers.UI.Order));
        Assert.Equal(0, game.Log.Count("Close Popup Failed!"));
    }

    [Fact]
    public void Settings_shows_another_game_playing_in_its_own_row_and_a_press_on_it_opens_that_games_store_page()
    {
        using var game = new GameFixture();
        game.StepSeconds(3);
        Press(ButtonOf(Managers.Game.UI_GameScene!, "SettingButton"));
        game.StepSeconds(0.5);
        var settings = Assert.IsType<UI_SettingPopup>(Managers.UI.TopPopup);
        SceneObject Part(string name) => Util.FindChild(settings.SceneObject, name, true)!;

        // The test does not fix which game is promoted, so it reads the name shown and expects the
        // link that belongs to it.
        var name = Part("PromoName").GetComponent<Text>()!.Content;
        var links = new Dictionary<string, string>
        {
            ["Harbor Lights"] = "https://play.example.com/store/apps/details?id=com.flagfall.harbor",
            ["Tower Tumble"] = "https://play.example.com/store/apps/details?id=com.flagfall.tumble",
            ["Moon Courier"] = "https://play.example.com/store/apps/details?id=com.flagfall.courier",
        };
        Assert.Contains(name, links.Keys);
        var preview = Part("PromoPreview").GetComponent<Image>()!;
        // The preview is a moving picture: after 0.4 s the image must hold a different sprite
        // object.
        var frame = preview.Sprite;
        Assert.NotNull(frame);
        game.StepSeconds(0.4);
        Assert.NotSame(frame, preview.Sprite);

        // Every row stands inside the card, none over another, and the card clear of the banner's 50 pixels.
        var card = Part("Panel").GetRectTransform().GetScreenRect();
        string[] rows = ["MusicRow", "EffectsRow", "SoundRow", "HapticRow", "ColorBlindRow", "DifficultyRow", "PromoRow"];
        var rects = rows.Select(r => Part(r).GetRectTransform().GetScreenRect()).ToArray();
        for (var i = 0; i < rects.Length; i++)
        {
            Assert.True(rects[i].X >= card.X && rects[i].Y >= card.Y && rects[i].X + rects[i].Width <= card.X + card.Width
                        && rects[i].Y + rects[i].Height <= card.Y + card.Height, rows[i] + " leaves the card");
            // Starting at i + 1 compares each pair once and no row with itself; seven rows make 21
            // pairs.
            for (var j = i + 1; j < rects.Length; j++) Assert.False(Ui.Ads.AdScreenKit.Overlap(rects[i], rects[j]), rows[i] + " over " + rows[j]);
        }
        Assert.True(card.Y + card.Height <= 910, $"the card reaches {card.Y + card.Height}");

        Ui.Ads.AdScreenKit.Click(game, Part("PromoBadge"));
        // The fixture's opener only records addresses. Comparing the whole list also proves that
        // one click opens one page.
        var opened = Assert.IsType<RecordingUrlOpener>(game.Runtime.Services.Urls).Opened;
        Assert.Equal([links[name]], opened);
        Assert.Same(settings, Managers.UI.TopPopup);
    }

    [Fact]
    public void A_close_that_finds_another_popup_on_top_leaves_its_popup_in_place()
    {
        using var game = new GameFixture();
        var settings = Managers.UI.ShowPopupUI<UI_SettingPopup>()!;
        game.StepSeconds(0.35);
        settings.OnClickCloseButton();
        // Opens another popup while the settings are still closing. When that animation ends the
        // settings are no longer on top, so the close is refused and both remain.
        Managers.UI.ShowPopupUI<UI_PopupDemo>();
        game.StepSeconds(0.35);
        Assert.Equal(1, game.Log.Count("Close Popup Failed!"));
        Assert.True(settings.Exists());
        Assert.Equal(2, Managers.UI.PopupCount);
    }

    [Fact]
    public void The_new_island_gift_grows_by_a_thousand_and_pays_once()
    {
        using var game = new GameFixture();
        var popup = Managers.UI.ShowPopupUI<UI_NewIslandPopup>()!;
        Assert.Equal("x 1000", HubTestsText(popup, "GoldText"));
        // Pressed while the popup is still opening, so it must pay nothing.
        Press(ButtonOf(popup, "GetBtn"));
        game.StepSeconds(0.35);
        Assert.Equal(0, Managers.Data.Gold);

        Press(ButtonOf(popup, "GetBtn"));
        // The press before this one has paid and begun the close; this repeat must not pay again.
        Press(ButtonOf(popup, "GetBtn"));
        Assert.Equal(1000, Managers.Data.Gold);
        // The amount of the next gift is saved at once, which is why the popup opened later shows
        // 2000.
        Assert.Equal(2000, game.Runtime.Store.GetInt("NewIslandGold"));
        game.StepSeconds(0.4);
        Assert.False(popup.Exists());

        var next = Managers.UI.ShowPopupUI<UI_NewIslandPopup>()!;
        Assert.Equal("x 2000", HubTestsText(next, "GoldText"));
    }

    [Fact]
    public void The_lobby_buys_upgrades_with_gold_and_the_start_button_starts_the_level_once()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("Gold", 150);
        using var game = new GameFixture(store);
        var screen = Managers.Game.UI_GameScene!;
        var buy = ButtonOf(screen, "UnitCountBtn");
        Assert.True(buy.Interactable);
        buy.Press();
        // 150 gold less the first price of 100 leaves 50, and the price of the next level is 175.
        Assert.Equal(("Lv. 1", "175", 50), (HubTestsText(screen, "UnitCountLevelText"), HubTestsText(screen, "UnitCountPriceText"), Managers.Data.Gold));
        // SpawnSpeed still costs 100, more than the 50 left, so its button must have locked after
        // the purchase of the other upgrade.
        Assert.False(ButtonOf(screen, "SpawnSpeedBtn").Interactable);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), ButtonOf(screen, "SpawnSpeedBtn").GetComponent<Image>()!.Color);

        // Goes past the locked button to show that the purchase itself also refuses when gold is
        // short.
        Managers.Game.SkillLevelUp(Define.SkillType.Income);
        Assert.Contains("Not Enough Gold.", game.Log.Messages);

        Managers.Data.AddTicket();
        // Works out again which offer each upgrade shows, now that there is a ticket.
        screen.CheckEnoughGold();
        Assert.True(ButtonOf(screen, "Ticket_IncomeBtn").SceneObject.ActiveSelf);
        ButtonOf(screen, "Ticket_IncomeBtn").Press();
        Assert.Equal((0, 1), (Managers.Data.Ticket, Managers.Data.GetSkillLevel(Define.SkillType.Income)));

        game.Step();
        var start = ButtonOf(screen, "StartStageButton");
        start.Press();
        Assert.False(start.Interactable);
        // The stage object exists right after the press, before any frame has run.
        Assert.Equal("Stage0", Managers.Game.currentStageObj!.Name);
    }

    [Fact]
    public void Gold_counts_up_on_the_lobby_counter_and_ends_exactly_on_the_balance()
    {
        using var game = new GameFixture();
        var screen = Managers.Game.UI_GameScene!;
        Managers.Data.AddGold(true, 1003);
        // The balance is already 1003, but the counter pauses for 0.8 s before its first step.
        Assert.Equal("0", HubTestsText(screen, "GoldText"));
        game.StepSeconds(0.9);
        var midway = int.Parse(HubTestsText(screen, "GoldText")!);
        Assert.InRange(midway, 1, 999);
        // By 2.4 s in all the count must be over; 1003 is no multiple of ten, so the last ones
        // have to be counted too.
        game.StepSeconds(1.5);
        Assert.Equal("1003", HubTestsText(screen, "GoldText"));
    }

    private static string? HubTestsText(UI_Base ui, string name) => Framework.HubTests.Text(ui, name);
}
