using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game.Tests;

/// <summary>One camp of a hand-made test stage.</summary>
internal readonly record struct CampSpec(float X, float Y, int Team, Define.UnitType Type = Define.UnitType.Sword, int Capacity = 30);

/// <summary>The game booted headless with a hand-made stage in play: camps at given places on a ground, the approach over,
/// the pointer driven through the main camera.</summary>
internal sealed class CommandFixture : IDisposable
{
    public const float CampRadius = 0.7f;

    private CommandFixture(GameFixture game) { Game = game; }

    public GameFixture Game { get; }
    public Runtime Runtime => Game.Runtime;
    public Camp[] Camps { get; private set; } = [];
    public CampController Input => Managers.CampCon;
    public EnemyController Enemy => Managers.EnemyCon;

    /// <summary>Boots the game at <paramref name="level"/>, builds a stage of <paramref name="camps"/> and steps through its
    /// approach; with <paramref name="start"/> false the stage object is in the scene but not yet started.</summary>
    public static CommandFixture Stage(CampSpec[] camps, int level = 1, int delayMin = 5, int delayMax = 10, bool start = true, int seed = 1)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("Level", level);
        store.SetInt("TryLevel", 0);
        store.SetInt("FirstPlay", 1);
        var game = new GameFixture(store);
        game.Step(2); // the scene's components start: the world map, the camera controller, the screen
        var fixture = new CommandFixture(game);
        Managers.Data.UseHaptic = true;
        RegisterStage(game.Runtime, level, camps, delayMin, delayMax);
        if (game.Runtime.Services.Random is SeededRng rng) rng.Reseed(seed);
        Managers.Game.StageStart();
        var root = Managers.Game.currentStageObj;
        Assert.True(root.Exists(), "the stage did not start: " + string.Join(" | ", game.Log.Messages));
        fixture.Camps = root!.GetComponentsInChildren<Camp>();
        if (start) Assert.True(game.Runtime.StepUntil(() => Managers.Game.IsStageStart, 300), "the stage never started");
        else game.Step();
        return fixture;
    }

    /// <summary>Registers a stage asset "Stage{level}" of <paramref name="camps"/> on a 40 × 40 ground.</summary>
    public static void RegisterStage(Runtime runtime, int level, CampSpec[] camps, int delayMin = 5, int delayMax = 10) =>
        Assets.Of(runtime).Register("Stage" + level, new Prefab("Stage" + level, root =>
        {
            var stage = root.AddComponent<Stage>();
            stage.StageFOV = 8;
            stage.StageDelayMin = delayMin;
            stage.StageDelayMax = delayMax;
            var ground = new SceneObject("Ground", root.Transform) { Layer = Layers.Map };
            ground.AddComponent<BoxCollider2D>().Size = new Vector2(40, 40);
            for (var i = 0; i < camps.Length; i++)
            {
                var layout = camps[i];
                var go = new SceneObject("Camp" + i, root.Transform) { Layer = Layers.Camp };
                go.Transform.LocalPosition = new Vector2(layout.X, layout.Y);
                go.AddComponent<CircleCollider2D>().Radius = CampRadius;
                var camp = go.AddComponent<Camp>();
                camp.TeamIndex = layout.Team;
                camp.Type = layout.Type;
                camp.MaxUnitCount = layout.Capacity;
            }
        }));

    public Vector2 ScreenOf(Vector2 world) => Camera.MainOf(Runtime)!.WorldToScreen(world);

    public Vector2 ScreenOf(Camp camp) => ScreenOf(camp.Transform.Position);

    public void Press(Camp camp) { Runtime.Pointer.Press(ScreenOf(camp)); Game.Step(); }

    public void MoveTo(Camp camp) { Runtime.Pointer.MoveTo(ScreenOf(camp)); Game.Step(); }

    public void MoveTo(Vector2 world) { Runtime.Pointer.MoveTo(ScreenOf(world)); Game.Step(); }

    public void Release(Camp camp) { Runtime.Pointer.Release(ScreenOf(camp)); Game.Step(); }

    public void Release(Vector2 world) { Runtime.Pointer.Release(ScreenOf(world)); Game.Step(); }

    /// <summary>Units on the field sent from <paramref name="team"/>'s camps toward <paramref name="target"/>.</summary>
    public int Marching(int team, Camp target)
    {
        var count = 0;
        var units = Managers.UnitCon.ActiveUnits;
        for (var i = 0; i < units.Count; i++)
            if (units[i].TeamIndex == team && units[i].TargetCamp == target) count++;
        return count;
    }

    public void Dispose() => Game.Dispose();
}
