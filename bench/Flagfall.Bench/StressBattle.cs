using System.Numerics;
using Flagfall.Engine;
using Flagfall.Game;
using Flagfall.Publisher;

namespace Flagfall.Bench;

/// <summary>The stress stage of the battle benches: rows of camps of two teams facing each other that keep sending,
/// so that a set number of units march, pair, fight, die and arrive all the time.</summary>
/// <remarks>
/// <para><see cref="Boot"/> boots the game as the app does and opens the game scene; <see cref="Start"/> then starts
/// the stress stage through the stage driver. Call <see cref="Feed"/> once before every step.</para>
/// <para>A regulator stands in for growth at this scale: once a second it tops up every camp that has stopped sending
/// and orders it to send at the camp facing it, so the number of rows sets how many units are on the field.</para>
/// </remarks>
internal sealed class StressBattle
{
    /// <summary>Half the distance between the two camps of a row; units meet in the middle after about five seconds.</summary>
    public const float RowHalfLength = 10f;

    public const float RowSpacing = 2f;
    public const int UnitsPerRow = 150;

    // Two neutral camps and a far enemy keep the stage open whatever happens in the rows.
    private static readonly Vector2 NeutralA = new(0, -6);
    private static readonly Vector2 NeutralB = new(0, -9);

    private readonly Regulator _regulator;

    private StressBattle(int rows, Regulator regulator)
    {
        Rows = rows;
        _regulator = regulator;
    }

    /// <summary>Rows of two camps on the stage.</summary>
    public int Rows { get; }

    /// <summary>Units on the field now.</summary>
    public static int UnitsOnField => Managers.UnitCon.ActiveUnits.Count;

    /// <summary>The world box holding every camp of a stage of <paramref name="rows"/> rows: min and max corners.</summary>
    public static (Vector2 Min, Vector2 Max) Bounds(int rows) =>
        (new Vector2(-RowHalfLength, NeutralB.Y), new Vector2(RowHalfLength, (rows - 1) * RowSpacing));

    /// <summary>The rows needed for <paramref name="units"/> units on the field.</summary>
    public static int RowsFor(int units) => Math.Max(1, (units + UnitsPerRow - 1) / UnitsPerRow);

    /// <summary>A runtime with the desktop's services (the network watchdog, the system clock, a log that drops
    /// nothing but prints only warnings) on an in-memory store.</summary>
    public static Runtime NewRuntime(string dataDirectory) => new(new RuntimeOptions
    {
        Store = new MemoryKeyValueStore(),
        Services = PlatformServices.Desktop(dataDirectory, seed: 1, new RecordingHaptics(), log: new CapturingLog()),
    });

    /// <summary>Registers the game on <paramref name="runtime"/>, opens the game scene and steps it once.</summary>
    public static void Boot(Runtime runtime)
    {
        PalloraSettings.Use(new PalloraSettings());
        GameBoot.Register(runtime);
        runtime.Scenes.Load(nameof(Define.Scene.Game));
        runtime.Step();
    }

    /// <summary>Boots as the app does in a window: the loading scene with the start-up rehearsal, stepped on real time
    /// at 60 frames a second until the loading card has gone (the rehearsal has ended); false after 20 s.</summary>
    public static bool BootLikeTheApp(Runtime runtime)
    {
        PalloraSettings.Use(new PalloraSettings());
        GameBoot.Register(runtime, rehearseStart: true);
        runtime.Scenes.Load(GameBoot.FirstScene);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(16);
            var now = clock.Elapsed;
            runtime.Step((now - last).TotalSeconds);
            last = now;
            if (Managers.Exists && Managers.Scene.CurrentScene is GameScene && runtime.Find("LoadingCard") is null) return true;
        }
        return false;
    }

    /// <summary>Starts the stress stage for <paramref name="units"/> units and steps until it plays; none (with a
    /// message on stderr) when the stage never starts.</summary>
    /// <param name="runtime">The runtime the game is booted in.</param>
    /// <param name="units">How many units the field holds.</param>
    /// <param name="fillPools">True makes every unit the field will hold first (see <see cref="FillPools"/>).</param>
    public static StressBattle? Start(Runtime runtime, int units, bool fillPools = true)
    {
        Register(runtime, units);
        Managers.Game.StageStart();
        if (!runtime.StepUntil(() => Managers.Game.IsStageStart, 600))
        {
            Console.Error.WriteLine("the bench stage never started");
            return null;
        }
        if (fillPools) FillPools(units);
        var battle = Begin(runtime);
        runtime.Step();
        return battle;
    }

    /// <summary>Registers the stress stage for <paramref name="units"/> units as the current level's stage.</summary>
    public static void Register(Runtime runtime, int units)
    {
        var rows = RowsFor(units);
        var name = Managers.Game.StageAssetName;
        Assets.Of(runtime).Register(name, new Prefab(name, root =>
        {
            CampAssets.Add(root.Transform, "Neutral", NeutralA, 0, Define.UnitType.Sword, 30);
            CampAssets.Add(root.Transform, "Neutral2", NeutralB, 0, Define.UnitType.Sword, 30);
            for (var r = 0; r < rows; r++)
            {
                var y = r * RowSpacing;
                var type = (Define.UnitType)(r % 3);
                var other = (Define.UnitType)((r + 1) % 3);
                CampAssets.Add(root.Transform, "L" + r, new Vector2(-RowHalfLength, y), 1, type, 10_000);
                CampAssets.Add(root.Transform, "R" + r, new Vector2(RowHalfLength, y), 2 + r % 3, other, 10_000);
            }
        }));
    }

    /// <summary>The battle of the stress stage that has just started playing.</summary>
    public static StressBattle Begin(Runtime runtime)
    {
        var stage = Managers.Game.currentStageObj!;
        var rows = 0;
        while (stage.Transform.Find("L" + rows) is not null) rows++;
        var left = new Camp[rows];
        var right = new Camp[rows];
        for (var r = 0; r < rows; r++)
        {
            left[r] = stage.Transform.Find("L" + r)!.SceneObject.GetComponent<Camp>()!;
            right[r] = stage.Transform.Find("R" + r)!.SceneObject.GetComponent<Camp>()!;
        }
        return new StressBattle(rows, new Regulator(left, right));
    }

    /// <summary>Makes, once, every unit the field will hold at the asked size (a type holds about a third of the
    /// field, plus the dying): a pool that has to grow mid-run builds a unit and allocates in that frame, which is
    /// how a battle starts, not how it goes on.</summary>
    private static void FillPools(int units)
    {
        var resources = Managers.Resource;
        var made = new List<SceneObject>(units);
        foreach (var type in (Define.UnitType[])[Define.UnitType.Sword, Define.UnitType.Spear, Define.UnitType.Bow])
        {
            for (var i = 0; i < units; i++) made.Add(resources.Instantiate(UnitController.AssetNameOf(type), Define.UnitOffPos)!);
            foreach (var unit in made) resources.Destroy(unit, 0f);
            made.Clear();
        }
    }

    /// <summary>Keeps the rows sending; call once before each step.</summary>
    public void Feed() => _regulator.Feed();

    /// <summary>Keeps every camp sending at the camp facing it: orders are given a row at a time over the first
    /// second (so that waves are not all in step), and again to any camp that has stopped sending.</summary>
    private sealed class Regulator(Camp[] left, Camp[] right)
    {
        private const int Reserve = 6_000;
        private int _frame;

        public void Feed()
        {
            _frame++;
            for (var r = 0; r < left.Length; r++)
            {
                // Row r joins in frame r * 7 modulo a second, then every camp is checked once a second.
                if ((_frame - r * 7 % 60) % 60 != 0 || _frame < r * 7 % 60) continue;
                Keep(left[r], right[r]);
                Keep(right[r], left[r]);
            }
        }

        private static void Keep(Camp camp, Camp target)
        {
            if (Managers.UnitCon.IsSending(camp)) return;
            if (camp.UnitCount < Reserve)
            {
                Managers.Game.AddEnemyUnitCount(camp.TeamIndex, Reserve - camp.UnitCount);
                camp.UnitCount = Reserve;
            }
            camp.SpawnUnits(target);
        }
    }
}
