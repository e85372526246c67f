/*
 * Checks the gold offered for time spent away, from the stored LastTime to the payout. Away
 * prepares a store whose LastTime lies a given number of minutes before the headless clock, and
 * Launch starts the game on it and runs two frames. The tests then look at the computed amount,
 * the popup and the rewritten LastTime, and claim through the popup's buttons. Gold is not paid at
 * launch, only by a claim, a ticket or a finished video.
 */
using System.Globalization;
using Flagfall.Engine;
using Flagfall.Game.Tests.Ui;
using static Flagfall.Game.Tests.Ui.ScreenKit;

namespace Flagfall.Game.Tests.Progression;

public class OfflineRewardTests
{
    // The headless clock's local time.
    private static readonly DateTime Now = new(2026, 1, 1, 12, 0, 0);

    /// <summary>
    /// Negative minutes put the saved time in the future. Two prices keep their default of 100, so
    /// a sum of 475 is reached by storing 275 for Income; a sum of 300 needs no key at all.
    /// </summary>
    private static MemoryKeyValueStore Away(double minutes, int tickets = 0, int priceSum = 300)
    {
        var store = Store(tickets: tickets);
        store.SetString("LastTime", Now.AddMinutes(-minutes).ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture));
        if (priceSum != 300) store.SetInt("IncomePrice", priceSum - 200);
        return store;
    }

    /// <summary>
    /// The two frames let the popup appear before a test looks for it. The caller disposes the
    /// game.
    /// </summary>
    private static GameFixture Launch(MemoryKeyValueStore store)
    {
        var game = new GameFixture(store);
        game.Step(2);
        return game;
    }

    /// <summary>
    /// The rows fit price sum × minutes / 90 with the fraction dropped: 475 × 45 / 90 = 237. Time
    /// counts up to 180 minutes, so 600 minutes pay 600. Exactly 10 gold shows no popup, and a time
    /// one hour ahead gives -200 and no popup either.
    /// </summary>
    [Theory]
    [InlineData(45, 300, 150, true)]
    [InlineData(90, 300, 300, true)]
    [InlineData(600, 300, 600, true)]
    [InlineData(2, 300, 6, false)]
    [InlineData(3, 300, 10, false)]
    [InlineData(0, 300, 0, false)]
    [InlineData(-60, 300, -200, false)]
    [InlineData(45, 475, 237, true)]
    public void The_reward_grows_with_the_time_away_up_to_three_hours_and_shows_above_ten_gold(double minutes, int priceSum, int reward, bool popup)
    {
        using var game = Launch(Away(minutes, priceSum: priceSum));
        Assert.Equal(reward, Managers.Offline.AddGoldValue);
        Assert.Equal(popup, Shown("OfflineRewardPopup"));
        if (popup) Assert.Equal("x " + reward, Text("OfflineRewardText"));
        Assert.Contains(game.Log.Messages, m => m.StartsWith("AddGold = " + reward + " / "));
        Assert.Equal(0, Managers.Data.Gold);
        Assert.Equal("20260101120000", game.Runtime.Store.GetString("LastTime"));
    }

    [Fact]
    public void The_first_launch_only_writes_the_time()
    {
        using var game = Launch(Store());
        Assert.False(Shown("OfflineRewardPopup"));
        Assert.Equal("20260101120000", game.Runtime.Store.GetString("LastTime"));
        // Without a saved time no amount is worked out, so the log line about it must be missing
        // as well.
        Assert.DoesNotContain(game.Log.Messages, m => m.StartsWith("AddGold"));
    }

    [Fact]
    public void Claim_pays_the_amount_once_removes_the_popup_and_flies_coins()
    {
        using var game = Launch(Away(45));
        Press("OfflineRewardBtn");
        Assert.Equal(150, Managers.Data.Gold);
        // The popup's removal is checked only after another frame has run.
        game.Step();
        Assert.False(Screen.IsOfflinePopupShown);
        Assert.Null(Util.FindChild(Screen.SceneObject, "OfflineRewardPopup", true));
        Assert.True(Count(game.Runtime, UI_GameScene.GoldEffectName) > 0);

        // Both payout handlers are called again after the claim; the gold must stay at 150.
        Managers.Offline.OnRVOfflineReward();
        Managers.Offline.OnNormalOfflineReward();
        Assert.Equal(150, Managers.Data.Gold);
    }

    [Fact]
    public void The_bonus_for_a_ticket_triples_the_gold_at_once_without_an_event()
    {
        using var game = Launch(Away(600, tickets: 1));
        var rv = RvRecorder.Build();
        Assert.True(Shown("OfflineTicket") && !Shown("OfflineRV"));
        Press("RV_OfflineRewardBtn");
        // Ten hours away are capped at 600 gold, and the ticket triples that to 1800.
        Assert.Equal((1800, 0), (Managers.Data.Gold, Managers.Data.Ticket));
        Assert.Empty(rv.Types);
    }

    [Fact]
    public void The_bonus_for_a_video_pays_only_from_the_reward_and_sends_the_event_first()
    {
        using var game = Launch(Away(45));
        var rv = RvRecorder.Build();
        Assert.True(Shown("OfflineRV") && !Shown("OfflineTicket"));

        Press("RV_OfflineRewardBtn"); // no rewarded ad type yet
        Assert.Equal(0, Managers.Data.Gold);
        Assert.True(Screen.IsOfflinePopupShown);
        Assert.Empty(rv.Types);

        // With payOnShow off, showing the ad and earning its reward are separate steps, so the
        // test can see that showing alone pays nothing.
        var ad = FakeRewarded.Attach(payOnShow: false);
        Press("RV_OfflineRewardBtn");
        Assert.Equal(0, Managers.Data.Gold);
        // Starts at -1 so that a captured 0 proves the event fired, and fired before the 450 gold
        // (3 × 150) was added.
        var goldAtEvent = -1;
        rv.OnRv = () => goldAtEvent = Managers.Data.Gold;
        ad.Pay();
        Assert.Equal(["Offline Reward"], rv.Types);
        Assert.Equal((0, 450), (goldAtEvent, Managers.Data.Gold));
        game.Step();
        Assert.False(Screen.IsOfflinePopupShown);
    }

    [Fact]
    public void A_culture_with_another_calendar_neither_writes_nor_reads_another_year()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("th-TH"); // Buddhist calendar: 2026 is 2569
            Assert.NotEqual("2026", Now.ToString("yyyy"));
            using (var game = Launch(Away(45)))
            {
                Assert.Equal(150, Managers.Offline.AddGoldValue);
                Assert.Equal("20260101120000", game.Runtime.Store.GetString("LastTime"));
            }
        }
        finally
        {
            // The culture belongs to the thread, so it is put back even on failure; otherwise
            // later tests on this thread would run under it.
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Among the rows are a full-length number with a stray letter at the end and a date in month
    /// 13, so digits alone do not make a time valid.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("25690101120000x")]
    [InlineData("20261301120000")]
    [InlineData("")]
    public void A_time_that_does_not_parse_pays_nothing_says_so_and_is_replaced(string stored)
    {
        var store = Store();
        store.SetString("LastTime", stored);
        using var game = Launch(store);
        Assert.False(Shown("OfflineRewardPopup"));
        Assert.Equal(0, Managers.Offline.AddGoldValue);
        Assert.Single(game.Log.Messages, m => m.Contains("LastTime"));
        Assert.Equal("20260101120000", game.Runtime.Store.GetString("LastTime"));
    }

    [Fact]
    public void A_hub_built_before_the_game_screen_still_offers_the_reward_once_the_screen_is_up()
    {
        using var game = new GameFixture(Away(45), boot: false);
        _ = Managers.Data; // the loading scene builds the hub
        game.Step(5);
        // LastTime has already been overwritten by now, so the reward offered later must come from
        // the time read when the hub was built, not from a second read of the store.
        Assert.Equal("20260101120000", game.Runtime.Store.GetString("LastTime"));
        game.Runtime.Scenes.Load(nameof(Define.Scene.Game));
        game.Step(2);
        Assert.True(Screen.IsOfflinePopupShown);
        Assert.Equal("x 150", Text("OfflineRewardText"));
    }

    [Fact]
    public void The_next_launch_measures_from_this_launch()
    {
        var store = Away(600);
        using (Launch(store)) { }
        using var again = Launch(store);
        // The first launch replaced the ten-hour-old time with its own, and the clock reads the
        // same at the second, so no time has passed.
        Assert.Equal(0, Managers.Offline.AddGoldValue);
        Assert.False(Shown("OfflineRewardPopup"));
    }
}
