/*
 * Checks how DataManager keeps gold, tickets, upgrade levels and prices, both in memory and in the
 * key-value store. Fresh wires a manager to a store and to a recording Screen, then loads the
 * saved data. Tests that need saved values write them to the store before calling Fresh, because
 * loading happens inside it. A restart is played by handing the same store to a second Fresh.
 */
using Flagfall.Engine;

namespace Flagfall.Game.Tests.Progression;

public class DataManagerTests
{
    /// <summary>
    /// Writes each refresh down by name in call order, so a test can assert both which refreshes
    /// happened and their sequence.
    /// </summary>
    private sealed class Screen : IGameScreen
    {
        public readonly List<string> Calls = new();
        public void CheckEnoughGold() => Calls.Add("check");
        public void RefreshGold(bool action) => Calls.Add(action ? "gold counting" : "gold set");
        public void RefreshTicket() => Calls.Add("ticket");
    }

    /// <summary>
    /// The caller owns the returned runtime and must dispose it. A store passed in stays usable
    /// afterwards, which the restart test relies on.
    /// </summary>
    private static (Runtime, DataManager, Screen) Fresh(MemoryKeyValueStore? store = null, int seed = 1)
    {
        var rt = new Runtime(new RuntimeOptions { Store = store ?? new MemoryKeyValueStore(), Services = PlatformServices.Headless(seed) });
        var screen = new Screen();
        var data = new DataManager(rt, () => screen);
        data.GetData();
        return (rt, data, screen);
    }

    [Fact]
    public void A_fresh_install_starts_empty_and_a_reward_follows_the_prices()
    {
        // The reward is random, so the bounds are checked over forty seeds: with each price at
        // 100, a win pays 100 to 149 and a loss 50 to 74.
        for (var seed = 1; seed <= 40; seed++)
        {
            var (rt, win, _) = Fresh(seed: seed);
            using (rt)
            {
                Assert.All(Enum.GetValues<Define.SkillType>(), s => Assert.Equal(100, win.GetSkillUpPrice(s)));
                win.AddGold(true);
                Assert.InRange(win.Gold, 100, 149);
                Assert.Equal(win.Gold, win.GetAddGoldValue());
                var before = win.Gold;
                win.AddGold(false);
                Assert.InRange(win.Gold - before, 50, 74);
            }
        }
    }

    [Fact]
    public void Prices_grow_by_their_factor_and_the_factor_stops_at_its_floor()
    {
        var (rt, data, _) = Fresh();
        using var _rt = rt;
        var prices = new List<int>();
        for (var i = 0; i < 16; i++)
        {
            // The price is read before each upgrade, so the list starts at the untouched 100.
            prices.Add(data.GetSkillUpPrice(Define.SkillType.UnitCount));
            data.SaveSkillLevel_RV(Define.SkillType.UnitCount, i + 1);
        }
        // Each price is the last one times (1 + factor), fraction dropped, and the factor then
        // shrinks to three quarters: 100 × 1.75 = 175, 175 × 1.5625 = 273. The last step would use
        // about 0.0134, but the floor of 0.015 applies: 1175 × 1.015 = 1192.
        Assert.Equal([100, 175, 273, 388, 510, 631, 743, 842, 926, 995, 1051, 1095, 1129, 1155, 1175, 1192], prices);
        Assert.Equal(0.015f, rt.Store.GetFloat("UnitCountMulValue"));
        // The _RV path charges no gold, and raising one skill leaves the price of another alone.
        Assert.Equal(0, data.Gold);
        Assert.Equal(100, data.GetSkillUpPrice(Define.SkillType.Income));
        Assert.Equal(16, rt.Store.GetInt("UnitCount"));
    }

    [Fact]
    public void A_gold_upgrade_pays_then_raises_the_price_in_order_and_refreshes_the_screen()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("Gold", 250);
        var (rt, data, screen) = Fresh(store);
        using var _rt = rt;
        data.SaveSkillLevel(Define.SkillType.UnitCount, 1);
        Assert.Equal(150, data.Gold);
        // The upgrade costs the old price, 250 - 100 = 150; only then does the price become 175
        // and the factor 0.5625.
        Assert.Equal((150, 1, 175, 0.75f * 0.75f), (store.GetInt("Gold"), store.GetInt("UnitCount"), store.GetInt("UnitCountPrice"), store.GetFloat("UnitCountMulValue")));
        Assert.Equal(["gold set", "check"], screen.Calls);

        screen.Calls.Clear();
        // An explicit 0 is an amount of its own and does not trigger the random reward that a call
        // without an amount gives.
        data.AddGold(true, 0);
        Assert.Equal(0, data.GetAddGoldValue());
        Assert.Equal(["check", "gold counting"], screen.Calls);
    }

    [Fact]
    public void Tickets_refuse_to_go_below_zero()
    {
        var (rt, data, screen) = Fresh();
        using var _rt = rt;
        Assert.False(data.UseTicket(1));
        // A refused use leaves no key behind, and the two screen calls asserted below come from
        // the later add and use.
        Assert.False(rt.Store.HasKey("Ticket"));
        data.AddTicket();
        Assert.True(data.HasTicket());
        Assert.True(data.UseTicket(1));
        Assert.Equal(0, data.Ticket);
        Assert.Equal(["ticket", "ticket"], screen.Calls);
    }

    [Fact]
    public void Money_saturates_instead_of_wrapping_negative()
    {
        var store = new MemoryKeyValueStore();
        // Every value sits at or just under int.MaxValue, so plain int arithmetic would wrap when
        // gold is added, when the prices are combined into a reward, or when a price is raised.
        store.SetInt("Gold", int.MaxValue - 10);
        store.SetInt("Ticket", int.MaxValue);
        store.SetInt("IncomePrice", int.MaxValue - 5);
        store.SetInt("UnitCountPrice", int.MaxValue);
        store.SetInt("SpawnSpeedPrice", int.MaxValue);
        var (rt, data, _) = Fresh(store);
        using var _rt = rt;

        data.AddGold(true, 1000);
        Assert.Equal(int.MaxValue, data.Gold);
        data.AddGold(true);
        Assert.Equal(int.MaxValue, data.Gold);
        Assert.True(data.GetAddGoldValue() > 0);
        data.AddTicket(5);
        Assert.Equal(int.MaxValue, data.Ticket);
        data.IncreaseUpgradePrice(Define.SkillType.Income);
        Assert.Equal(int.MaxValue, data.GetSkillUpPrice(Define.SkillType.Income));
        Assert.Equal(int.MaxValue, store.GetInt("IncomePrice"));
    }

    [Fact]
    public void A_restart_restores_everything_but_the_feedback_switches()
    {
        var store = new MemoryKeyValueStore();
        var (rt, data, _) = Fresh(store);
        using (rt)
        {
            data.AddGold(true, 900);
            data.SaveSkillLevel(Define.SkillType.SpawnSpeed, 1);
            data.SaveSkillLevel_RV(Define.SkillType.Income, 1);
            data.AddTicket(3);
            data.Level = 4;
            data.TryLevel = 9;
            data.UseHaptic = true;
            data.UseSound = true;
        }
        var (rt2, again, _) = Fresh(store);
        using var _rt2 = rt2;
        // 900 gold less the 100 paid for SpawnSpeed leaves 800; the Income upgrade went through
        // the _RV path and cost nothing.
        Assert.Equal((800, 3, 4, 9), (again.Gold, again.Ticket, again.Level, again.TryLevel));
        Assert.Equal((0, 1, 1), (again.GetSkillLevel(Define.SkillType.UnitCount), again.GetSkillLevel(Define.SkillType.SpawnSpeed), again.GetSkillLevel(Define.SkillType.Income)));
        Assert.Equal((175, 175), (again.GetSkillUpPrice(Define.SkillType.SpawnSpeed), again.GetSkillUpPrice(Define.SkillType.Income)));
        Assert.Equal(0.5625f, again.GetPriceMulValue(Define.SkillType.SpawnSpeed));
        Assert.False(again.UseHaptic || again.UseSound);
    }

    [Fact]
    public void A_hand_edited_value_of_the_wrong_type_reads_as_the_default_with_one_log_line()
    {
        var store = new MemoryKeyValueStore();
        store.SetString("Gold", "lots");
        store.SetString("IncomeMulValue", "fast");
        store.SetFloat("Level", 2.5f);
        var (rt, data, _) = Fresh(store);
        using var _rt = rt;
        Assert.Equal(0, data.Gold);
        Assert.Equal(0.75f, data.GetPriceMulValue(Define.SkillType.Income));
        Assert.Equal(0, data.Level);
        // Level is read twice on purpose: the count below allows one log line for each of the
        // three bad keys, so a repeated read must not log again.
        Assert.Equal(0, data.Level);
        var log = (CapturingLog)rt.Log;
        Assert.Equal(3, log.Lines.Count);
        Assert.Contains("Saved value 'Gold' is not an integer; using 0", log.Messages);
    }
}
