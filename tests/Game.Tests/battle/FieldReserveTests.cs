using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game.Tests.Battle;

/// <summary>The unit pools are filled for a stage's field while the camera moves in, so that its battle makes no
/// soldier and allocates nothing once it runs.</summary>
public class FieldReserveTests
{
    private static readonly string[] UnitAssets = ["SwordMan", "SpearMan", "BowMan"];

    public static TheoryData<(float X, float Y, Define.UnitType Type, int Count, int Capacity)[], int[]> Layouts => new()
    {
        // 10 apart: units are out for 5 / 0.03 frames of march and 3 s of settling, 15 waves of 5; the sword camp
        // holds only 10 + 20 of them.
        { [(0, 0, Define.UnitType.Sword, 10, 20), (10, 0, Define.UnitType.Bow, 100, 50)], [30, 0, 75] },
        // 50 across (a 30-40-50 triangle): 43 waves of 5 for each sword camp; the small spear camp holds 15.
        { [(0, 0, Define.UnitType.Sword, 500, 500), (30, 0, Define.UnitType.Sword, 500, 500), (0, 40, Define.UnitType.Spear, 5, 10)], [430, 15, 0] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_stage_reserves_each_camps_waves_over_half_its_span_but_never_more_than_the_camp_holds(
        (float X, float Y, Define.UnitType Type, int Count, int Capacity)[] layout, int[] expected)
    {
        using var game = new GameFixture();
        game.Step();
        Managers.Game.Level = 5;
        var root = new SceneObject(game.Runtime, "Stage");
        var camps = new List<Camp>();
        for (var i = 0; i < layout.Length; i++)
        {
            var (x, y, type, _, capacity) = layout[i];
            camps.Add(CampAssets.Add(root.Transform, "C" + i, new Vector2(x, y), 1 + i % 2, type, capacity));
        }
        // Started as on a stage (capacities settle), then given their counts.
        game.Step();
        for (var i = 0; i < layout.Length; i++) camps[i].UnitCount = layout[i].Count;
        var perType = new int[3];
        FieldReserve.Estimate(camps, perType);
        Assert.Equal(expected, perType);
    }

    [Fact]
    public void A_busy_battle_within_its_reserve_makes_no_soldier_and_allocates_nothing_once_under_way()
    {
        using var battle = new BattleFixture()
            .Camp("A", -4, 0, 1, Define.UnitType.Sword, capacity: 200)
            .Camp("B", 4, 0, 2, Define.UnitType.Spear, capacity: 200)
            .Camp("C", 0, 3, 3, Define.UnitType.Bow, capacity: 200)
            .Begin();
        // Every soldier out for the reserve is back in its pool when the battle begins.
        Assert.Equal(0, Managers.UnitCon.ReservedCount);
        Assert.Empty(Managers.UnitCon.ActiveUnits);
        Camp a = battle["A"], b = battle["B"], c = battle["C"];
        // The list of figures that bob from their parts has room for the whole field before the first wave.
        var figures = UnitFigures.Of(battle.Runtime);
        var room = figures.Capacity;
        // The headless haptics and sound keep a list of every buzz and sound for tests; a player's device keeps none.
        Managers.Data.UseHaptic = false;
        Managers.Data.UseSound = false;

        // Topped up as they lose units, so that no camp is ever taken: the battle goes on as it is.
        void Keep(Camp from, Camp to)
        {
            if (from.UnitCount < 100)
            {
                Managers.Game.AddEnemyUnitCount(from.TeamIndex, 150 - from.UnitCount);
                from.UnitCount = 150;
            }
            if (!Managers.UnitCon.IsSending(from)) from.SpawnUnits(to);
        }
        void Play(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                Keep(a, b);
                Keep(b, a);
                Keep(c, a);
                battle.Game.Step();
            }
        }

        // The first exchanges are played out; from then on every soldier comes from the pools as they were filled.
        Play(60 * 3);
        // Three rounds of two seconds: a battle that allocates does so in every round (a soldier made, a list grown),
        // while the runtime's own work on the thread (its compiler finishing a method) can land in one of them when
        // the whole suite runs beside it.
        var fewest = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Play(60 * 2);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
            // The field was busy: units marched, fought and died all along.
            Assert.True(Managers.UnitCon.ActiveUnits.Count >= 30, $"{Managers.UnitCon.ActiveUnits.Count} units on the field");
        }
        Assert.Equal(0, fewest);
        Assert.Contains(Managers.UnitCon.ActiveUnits, u => u.GetComponent<UnitFigure>()!.Whole);
        Assert.Equal(room, figures.Capacity);
    }

    [Fact]
    public void Leaving_a_stage_while_it_comes_in_puts_every_reserved_soldier_back_in_its_pool()
    {
        using var battle = new BattleFixture()
            .Camp("A", -6, 0, 1, Define.UnitType.Sword, capacity: 400)
            .Camp("B", 6, 0, 2, Define.UnitType.Bow, capacity: 400)
            .Begin(played: false);
        Assert.True(battle.Runtime.StepUntil(() => Managers.UnitCon.ReservedCount > 0, 10), "nothing was reserved");
        Assert.True(Managers.Game.IsApproaching);
        var held = Managers.UnitCon.ReservedCount;
        var idle = IdleUnits();

        Managers.Game.GoToMain();
        Assert.True(battle.Runtime.StepUntil(() => Managers.Game.currentStageObj is null, 600), "the stage was never left");

        Assert.Equal(0, Managers.UnitCon.ReservedCount);
        Assert.Equal(idle + held, IdleUnits());
        // None is left standing in the scene, off the view or anywhere else.
        var standing = 0;
        battle.Runtime.Scenes.ForEachRoot(0, (root, _) =>
        {
            if (root.ActiveSelf && UnitAssets.Contains(root.Name)) standing++;
        });
        Assert.Equal(0, standing);
    }

    private static int IdleUnits() => UnitAssets.Sum(name => Managers.Pool.GetPool(name)?.IdleCount ?? 0);
}
