using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Foresees what an order would do: copies the part of the battle that bears on its target, gives the order
/// on the copy as a release would, and plays the copy forward frame by frame by the battle's own rules until every unit
/// bound for the target (the order's and those already on their way) has arrived or fallen.</summary>
/// <remarks>
/// <para>The copy holds every camp of the stage, the running send orders of the target and the sending camps and
/// those aimed at them (their later waves are played, not waited for), the units marching to those camps, the units
/// whose way crosses theirs, and whoever those fight. Its frame is the battle's: camp growth
/// (<see cref="Camp.GrowthIntervalOf"/>), the search pass every sixth frame (pairing by range with the nearest marching
/// enemy, arrival by <see cref="Unit.ArriveDistance"/>), the movement pass (<see cref="Unit.StepToward"/>), send waves
/// (<see cref="UnitController.WaveOf"/>, lanes, 0.4 s apart), hits on the attack animation's rhythm
/// (<see cref="UnitRhythm"/>, <see cref="Unit.HitDamage"/>) settled at the end of the frame, and arrivals by
/// <see cref="Camp.ArrivalOf"/>. The enemy AI's later turns are not foreseen.</para>
/// <para>A forecast can be played at once (<see cref="Predict"/>) or begun and continued over several frames within a
/// time budget (<see cref="Begin"/>, <see cref="Continue"/>). Its buffers are kept between forecasts and only grow, so
/// a forecast in a running battle allocates nothing once they have grown to the battle's size. Main thread only: it
/// reads the live battle when it begins.</para>
/// </remarks>
public sealed class OrderForecast
{
    /// <summary>The longest stretch of game time a forecast plays forward.</summary>
    public const double HorizonSeconds = 60;

    private const double AnimationEpsilon = 1e-6;
    private const float CellSize = 2f;
    private const int GridBuckets = 1024;
    private const int Teams = 5;
    // The longest reach of a pairing search (a bow's range and a unit's collider), with a margin.
    private const float CrossingReach = 1.8f;

    // One frame of the game's 60, as the animators add it up (a single-precision step).
    private static readonly double FrameSeconds = (double)(1f / 60f);

    private ForecastCamp[] _camps = new ForecastCamp[16];
    private Camp?[] _campOf = new Camp?[16];
    private int _campCount;
    private ForecastUnit[] _units = new ForecastUnit[256];
    private int _unitCount;
    private int[] _active = new int[256];
    private int _activeCount;
    private ForecastOrder[] _orders = new ForecastOrder[16];
    private int _orderCount;
    // Each forecast's copy is marked on the camps and units it took, by a number no other forecast uses.
    private static int _lastPass;
    private int _pass;
    private readonly ForecastCorridor _corridor = new();
    private int[] _strikers = new int[64];
    private int[] _struck = new int[64];
    private int _hits;
    private readonly float[] _growth = new float[5];
    private readonly int[] _bucketHead = new int[GridBuckets * Teams];
    private int _teamsInGrid;
    private int[] _bucketNext = new int[256];
    private Vector2[] _snapshot = new Vector2[256];
    private long _gridFrame = -1;
    private long _frame;
    private int _frameCounter;
    private double _now;
    private int _target;
    private int _awaited;

    private double _start;
    private int _frames;
    private bool _running;

    /// <summary>The units the last forecast copied from the field.</summary>
    public int CopiedUnits { get; private set; }

    /// <summary>The frames the last forecast played ahead.</summary>
    public int FramesPlayed => _frames;

    /// <summary>True while a forecast begun is not yet played out.</summary>
    public bool Running => _running;

    /// <summary>The last forecast played out; <see cref="OrderOutcome.None"/> while one runs or when the order sends
    /// nothing.</summary>
    public OrderOutcome Outcome { get; private set; }

    /// <summary>What sending <paramref name="percent"/> of each of <paramref name="sources"/> (the player's selection;
    /// the target itself, if among them, does not send) to <paramref name="target"/> would leave there, played out at
    /// once.</summary>
    public OrderOutcome Predict(IReadOnlyList<Camp> sources, Camp target, int percent)
    {
        Begin(sources, target, percent);
        Continue(long.MaxValue);
        return Outcome;
    }

    /// <summary>Copies the battle and gives the order on the copy; <see cref="Continue"/> then plays it out.</summary>
    /// <remarks>The forecast is asked for in a frame's input step: the release can come at the earliest in the next
    /// frame's, and the rest of that frame follows it.</remarks>
    public void Begin(IReadOnlyList<Camp> sources, Camp target, int percent)
    {
        Outcome = OrderOutcome.None;
        _running = false;
        _frames = 0;
        if (!target.Exists() || !Managers.Exists) return;
        Capture(sources, target, target.Runtime.Time.GameTime);
        RestOfFrame();
        NextFrame();
        _start = _now;
        if (!GiveOrder(sources, target, percent)) return;
        RestOfFrame();
        _running = true;
    }

    /// <summary>Drops the forecast being played, if any.</summary>
    public void Cancel()
    {
        _running = false;
        Outcome = OrderOutcome.None;
    }

    /// <summary>Plays the begun forecast on until it is played out or the stopwatch passes
    /// <paramref name="deadline"/> (in <see cref="System.Diagnostics.Stopwatch"/> ticks); true once it is played out.</summary>
    public bool Continue(long deadline)
    {
        if (!_running) return true;
        var limit = (int)(HorizonSeconds * 60);
        while (_awaited > 0 && _frames < limit)
        {
            NextFrame();
            RestOfFrame();
            _frames++;
            if (System.Diagnostics.Stopwatch.GetTimestamp() > deadline) return false;
        }
        _running = false;
        ref var t = ref _camps[_target];
        Outcome = new OrderOutcome(true, t.Count, t.Team == 1, _now - _start);
        return true;
    }

    // ---- copying the battle ----

    private void Capture(IReadOnlyList<Camp> sources, Camp target, double now)
    {
        _now = now;
        _frame = 0;
        _gridFrame = -1;
        _campCount = 0;
        _unitCount = 0;
        _activeCount = 0;
        _orderCount = 0;
        _hits = 0;
        _awaited = 0;
        _pass = Interlocked.Increment(ref _lastPass);
        for (var team = 0; team < _growth.Length; team++) _growth[team] = Camp.GrowthIntervalOf(team);
        var unitCon = Managers.UnitCon;
        _frameCounter = UnitController.SearchEvery - unitCon.FramesToSearch;

        var camps = Managers.EnemyCon.StageCamps;
        for (var i = 0; i < camps.Count; i++)
            if (camps[i].Exists()) AddCamp(camps[i]);
        _target = IndexOrAdd(target);
        _camps[_target].Relevant = true;
        for (var i = 0; i < sources.Count; i++)
            if (sources[i].Exists()) _camps[IndexOrAdd(sources[i])].Relevant = true;

        for (var i = 0; i < unitCon.OrderCount; i++)
        {
            var (camp, to, type, team, direction, next, remaining) = unitCon.OrderAt(i);
            var from = IndexOf(camp);
            var at = IndexOf(to);
            if (from < 0 || at < 0 || !(_camps[from].Relevant || _camps[at].Relevant)) continue;
            ref var o = ref NewOrder();
            o = new ForecastOrder
            {
                Camp = from, Target = at, Type = type, Team = team, Direction = direction, NextWaveAt = next,
                // Their later waves are played but not waited for: a camp may have hundreds left to send.
                Remaining = remaining,
            };
        }

        var units = unitCon.ActiveUnits;
        for (var i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (unit.State == UnitState.Die || !unit.Listed) continue;
            var camp = unit.TargetCamp;
            var at = camp is null ? -1 : IndexOf(camp);
            if (at < 0 || !_camps[at].Relevant) continue;
            CopyUnit(unit, at);
        }
        CopyCrossing(units, sources);
        // Whoever a copied unit fights is copied too, so that the duel is fought out.
        for (var i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (unit.State == UnitState.Die || !unit.Listed || unit.Enemy is not { } enemy) continue;
            if (CopyOf(unit) >= 0 && CopyOf(enemy) < 0 && enemy.State != UnitState.Die)
                CopyUnit(enemy, enemy.TargetCamp is { } c ? IndexOf(c) : -1);
        }
        for (var i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            var id = CopyOf(unit);
            if (id < 0) continue;
            _units[id].Enemy = unit.Enemy is { } enemy ? CopyOf(enemy) : -1;
            // A unit whose enemy was left behind marches on, as it would once that duel ended.
            if (_units[id].Enemy < 0 && _units[id].State != UnitState.Move) _units[id].State = UnitState.Move;
        }
        CopiedUnits = _unitCount;
    }

    // Units bound elsewhere whose way crosses the paths of the order and of the units bound for its target: they may
    // pair with ours on the way.
    private void CopyCrossing(IReadOnlyList<Unit> units, IReadOnlyList<Camp> sources)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < _campCount; i++)
        {
            min = Vector2.Min(min, _camps[i].Position);
            max = Vector2.Max(max, _camps[i].Position);
        }
        _corridor.Reset(min, max);
        ref var target = ref _camps[_target];
        for (var i = 0; i < sources.Count; i++)
            if (sources[i].Exists()) _corridor.Mark(sources[i].Transform.Position, target.Position);
        if (target.Team >= 2 && sources.Count > 0 && sources[0].Exists()) _corridor.Mark(target.Position, sources[0].Transform.Position);
        for (var i = 0; i < _unitCount; i++)
        {
            ref var u = ref _units[i];
            _corridor.Mark(u.Position, u.TargetPosition);
            if (u.Camp >= 0) _corridor.Mark(u.TargetPosition, _camps[u.Camp].Position);
        }
        _corridor.Widen(CrossingReach);
        for (var i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (unit.State == UnitState.Die || !unit.Listed || CopyOf(unit) >= 0) continue;
            var position = unit.Self.Position;
            var camp = unit.TargetCamp is { } c ? IndexOf(c) : -1;
            if (_corridor.Crosses(position, unit.TargetPos)
                || (camp >= 0 && _corridor.Crosses(unit.TargetPos, _camps[camp].Position)))
                CopyUnit(unit, camp);
        }
    }

    private void AddCamp(Camp camp)
    {
        if (IndexOf(camp) >= 0) return;
        if (_campCount == _camps.Length)
        {
            Array.Resize(ref _camps, _campCount * 2);
            Array.Resize(ref _campOf, _campCount * 2);
        }
        var position = camp.Transform.Position;
        var collider = camp.GetComponent<Collider2D>();
        var bounds = collider is not null && collider.Exists() && collider.Enabled ? collider.Bounds : default;
        var (wakeAt, delaying) = camp.GrowthClock;
        _campOf[_campCount] = camp;
        camp.ForecastPass = _pass;
        camp.ForecastCopy = _campCount;
        _camps[_campCount++] = new ForecastCamp
        {
            Position = position,
            ColliderCentre = bounds.Center,
            ColliderRadius = bounds.Extents.X,
            Reach = camp.ColliderReach,
            Team = camp.TeamIndex,
            Count = camp.UnitCount,
            MaxUnitCount = camp.MaxUnitCount,
            NeutralMaxUnitCount = camp.NeutralMaxUnitCount,
            Type = camp.Type,
            WakeAt = wakeAt,
            Delaying = delaying,
        };
    }

    private int IndexOrAdd(Camp camp)
    {
        var at = IndexOf(camp);
        if (at >= 0) return at;
        AddCamp(camp);
        return _campCount - 1;
    }

    private int IndexOf(Camp camp) => camp.ForecastPass == _pass ? camp.ForecastCopy : -1;

    private int CopyOf(Unit unit) => unit.ForecastPass == _pass ? unit.ForecastCopy : -1;

    private void CopyUnit(Unit unit, int camp)
    {
        ref var u = ref NewUnit();
        // The slot may hold a unit of an earlier forecast.
        u = default;
        u.Position = unit.Self.Position;
        u.TargetPosition = unit.TargetPos;
        u.Camp = camp;
        u.Team = unit.TeamIndex;
        u.Type = unit.Type;
        u.Hp = unit.HP;
        u.Damage = unit.Damage;
        u.Range = unit.Range;
        u.State = unit.State;
        u.Enemy = -1;
        u.Clock = unit.AttackClock;
        u.NextHit = FirstHitAfter(u.Type, u.Clock);
        u.Awaited = camp == _target;
        if (u.Awaited) _awaited++;
        unit.ForecastPass = _pass;
        unit.ForecastCopy = _unitCount - 1;
    }

    // The first hit of the attack animation after clock seconds into it.
    private static double FirstHitAfter(Define.UnitType type, double clock)
    {
        double length = UnitRhythm.AttackLength(type);
        double at = UnitRhythm.HitTime(type);
        while (at <= clock + AnimationEpsilon) at += length;
        return at;
    }

    // ---- the order ----

    // As a release over the target: every selected camp but the target sends, then an attacked enemy camp answers at
    // the first selected camp.
    private bool GiveOrder(IReadOnlyList<Camp> sources, Camp target, int percent)
    {
        var sent = false;
        for (var i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            if (ReferenceEquals(source, target) || !source.Exists()) continue;
            var from = IndexOf(source);
            ref var camp = ref _camps[from];
            if (camp.Team == 0 || camp.Count <= 0) continue;
            sent = true;
            Send(from, _target, SendShare.UnitsOf(camp.Count, percent));
        }
        if (!sent) return false;
        if (_camps[_target].Team >= 2 && sources.Count > 0 && sources[0].Exists())
            Send(_target, IndexOf(sources[0]), SendShare.Unlimited);
        return true;
    }

    // Camp.SpawnUnits and UnitController.SpawnUnits on the copy.
    private void Send(int from, int to, int limit)
    {
        ref var camp = ref _camps[from];
        if (camp.Team == 0 || limit <= 0) return;
        if (camp.Count == camp.MaxUnitCount) RestartGrowth(ref camp);
        if (camp.Count <= 0) return;
        var delta = _camps[to].Position - camp.Position;
        var length = delta.Length();
        var direction = length < 0.00001f ? Vector2.Zero : delta / length;
        for (var i = 0; i < _orderCount; i++)
        {
            if (_orders[i].Camp != from) continue;
            RemoveOrder(i);
            break;
        }
        ref var order = ref NewOrder();
        order = new ForecastOrder
        {
            Camp = from, Target = to, Type = camp.Type, Team = camp.Team, Direction = direction,
            Remaining = limit, Awaited = to == _target, NextWaveAt = double.MaxValue,
        };
        var index = _orderCount - 1;
        if (order.Awaited) _awaited++;
        if (RunWave(index))
        {
            RemoveOrder(index);
            return;
        }
        _orders[index].NextWaveAt = _now + UnitController.WaveInterval;
    }

    private void RemoveOrder(int index)
    {
        if (_orders[index].Awaited) _awaited--;
        Array.Copy(_orders, index + 1, _orders, index, _orderCount - index - 1);
        _orderCount--;
    }

    private bool RunWave(int index)
    {
        ref var order = ref _orders[index];
        ref var camp = ref _camps[order.Camp];
        var remaining = order.Remaining;
        var from = camp.Position;
        var to = _camps[order.Target].Position;
        var (hp, damage, range) = UnitController.StatsOf(order.Type);
        var units = UnitController.WaveOf(camp.Count, remaining, out var last);
        for (var k = 1; k <= units; k++)
        {
            var offset = UnitController.LaneOffset(order.Direction, k);
            ref var u = ref NewUnit();
            u = new ForecastUnit
            {
                Position = from + offset, TargetPosition = to + offset, Camp = order.Target, Team = order.Team,
                Type = order.Type, Hp = hp, Damage = damage, Range = range, State = UnitState.Move, Enemy = -1,
                Awaited = order.Awaited,
            };
            if (u.Awaited) _awaited++;
        }
        camp.Count -= units;
        if (remaining != SendShare.Unlimited) order.Remaining = remaining - units;
        return last;
    }

    // ---- one frame ----

    private void NextFrame()
    {
        _now += FrameSeconds;
        _frame++;
    }

    private void RestOfFrame()
    {
        Growth();
        _frameCounter++;
        if (_frameCounter >= UnitController.SearchEvery)
        {
            _frameCounter = 0;
            SearchPass();
        }
        MovePass();
        SendWaves();
        Animate();
        Settle();
    }

    private void Growth()
    {
        for (var i = 0; i < _campCount; i++)
        {
            ref var camp = ref _camps[i];
            if (!Time.IsDue(_now, camp.WakeAt)) continue;
            if (!camp.Delaying && camp.Count < camp.Capacity) camp.Count++;
            camp.Delaying = false;
            camp.WakeAt = _now + _growth[Math.Clamp(camp.Team, 0, _growth.Length - 1)];
        }
    }

    private void RestartGrowth(ref ForecastCamp camp)
    {
        camp.WakeAt = _now + Camp.GrowthRestartDelay;
        camp.Delaying = true;
    }

    private void SearchPass()
    {
        for (var a = 0; a < _activeCount; a++)
        {
            var i = _active[a];
            ref var u = ref _units[i];
            if (u.Gone || u.State != UnitState.Move) continue;
            SearchEnemy(i);
            if (u.State == UnitState.Move) SearchTarget(i);
        }
    }

    // Pairs with the nearest marching enemy whose collider the unit's range reaches, as the physics query finds it.
    private void SearchEnemy(int i)
    {
        ref var u = ref _units[i];
        if (u.Enemy >= 0) return;
        EnsureGrid();
        var reach = u.Range + Unit.ColliderRadius;
        var reachSquared = reach * reach;
        var best = -1;
        var bestDistance = float.MaxValue;
        var position = u.Position;
        var cx = Cell(position.X);
        var cy = Cell(position.Y);
        var others = _teamsInGrid & ~(1 << Math.Clamp(u.Team, 0, Teams - 1));
        for (var team = 0; team < Teams; team++)
        {
            if ((others & (1 << team)) == 0) continue;
            for (var dx = -1; dx <= 1; dx++)
            for (var dy = -1; dy <= 1; dy++)
            {
                for (var j = _bucketHead[Bucket(cx + dx, cy + dy, team)]; j >= 0; j = _bucketNext[j])
                {
                    var distance = Vector2.DistanceSquared(position, _snapshot[j]);
                    // Ties go to the unit on the field first, as the physics index orders them.
                    if (distance > reachSquared || distance > bestDistance || (distance == bestDistance && j > best)) continue;
                    ref var other = ref _units[j];
                    if (other.Team == u.Team || other.State != UnitState.Move || other.Gone) continue;
                    best = j;
                    bestDistance = distance;
                }
            }
        }
        if (best < 0) return;
        u.Enemy = best;
        u.State = UnitState.Match;
        ref var e = ref _units[best];
        e.Enemy = i;
        e.State = UnitState.Match;
    }

    private void SearchTarget(int i)
    {
        ref var u = ref _units[i];
        if (u.Camp < 0) return;
        ref var camp = ref _camps[u.Camp];
        if (Vector2.DistanceSquared(u.TargetPosition, camp.Position) < 1e-10f)
        {
            if (Vector2.Distance(u.Position, u.TargetPosition) < Unit.ArriveDistance) Arrive(i, ref camp);
            return;
        }
        var reach = Unit.ArriveDistance + camp.Reach;
        if (Vector2.DistanceSquared(u.Position, camp.Position) > reach * reach) return;
        if (Vector2.Distance(u.Position, camp.ColliderCentre) <= Unit.ArriveDistance + camp.ColliderRadius)
            u.TargetPosition = camp.Position;
    }

    private void Arrive(int i, ref ForecastCamp camp)
    {
        ref var u = ref _units[i];
        switch (Camp.ArrivalOf(camp.Team, camp.Count, u.Team))
        {
            case CampArrival.Reinforce:
                camp.Count = DataManager.SaturatingAdd(camp.Count, 1);
                break;
            case CampArrival.WearDown:
                camp.Count--;
                break;
            default:
                camp.Count = 0;
                camp.Team = u.Team;
                RestartGrowth(ref camp);
                break;
        }
        u.Gone = true;
        if (u.Awaited) _awaited--;
    }

    private void MovePass()
    {
        var kept = 0;
        for (var a = 0; a < _activeCount; a++)
        {
            var i = _active[a];
            ref var u = ref _units[i];
            if (u.Gone || u.State == UnitState.Die) continue;
            _active[kept++] = i;
            if (u.Enemy < 0)
            {
                u.Position = Unit.StepToward(u.Position, u.TargetPosition);
                continue;
            }
            var enemy = _units[u.Enemy].Position;
            if (Vector2.Distance(u.Position, enemy) <= u.Range)
            {
                if (u.State != UnitState.Fight)
                {
                    u.State = UnitState.Fight;
                    u.Clock = 0;
                    u.NextHit = UnitRhythm.HitTime(u.Type);
                }
                continue;
            }
            u.Position = Unit.StepToward(u.Position, enemy);
        }
        _activeCount = kept;
    }

    private void SendWaves()
    {
        for (var i = 0; i < _orderCount;)
        {
            ref var order = ref _orders[i];
            if (!Time.IsDue(_now, order.NextWaveAt))
            {
                i++;
                continue;
            }
            ref var camp = ref _camps[order.Camp];
            var done = camp.Count <= 0 || camp.Team != order.Team || RunWave(i);
            if (done)
            {
                RemoveOrder(i);
                continue;
            }
            _orders[i].NextWaveAt = _now + UnitController.WaveInterval;
            i++;
        }
    }

    // The attack animations advance one frame; a hit that kills waits for the end of the frame.
    private void Animate()
    {
        for (var a = 0; a < _activeCount; a++)
        {
            var i = _active[a];
            ref var u = ref _units[i];
            if (u.State != UnitState.Fight) continue;
            u.Clock += FrameSeconds;
            while (u.NextHit <= u.Clock + AnimationEpsilon)
            {
                u.NextHit += UnitRhythm.AttackLength(u.Type);
                Hit(i);
            }
        }
    }

    private void Hit(int i)
    {
        ref var u = ref _units[i];
        if (u.Enemy < 0) return;
        ref var enemy = ref _units[u.Enemy];
        enemy.Hp -= Unit.HitDamage(u.Type, u.Damage, enemy.Type);
        if (enemy.Hp > 0) return;
        if (_hits == _strikers.Length)
        {
            Array.Resize(ref _strikers, _hits * 2);
            Array.Resize(ref _struck, _hits * 2);
        }
        _strikers[_hits] = i;
        _struck[_hits++] = u.Enemy;
    }

    private void Settle()
    {
        if (_hits == 0) return;
        for (var h = 0; h < _hits; h++)
        {
            ref var s = ref _units[_struck[h]];
            if (s.State != UnitState.Die && s.Hp <= 0) Die(_struck[h]);
        }
        for (var h = 0; h < _hits; h++)
        {
            var i = _strikers[h];
            ref var u = ref _units[i];
            if (u.Enemy < 0) continue;
            ref var enemy = ref _units[u.Enemy];
            if (enemy.State != UnitState.Die && enemy.Hp <= 0) Die(u.Enemy);
            if (u.State == UnitState.Die || enemy.State != UnitState.Die) continue;
            u.Enemy = -1;
            u.State = UnitState.Move;
            SearchEnemy(i);
        }
        _hits = 0;
    }

    private void Die(int i)
    {
        ref var u = ref _units[i];
        u.Enemy = -1;
        u.State = UnitState.Die;
        if (u.Awaited) _awaited--;
    }

    // ---- storage ----

    private ref ForecastUnit NewUnit()
    {
        if (_unitCount == _units.Length)
        {
            Array.Resize(ref _units, _unitCount * 2);
            Array.Resize(ref _bucketNext, _unitCount * 2);
            Array.Resize(ref _snapshot, _unitCount * 2);
        }
        if (_activeCount == _active.Length) Array.Resize(ref _active, _activeCount * 2);
        _active[_activeCount++] = _unitCount;
        // A unit made after this frame's grid is found where it stands.
        _bucketNext[_unitCount] = -1;
        return ref _units[_unitCount++];
    }

    private ref ForecastOrder NewOrder()
    {
        if (_orderCount == _orders.Length) Array.Resize(ref _orders, _orderCount * 2);
        return ref _orders[_orderCount++];
    }

    // The searches of a frame see the units where they stood at the frame's first search, as the physics index does.
    private void EnsureGrid()
    {
        if (_gridFrame == _frame) return;
        _gridFrame = _frame;
        Array.Fill(_bucketHead, -1);
        _teamsInGrid = 0;
        for (var a = _activeCount - 1; a >= 0; a--)
        {
            var i = _active[a];
            ref var u = ref _units[i];
            if (u.Gone || u.State != UnitState.Move)
            {
                _bucketNext[i] = -1;
                continue;
            }
            // Where its collider's centre stood, which is what the search measures to.
            var centre = u.Position + new Vector2(0f, Unit.ColliderLift);
            _snapshot[i] = centre;
            var team = Math.Clamp(u.Team, 0, Teams - 1);
            _teamsInGrid |= 1 << team;
            var b = Bucket(Cell(centre.X), Cell(centre.Y), team);
            _bucketNext[i] = _bucketHead[b];
            _bucketHead[b] = i;
        }
    }

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    private static int Bucket(int x, int y, int team) => (int)((uint)(x * 73856093 ^ y * 19349663) % GridBuckets) * Teams + team;
}
