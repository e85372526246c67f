/*
 * Checks the main game screen against saved values: which widgets the lobby and the stage overlay
 * show, what each upgrade offers, and how the gold counter runs. Each test builds a GameFixture,
 * often on a store filled beforehand, then acts through buttons or direct calls and reads back
 * both the widgets and the data behind them. The manager objects are reached statically, so the
 * fixture must exist before the screen or its nodes are looked up. Animated results appear only as
 * the fixture steps time.
 */
using Flagfall.Engine;
using static Flagfall.Game.Tests.Ui.ScreenKit;

namespace Flagfall.Game.Tests.Ui;

public class GameSceneTests
{
    [Fact]
    public void Every_widget_binds_and_the_lobby_is_the_only_state_shown()
    {
        using var game = new GameFixture();
        // A failed binding is only logged and throws nothing, so the log has to be searched for
        // it.
        Assert.DoesNotContain(game.Log.Messages, m => m.StartsWith("Failed to bind"));
        // The enum member names double as node names, so renaming either side alone breaks this
        // loop. Each node must also carry the component type its enum is paired with.
        foreach (var (type, members) in new[] { (typeof(Text), typeof(UI_GameScene.Texts)), (typeof(Button), typeof(UI_GameScene.Buttons)), (typeof(Image), typeof(UI_GameScene.Images)) })
            foreach (var name in Enum.GetNames(members))
                Assert.NotNull(Node(name).GetComponent(type));

        Assert.True(Shown("Lobby") && Shown("GoldTextBG") && Shown("TicketTextBG") && Button("StartStageButton").Interactable);
        foreach (var hidden in new[] { "LevelText", "ExitPopupBtn", "CounterImage", "EndingBG", "ExitPopup", "OfflineRewardPopup" })
            Assert.False(Shown(hidden), hidden);
        Assert.Equal(new System.Numerics.Vector2(1080, 1920), Screen.GetComponent<CanvasScaler>()!.ReferenceResolution);
        // The camp controller must hold this very raycaster; an equal one on another canvas would
        // not pass.
        Assert.Same(Screen.GetComponent<GraphicRaycaster>(), Managers.CampCon.Raycaster);
    }

    // gold, tickets, level of every skill → gold button interactable, price shown, greyed, video shown, ticket shown
    [Theory]
    [InlineData(0, 0, 0, false, true, true, false, false)]
    [InlineData(0, 0, 2, false, true, true, false, false)]
    [InlineData(0, 0, 3, false, false, false, true, false)]
    [InlineData(0, 1, 0, false, false, false, false, true)]
    [InlineData(0, 1, 5, false, false, false, false, true)]
    [InlineData(500, 3, 0, true, true, false, false, false)]
    [InlineData(100, 0, 4, true, true, false, false, false)]
    public void The_upgrade_panel_offers_gold_then_a_ticket_then_a_video_from_level_three(
        int gold, int tickets, int level, bool interactable, bool price, bool grey, bool video, bool ticket)
    {
        // The three upgrades get the same level but no price, which is why the price text is 100
        // in every row, even at level 5. The rows show the order of choice: with 500 gold and 3
        // tickets gold wins, with no gold and 1 ticket the ticket wins even at level 5, and with
        // neither the video replaces the price at level 3 but not at level 2.
        using var game = new GameFixture(Store(gold, tickets, ("UnitCount", level), ("SpawnSpeed", level), ("Income", level)));
        foreach (var (stem, priceBg, ticketName) in new[] { ("UnitCount", "UnitCountPriceBG", "Ticket_UnitCount"), ("SpawnSpeed", "SpawnSpeedPriceBG", "Ticket_SpawnSpeedBtn"), ("Income", "IncomeBtnPriceBG", "Ticket_IncomeBtn") })
        {
            var buy = Button(stem + "Btn");
            Assert.Equal(interactable, buy.Interactable);
            Assert.Equal(price, Shown(priceBg));
            Assert.Equal(grey ? new Color(0.5f, 0.5f, 0.5f, 1f) : Color.White, buy.GetComponent<Image>()!.Color);
            Assert.Equal(video, Shown("RV_" + stem + "Btn"));
            Assert.Equal(ticket, Shown(ticketName));
            Assert.Equal("100", Text(stem + "PriceText"));
        }
    }

    /// <summary>
    /// Income starts at level 3 and SpawnSpeed at 1 so that, once the only ticket is spent, one
    /// panel falls back to the video and the other to a greyed price.
    /// </summary>
    [Fact]
    public void A_ticket_buys_a_level_without_gold_or_event_and_the_panel_moves_on_to_the_video()
    {
        using var game = new GameFixture(Store(gold: 0, tickets: 1, ("Income", 3), ("SpawnSpeed", 1)));
        var rv = RvRecorder.Build();
        Press("Ticket_IncomeBtn");
        // The ticket pays in place of gold, yet the price still moves on from 100 to 175 as it
        // would after a purchase.
        Assert.Equal((0, 4, 0), (Managers.Data.Ticket, Managers.Data.GetSkillLevel(Define.SkillType.Income), Managers.Data.Gold));
        Assert.Equal(("Lv. 4", "175", "0"), (Text("IncomeLevelText"), Text("IncomePriceText"), Text("TicketText")));
        Assert.Equal(4, game.Runtime.Store.GetInt("Income"));
        Assert.Empty(rv.Types);
        // No ticket left: level ≥ 3 offers the video, the others are greyed.
        Assert.True(Shown("RV_IncomeBtn") && !Shown("Ticket_IncomeBtn"));
        Assert.True(Shown("SpawnSpeedPriceBG") && !Shown("RV_SpawnSpeedBtn") && !Shown("Ticket_SpawnSpeedBtn"));

        // Calls the handler directly, as the ticket button is no longer shown; with no ticket the
        // level must stay at 0.
        Screen.OnClickSkillLevelUpButton_Ticket(Define.SkillType.UnitCount);
        Assert.Equal(0, Managers.Data.GetSkillLevel(Define.SkillType.UnitCount));
    }

    [Fact]
    public void A_video_upgrade_is_granted_only_by_the_reward_and_at_the_level_of_that_moment()
    {
        using var game = new GameFixture(Store(gold: 300, tickets: 0, ("Income", 3)));
        var rv = RvRecorder.Build();

        // No rewarded ad type yet: the facade refuses and nothing is granted.
        Screen.OnClickSkillLevelUpButton_RV(Define.SkillType.Income);
        Assert.Equal(3, Managers.Data.GetSkillLevel(Define.SkillType.Income));
        Assert.Empty(rv.Types);

        // With payOnShow off, the reward waits for Pay, which leaves room to buy a level while the
        // ad is open.
        var ad = FakeRewarded.Attach(payOnShow: false);
        Screen.OnClickSkillLevelUpButton_RV(Define.SkillType.Income);
        Press("IncomeBtn"); // bought with gold while the video plays: level 4, price 175
        // 300 gold less the price of 100 leaves 200, and the level goes from 3 to 4.
        Assert.Equal((4, 200), (Managers.Data.GetSkillLevel(Define.SkillType.Income), Managers.Data.Gold));
        ad.Pay();
        ad.Pay(); // a repeated report pays nothing
        Assert.Equal(["Upgrade - Income"], rv.Types);
        // The reward adds to the level held when it is paid, so 4 becomes 5; a level remembered
        // from the start of the ad would have given 4 again. Gold stays at 200 while the price
        // rises from 175 to 273.
        Assert.Equal((5, 200, 273), (Managers.Data.GetSkillLevel(Define.SkillType.Income), Managers.Data.Gold, Managers.Data.GetSkillUpPrice(Define.SkillType.Income)));
        Assert.Equal(("Lv. 5", "273"), (Text("IncomeLevelText"), Text("IncomePriceText")));
    }

    /// <summary>
    /// Each row lists the distinct figures in order. From 0 to 1000 the counter takes 16 steps of
    /// 60 to reach 960, then 4 of 10; from 100 to 295 it takes 19 steps of 10 to reach 290, then 5
    /// of 1. Counting down mirrors counting up, and a gap below ten goes by ones only.
    /// </summary>
    public static TheoryData<int, int, int[]> Counts => new()
    {
        // from, to, every value the counter shows after the 0.8 s pause
        { 950, 1000, [960, 970, 980, 990, 1000] },
        { 1000, 950, [990, 980, 970, 960, 950] },
        { 0, 1000, [60, 120, 180, 240, 300, 360, 420, 480, 540, 600, 660, 720, 780, 840, 900, 960, 970, 980, 990, 1000] },
        { 0, 7, [1, 2, 3, 4, 5, 6, 7] },
        { 100, 295, [110, 120, 130, 140, 150, 160, 170, 180, 190, 200, 210, 220, 230, 240, 250, 260, 270, 280, 290, 291, 292, 293, 294, 295] },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void Gold_counts_in_at_most_nineteen_coarse_steps_then_tens_and_ones(int from, int to, int[] shown)
    {
        using var game = new GameFixture();
        var text = Node("GoldText").GetComponent<Text>()!;
        text.Content = from.ToString();
        // Runs the routine by itself with the text set by hand; the balance in the data is not
        // touched.
        Screen.StartRoutine(Screen.GoldCountingAnim(from, to));
        var seen = new List<int>();
        // Stops just short of the 0.8 s pause, when the old figure must still stand.
        game.StepSeconds(0.75);
        Assert.Equal(from.ToString(), text.Content);
        // The limit of 600 steps ends the loop if the counter never reaches its target; the
        // comparison below then fails instead of the test hanging.
        for (var i = 0; i < 600 && text.Content != to.ToString(); i++)
        {
            game.Step();
            var value = int.Parse(text.Content);
            // Most frames repeat the last figure, so only changes are kept; the first is compared
            // with the starting figure.
            if (value != (seen.Count == 0 ? from : seen[^1])) seen.Add(value);
        }
        Assert.Equal(shown, seen);
    }

    [Fact]
    public void The_coarse_phase_spreads_its_steps_over_about_a_second()
    {
        using var game = new GameFixture();
        Screen.StartRoutine(Screen.GoldCountingAnim(950, 1000));
        game.StepSeconds(0.8 + 0.5);
        // The first step falls at the end of the pause, so 960, 970 and 980 appear at 0.8, 1.0 and
        // 1.2 s, and 980 still stands at 1.3 s.
        Assert.Equal("980", Text("GoldText")); // steps of 10 every 0.2 s
    }

    [Fact]
    public void A_new_count_takes_over_from_the_figure_shown_and_ends_on_the_latest_balance()
    {
        using var game = new GameFixture();
        Managers.Data.AddGold(true, 100000);
        game.StepSeconds(1.2);
        var midway = int.Parse(Text("GoldText"));
        Assert.InRange(midway, 1, 99999);
        // Adds gold while the first count is still running. If that count went on beside the new
        // one, both would write the same text and the last figure could be the old balance.
        Managers.Data.AddGold(true, 5);
        game.StepSeconds(60);
        Assert.Equal("100005", Text("GoldText"));

        Managers.Data.UseGold(100005);
        // Spending shows at once, without a count; the wait after it proves that no routine writes
        // an older figure back.
        Assert.Equal("0", Text("GoldText"));
        game.StepSeconds(3);
        Assert.Equal("0", Text("GoldText"));
    }

    [Theory]
    [InlineData(3, 0, false)]
    [InlineData(4, 6, true)]
    public void The_stage_overlay_shows_the_level_number_and_the_counter_chart_from_level_index_four(int level, int tryLevel, bool chart)
    {
        // Level and TryLevel are seeded apart because the label follows TryLevel: level 4 with
        // TryLevel 6 reads "Level 7", and level 3 with 0 reads "Level 1".
        using var game = new GameFixture(Store(more: [("Level", level), ("TryLevel", tryLevel)]));
        Screen.CloseLobbyUI();
        Screen.ShowIngameUI();
        Assert.False(Shown("Lobby") || Shown("GoldTextBG") || Shown("TicketTextBG"));
        Assert.True(Shown("LevelText") && Shown("ExitPopupBtn"));
        Assert.Equal("Level " + (tryLevel + 1), Text("LevelText"));
        Assert.Equal(chart, Shown("CounterImage"));
        Screen.CloseIngameUI();
        Assert.False(Shown("LevelText") || Shown("ExitPopupBtn") || Shown("CounterImage"));
    }

    [Fact]
    public void A_stage_started_from_the_lobby_shows_its_overlay_and_the_exit_popup_leaves_it_without_a_reward()
    {
        using var game = new GameFixture(Store(gold: 0, more: ("Level", 1)));
        game.Step(2);
        Press("StartStageButton");
        Assert.False(Button("StartStageButton").Interactable);
        Assert.False(Shown("Lobby") || Shown("GoldTextBG"));
        Button("StartStageButton").Press(); // locked: no second stage
        // Long enough for the camera's approach to end; only then does IsStageStart turn true.
        game.StepSeconds(1.7);
        Assert.True(Managers.Game.IsStageStart);
        Assert.True(Shown("LevelText") && Shown("ExitPopupBtn") && !Shown("CounterImage"));
        Assert.Equal("Level 1", Text("LevelText"));

        Press("ExitPopupBtn");
        Assert.True(Shown("ExitPopup"));
        Press("ExitNoBtn");
        Assert.False(Shown("ExitPopup"));
        // Answering no must leave the stage running, so the flag is checked again before the
        // second try.
        Assert.True(Managers.Game.IsStageStart);

        Press("ExitPopupBtn");
        Press("ExitYesBtn");
        Assert.False(Shown("ExitPopup") || Shown("LevelText") || Shown("ExitPopupBtn"));
        // The overlay goes at once, but the stage object and the lobby need this time to change
        // places.
        game.StepSeconds(1.2);
        Assert.Null(Managers.Game.currentStageObj);
        Assert.True(Shown("Lobby") && Shown("GoldTextBG") && Button("StartStageButton").Interactable);
        // Leaving early pays no gold and keeps the level at 1.
        Assert.Equal((0, 1), (Managers.Data.Gold, Managers.Game.Level));
    }
}
