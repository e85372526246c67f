using Flagfall.Engine;
using Flagfall.Publisher;
using Flagfall.Publisher.Vendors;
using static Flagfall.Game.Tests.Ui.ScreenKit;

namespace Flagfall.Game.Tests.Ui;

/// <summary>The game's three video buttons when there is no video, when ads are off, and the victory bonus when gold
/// arrives while its video plays.</summary>
public class VideoButtonTests
{
    // Each button and what the player saw before pressing it.
    public static TheoryData<string> Buttons => new() { "RV_IncomeBtn", "VictoryRVButton", "RV_OfflineRewardBtn" };

    private static GameFixture Offering(string button)
    {
        var game = new GameFixture(Store(gold: 0, tickets: 0, ("Income", 3)));
        game.StepSeconds(3);
        switch (button)
        {
            case "VictoryRVButton":
                Managers.Data.AddGold(true, 100);
                Screen.ShowEndingUI(true);
                break;
            case "RV_OfflineRewardBtn":
                Screen.ShowOfflinePopup(150);
                break;
        }
        game.Step();
        return game;
    }

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_video_button_with_no_video_tells_the_player_and_changes_nothing_else(string button)
    {
        using var game = Offering(button);
        // The ad service has no fill: the rewarded ad type exists but nothing is loaded.
        var mediation = new ManualAdMediation(game.Runtime) { Fill = false };
        AdsManager.Attach(new Rewarded(mediation));
        game.Step();
        var rv = RvRecorder.Build();
        var before = (Managers.Data.Gold, Managers.Data.GetSkillLevel(Define.SkillType.Income), Managers.Data.Ticket);
        Assert.False(Screen.Toast!.IsShown);

        Press(button);
        Assert.Equal(0, mediation.Count("show REWARDED"));
        Assert.True(Screen.Toast!.IsShown);
        Assert.Equal("No video right now. Try again in a moment.", Screen.Toast.Content);
        Assert.Equal(before, (Managers.Data.Gold, Managers.Data.GetSkillLevel(Define.SkillType.Income), Managers.Data.Ticket));
        Assert.Empty(rv.Types);
        Assert.True(Shown(button), button + " went away");
        if (button == "VictoryRVButton") Assert.True(Shown("NoThanksButton") && !Shown("CotinueButton"));
        if (button == "RV_OfflineRewardBtn") Assert.True(Shown("OfflineRewardBtn"));

        // The message goes by itself, on real time, paused game or not.
        game.Runtime.Time.TimeScale = 0f;
        game.StepSeconds(2.5);
        Assert.False(Screen.Toast!.IsShown);
        // No message without a press: a plain refresh of the panel shows none.
        Screen.CheckEnoughGold();
        Assert.False(Screen.Toast!.IsShown);
    }

    [Fact]
    public void The_victory_bonus_pays_from_the_reward_the_roulette_showed_when_gold_arrives_during_the_video()
    {
        using var game = new GameFixture(Store());
        game.StepSeconds(3);
        var ad = FakeRewarded.Attach(payOnShow: false);
        Managers.Data.AddGold(true, 100);
        Screen.ShowEndingUI(true);
        Assert.Equal("400G", Text("RVGoldText"));
        Press("VictoryRVButton");
        Assert.Equal(100, Managers.Data.Gold);

        // While the video plays the new island's gift of 1,000 gold is credited.
        Managers.Data.AddGold(true, 1000);
        game.Step(30);
        ad.Pay();
        Assert.Equal(100 + 1000 + 400, Managers.Data.Gold);
        Assert.True(Shown("CotinueButton"));

        // One bonus per win: a further reward for this panel pays nothing.
        Screen.GetVictoryRV();
        Assert.Equal(1500, Managers.Data.Gold);
        // The next win pays its own bonus from its own reward.
        Screen.CloseEndingUI();
        Managers.Data.AddGold(true, 50);
        Screen.ShowEndingUI(true);
        Screen.GetVictoryRV();
        Assert.Equal(1500 + 50 + 200, Managers.Data.Gold);
    }

    [Fact]
    public void With_ads_off_no_video_button_is_offered_and_tickets_still_pay()
    {
        var store = Store(gold: 0, tickets: 0, ("Income", 3));
        using var game = new GameFixture(store, boot: false);
        AdVendors.Configure(game.Runtime, AdStandInOptions.Off);
        game.Runtime.Scenes.Load(nameof(Define.Scene.Game));
        game.StepSeconds(3);

        // Level 3 without gold or tickets offers a video with ads on; with ads off the greyed price stays.
        Assert.False(Shown("RV_IncomeBtn"));
        Assert.True(Shown("IncomeBtnPriceBG"));
        Assert.False(Button("IncomeBtn").Interactable);

        Managers.Data.AddGold(true, 120);
        Screen.ShowEndingUI(true);
        Assert.False(Shown("VictoryRVButton") || Shown("NoThanksButton") || Shown("RulletBar"));
        Assert.True(Shown("CotinueButton"));
        Screen.CloseEndingUI();

        Screen.ShowOfflinePopup(150);
        Assert.False(Shown("RV_OfflineRewardBtn"));
        Assert.True(Shown("OfflineRewardBtn"));
        Screen.CloseOfflinePoupup();

        // A ticket is not an ad: with one, the bonus is offered and pays.
        Managers.Data.AddTicket(1);
        Managers.Data.AddGold(true, 100);
        Screen.ShowEndingUI(true);
        Assert.True(Shown("VictoryRVButton") && Shown("VictoryTicket") && Shown("RulletBar"));
        Press("VictoryRVButton");
        Assert.Equal(120 + 100 + 400, Managers.Data.Gold);
    }
}
