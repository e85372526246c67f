using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>A bot that plays the player's team well: it defends camps that marching enemies would take, gathers several
/// camps on one target, prefers targets its unit type beats, and gives its orders by dragging, as a player does.</summary>
/// <remarks>
/// <para>Every half second it looks at the field. First defence: an own camp toward which more hostile units march
/// than it will hold when they arrive gets the nearest free camps that can reach it in time. Otherwise attack: for each
/// camp it does not hold, the units needed are the defenders (more against a type that beats ours, since an attacked
/// enemy camp answers at once and its units fight ours on the way), what an enemy camp grows while ours march, the
/// enemy units already marching there, and a margin, less our own units already on their way. It sends the nearest
/// free camps that together bring enough, choosing the target that costs least in units and marching. With nothing in
/// reach it gathers its full camps on the camp nearest the cheapest target, so growth is not lost at capacity.</para>
/// <para>A camp sends all its units, so a camp that has just sent is free again only once its last wave is out.
/// Orders go through the real input (<see cref="PointerDrag"/>): press, sweep, release, one event a frame.</para>
/// </remarks>
public sealed class StrongBot : SimBot
{
    public const string BotName = "strong";

    private const double ThinkInterval = 0.5;
    private const float MarchSpeed = Define.UnitSpeed * 60f;
    private const float NeutralMargin = 2f;
    private const float EnemyMargin = 3f;

    private readonly PointerDrag _drag = new();
    private readonly List<Camp> _mine = new();
    private readonly List<Camp> _others = new();
    private readonly List<Camp> _chosen = new();
    private readonly List<Camp> _best = new();
    private readonly Dictionary<Camp, double> _busyUntil = new();
    private readonly Dictionary<Camp, Camp> _sendingTo = new();
    private readonly Dictionary<Camp, int> _ownMarching = new();
    private readonly Dictionary<Camp, int> _hostileMarching = new();
    private readonly Dictionary<Camp, float> _hostileNearest = new();
    private double _nextThink;

    public override string Name => BotName;

    /// <summary>True while an order is being dragged.</summary>
    public bool Dragging => _drag.Busy;

    /// <summary>True when <paramref name="attacker"/> wins its fights against <paramref name="defender"/>: spear beats
    /// sword, bow beats spear, sword beats bow.</summary>
    public static bool Beats(Define.UnitType attacker, Define.UnitType defender) =>
        (attacker, defender) is (Define.UnitType.Spear, Define.UnitType.Sword)
            or (Define.UnitType.Bow, Define.UnitType.Spear)
            or (Define.UnitType.Sword, Define.UnitType.Bow);

    /// <summary>Units of <paramref name="attacker"/>'s type it takes, per defending unit, to get through.</summary>
    public static float Cost(Define.UnitType attacker, Define.UnitType defender) =>
        Beats(attacker, defender) ? 1.0f : Beats(defender, attacker) ? 1.8f : 1.3f;

    public override void Tick(Runtime runtime)
    {
        if (_drag.Busy)
        {
            _drag.FeedNext(runtime);
            return;
        }
        var now = runtime.Time.GameTime;
        if (now < _nextThink) return;
        _nextThink = now + ThinkInterval;
        if (Plan(now)) _drag.FeedNext(runtime);
    }

    private bool Plan(double now)
    {
        if (!Survey(now)) return false;
        if (Defend(now)) return true;

        Camp? bestTarget = null;
        var bestScore = float.MaxValue;
        Camp? cheapest = null;
        var cheapestNeed = float.MaxValue;
        for (var t = 0; t < _others.Count; t++)
        {
            var target = _others[t];
            if (!ChooseSenders(target, now, out var need, out var meanDistance))
            {
                if (need < cheapestNeed) { cheapestNeed = need; cheapest = target; }
                continue;
            }
            // Units spent plus time marching (a unit's worth per second); taking an enemy camp also stops its growth.
            var score = need + meanDistance / MarchSpeed - (target.TeamIndex >= 2 ? 3f : 0f);
            if (score < bestScore)
            {
                bestScore = score;
                bestTarget = target;
                _best.Clear();
                _best.AddRange(_chosen);
            }
        }

        if (bestTarget is not null)
        {
            Order(_best, bestTarget, now);
            return true;
        }
        return cheapest is not null && Gather(cheapest, now);
    }

    // Sorts the camps into ours and the others and counts who marches where; false when there is nothing to do.
    private bool Survey(double now)
    {
        var enemy = Managers.EnemyCon;
        _mine.Clear();
        _others.Clear();
        for (var team = 0; team <= 4; team++)
        {
            var camps = enemy.GetTeamCamps(team);
            for (var i = 0; i < camps.Count; i++)
            {
                if (!camps[i].Exists()) continue;
                (team == 1 ? _mine : _others).Add(camps[i]);
            }
        }
        if (_mine.Count == 0 || _others.Count == 0) return false;

        _ownMarching.Clear();
        _hostileMarching.Clear();
        _hostileNearest.Clear();
        var units = Managers.UnitCon.ActiveUnits;
        for (var i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            var target = unit.TargetCamp;
            if (target is null || unit.State == UnitState.Die) continue;
            if (unit.TeamIndex == 1)
            {
                _ownMarching[target] = _ownMarching.GetValueOrDefault(target) + 1;
                continue;
            }
            if (unit.TeamIndex == target.TeamIndex) continue;
            _hostileMarching[target] = _hostileMarching.GetValueOrDefault(target) + 1;
            var distance = Vector2.Distance(unit.Transform.Position, target.Transform.Position);
            _hostileNearest[target] = MathF.Min(_hostileNearest.GetValueOrDefault(target, float.MaxValue), distance);
        }
        // Units still waiting in a sending camp are on their way too.
        for (var i = 0; i < _mine.Count; i++)
        {
            var camp = _mine[i];
            if (IsBusy(camp, now) && _sendingTo.TryGetValue(camp, out var to))
                _ownMarching[to] = _ownMarching.GetValueOrDefault(to) + camp.UnitCount;
        }
        return true;
    }

    // Reinforces the own camp in the worst danger, if any can be saved in time.
    private bool Defend(double now)
    {
        Camp? worst = null;
        var worstDeficit = 0f;
        for (var i = 0; i < _mine.Count; i++)
        {
            var camp = _mine[i];
            if (!_hostileMarching.TryGetValue(camp, out var hostile)) continue;
            var eta = _hostileNearest[camp] / MarchSpeed;
            var held = camp.UnitCount + _ownMarching.GetValueOrDefault(camp) + eta / GrowthInterval(camp);
            var deficit = hostile + 1 - held;
            if (deficit > worstDeficit)
            {
                worstDeficit = deficit;
                worst = camp;
            }
        }
        if (worst is null) return false;

        var eta0 = _hostileNearest[worst] / MarchSpeed;
        var at = worst.Transform.Position;
        SortByDistance(_mine, at);
        _chosen.Clear();
        var supply = 0;
        for (var i = 0; i < _mine.Count && supply < worstDeficit; i++)
        {
            var camp = _mine[i];
            if (camp == worst || IsBusy(camp, now) || camp.UnitCount < 2 || _hostileMarching.ContainsKey(camp)) continue;
            if (Vector2.Distance(camp.Transform.Position, at) / MarchSpeed > eta0 + 1.5f) break;
            _chosen.Add(camp);
            supply += camp.UnitCount;
        }
        if (_chosen.Count == 0) return false;
        Order(_chosen, worst, now);
        return true;
    }

    // Picks the nearest free own camps until they bring enough for the target; false when all of them together do not.
    private bool ChooseSenders(Camp target, double now, out float need, out float meanDistance)
    {
        _chosen.Clear();
        var targetPos = target.Transform.Position;
        SortByDistance(_mine, targetPos);
        var defenders = (float)target.UnitCount;
        var contested = _hostileMarching.GetValueOrDefault(target);
        var incoming = _ownMarching.GetValueOrDefault(target);
        var supply = 0f;
        var distanceSum = 0f;
        need = float.MaxValue;
        meanDistance = 0f;
        for (var i = 0; i < _mine.Count; i++)
        {
            var camp = _mine[i];
            if (camp == target || IsBusy(camp, now) || camp.UnitCount < 2) continue;
            // A camp that marching enemies are about to reach keeps its units at home.
            if (_hostileMarching.ContainsKey(camp)) continue;
            var distance = Vector2.Distance(camp.Transform.Position, targetPos);
            float needHere;
            if (target.TeamIndex == 0)
            {
                // A neutral camp never answers, so only the enemies marching there fight our units.
                needHere = defenders + 1 + contested + NeutralMargin - incoming;
            }
            else
            {
                var growth = distance / MarchSpeed / GrowthInterval(target);
                needHere = defenders * Cost(camp.Type, target.Type) + growth + contested + EnemyMargin - incoming;
            }
            _chosen.Add(camp);
            supply += camp.UnitCount;
            distanceSum += distance;
            need = MathF.Min(need, needHere);
            if (supply >= needHere)
            {
                need = needHere;
                meanDistance = distanceSum / _chosen.Count;
                return true;
            }
        }
        if (_chosen.Count == 0) need = float.MaxValue;
        return false;
    }

    // With nothing in reach, full camps send to the own camp nearest the cheapest target so their growth is not lost.
    private bool Gather(Camp cheapest, double now)
    {
        SortByDistance(_mine, cheapest.Transform.Position);
        var front = _mine[0];
        _chosen.Clear();
        for (var i = 1; i < _mine.Count; i++)
        {
            var camp = _mine[i];
            if (!IsBusy(camp, now) && camp.UnitCount >= camp.Capacity && !_hostileMarching.ContainsKey(camp)) _chosen.Add(camp);
        }
        if (_chosen.Count == 0) return false;
        Order(_chosen, front, now);
        return true;
    }

    private void Order(List<Camp> senders, Camp target, double now)
    {
        for (var i = 0; i < senders.Count; i++)
        {
            var camp = senders[i];
            // Waves of five leave 0.4 s apart; the camp is spent until the last wave is out.
            _busyUntil[camp] = now + (camp.UnitCount / 5 + 1) * UnitController.WaveInterval + 0.5;
            _sendingTo[camp] = target;
        }
        _drag.Start(senders, target);
        Commands++;
    }

    private bool IsBusy(Camp camp, double now) => _busyUntil.TryGetValue(camp, out var until) && until > now;

    private static float GrowthInterval(Camp camp)
    {
        var interval = camp.GrowthInterval();
        return interval > 0.05f ? interval : 0.05f;
    }

    private static void SortByDistance(List<Camp> camps, Vector2 to)
    {
        // Insertion sort: a handful of camps, and no comparer object per call.
        for (var i = 1; i < camps.Count; i++)
        {
            var camp = camps[i];
            var d = Vector2.DistanceSquared(camp.Transform.Position, to);
            var j = i - 1;
            while (j >= 0 && Vector2.DistanceSquared(camps[j].Transform.Position, to) > d)
            {
                camps[j + 1] = camps[j];
                j--;
            }
            camps[j + 1] = camp;
        }
    }
}
