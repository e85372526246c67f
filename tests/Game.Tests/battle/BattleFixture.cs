using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game.Tests.Battle;

/// <summary>The game booted headless with a stage of hand-placed camps started through the stage driver.</summary>
/// <remarks>Camps are described before <see cref="Begin"/>, which registers them as the current level's stage asset,
/// starts the stage, waits until it counts as started and stops the enemy AI so that only the test gives orders.</remarks>
internal sealed class BattleFixture : IDisposable
{
    private readonly List<(string Name, Vector2 Position, int Team, Define.UnitType Type, int Capacity)> _camps = new();

    public BattleFixture(int level = 5, int unitCountSkill = 0, int spawnSpeedSkill = 0, bool colorBlind = false)
    {
        var store = new MemoryKeyValueStore();
        if (colorBlind) store.SetInt("ColorBlindPalette", 1);
        store.SetInt("Level", level);
        store.SetInt(nameof(Define.SkillType.UnitCount), unitCountSkill);
        store.SetInt(nameof(Define.SkillType.SpawnSpeed), spawnSpeedSkill);
        Game = new GameFixture(store);
        Game.Step();
        Managers.Game.Level = level;
    }

    public GameFixture Game { get; }
    public Runtime Runtime => Game.Runtime;
    public SceneObject? Stage { get; private set; }

    /// <summary>Describes a camp of the stage to come.</summary>
    public BattleFixture Camp(string name, float x, float y, int team, Define.UnitType type = Define.UnitType.Sword, int capacity = 30)
    {
        _camps.Add((name, new Vector2(x, y), team, type, capacity));
        return this;
    }

    /// <summary>Builds the stage, plays it in, and returns once camps have started and the stage counts as started
    /// (or, with <paramref name="played"/> false, as soon as the camps have taken their first step).</summary>
    public BattleFixture Begin(bool played = true)
    {
        var camps = _camps.ToArray();
        var name = "Stage" + Managers.Game.Level;
        Assets.Of(Runtime).Register(name, new Prefab(name, root =>
        {
            foreach (var c in camps) CampAssets.Add(root.Transform, c.Name, c.Position, c.Team, c.Type, c.Capacity);
        }));
        if (!Assets.Of(Runtime).Contains(Flagfall.Game.Camp.ArrowAssetName))
            Assets.Of(Runtime).Register(Flagfall.Game.Camp.ArrowAssetName, new Prefab(Flagfall.Game.Camp.ArrowAssetName, root => root.AddComponent<LineRenderer>()));
        Managers.Data.UseHaptic = true;
        Managers.Game.StageStart();
        Stage = Managers.Game.currentStageObj;
        Assert.NotNull(Stage);
        Assert.True(Runtime.StepUntil(() => AllCamps().All(c => c.Started), 10));
        if (played) Assert.True(Runtime.StepUntil(() => Managers.Game.IsStageStart, 600), "the stage never started");
        return this;
    }

    public Camp this[string name] => Stage!.Transform.Find(name)!.SceneObject.GetComponent<Camp>()!;

    public IEnumerable<Camp> AllCamps() => Stage!.GetComponentsInChildren<Camp>(includeInactive: true);

    public UnitController Units => Managers.UnitCon;

    public IReadOnlyList<Unit> Field => Managers.UnitCon.ActiveUnits;

    /// <summary>A fresh unit of <paramref name="team"/> at <paramref name="at"/> marching to <paramref name="target"/>'s
    /// centre, as a wave would make it.</summary>
    public Unit Spawn(Define.UnitType type, int team, Vector2 at, Camp target, Vector2? targetPos = null)
    {
        var go = Managers.Resource.Instantiate(UnitController.AssetNameOf(type), at)!;
        var unit = go.GetComponent<Unit>()!;
        var (hp, damage, range) = UnitController.StatsOf(type);
        unit.SetTarget(target, targetPos ?? target.Transform.Position);
        unit.Init(type, hp, damage, range, team);
        return unit;
    }

    /// <summary>A unit of <paramref name="team"/> reaches <paramref name="camp"/> and is used up there, as an
    /// arriving unit is.</summary>
    public void Enter(Camp camp, int team, Define.UnitType type = Define.UnitType.Sword)
    {
        var unit = Spawn(type, team, camp.Transform.Position, camp);
        camp.EnterUnit(unit);
        Managers.UnitCon.RemoveUnitList(unit);
        Managers.Resource.Destroy(unit.SceneObject);
    }

    /// <summary>Sets a camp's count and its team's tally with it, as if the units had grown.</summary>
    public void SetCount(Camp camp, int count)
    {
        Managers.Game.AddEnemyUnitCount(camp.TeamIndex, count - camp.UnitCount);
        camp.UnitCount = count;
    }

    public int Tally(int team) => Managers.Game.UnitTally.TryGetValue(team, out var n) ? n : 0;

    public void Step(int frames = 1) => Game.Step(frames);
    public void StepSeconds(double seconds) => Game.StepSeconds(seconds);

    public void Dispose() => Game.Dispose();
}
