using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>A bot that plays the player's team well: it gathers several camps on one target, prefers targets its unit
/// type beats, and gives its orders by dragging, as a player does.</summary>
/// <remarks>
/// <para>Every half second it weighs each camp it does not hold: the units needed are the target's count (more against a
/// type that beats ours, since an attacked enemy camp answers at once and its units fight ours on the way), plus what an
/// enemy camp grows while ours march, less what is already on its way there. It sends the nearest free camps that
/// together bring enough, and picks the target that costs least in units and marching. With nothing in reach it
/// gathers its full camps on the camp nearest the cheapest target, so growth is not wasted at capacity.</para>
/// <para>Orders go through the real input (<see cref="PointerDrag"/>): press, sweep, release, one event a frame.</para>
/// </remarks>
public sealed class StrongBot : SimBot
{
    public const string BotName = "strong";

    private const double ThinkInterval = 0.5;
    private const float MarchSpeed = Define.UnitSpeed * 60f;
    private const int Margin = 2;

    private readonly PointerDrag _drag = new();
    private readonly List<Camp> _mine = new();
    private readonly List<Camp> _others = new();
    private readonly List<Camp> _chosen = new();
    private readonly List<Camp> _best = new();
    private readonly Dictionary<Camp, double> _busyUntil = new();
    private readonly Dictionary<Camp, (int Units, double Until)> _committed = new();
    private double _nextThink;

    public override string Name => BotName;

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

    // Picks the nearest free own camps until they bring enough for the target; false when all of them together do not.
    private bool ChooseSenders(Camp target, double now, out float need, out float meanDistance)
    {
        _chosen.Clear();
        var targetPos = target.Transform.Position;
        SortByDistance(_mine, targetPos);
        var defenders = (float)target.UnitCount;
        var supply = 0f;
        var distanceSum = 0f;
        need = float.MaxValue;
        meanDistance = 0f;
        var incoming = _committed.TryGetValue(target, out var c) && c.Until > now ? c.Units : 0;
        for (var i = 0; i < _mine.Count; i++)
        {
            var camp = _mine[i];
            if (camp == target || IsBusy(camp, now) || camp.UnitCount < 2) continue;
            var distance = Vector2.Distance(camp.Transform.Position, targetPos);
            // A neutral camp never answers, so nothing fights our units on the way there.
            var cost = target.TeamIndex == 0 ? 1f : Cost(camp.Type, target.Type);
            var growth = target.TeamIndex >= 2 ? distance / MarchSpeed / GrowthInterval(target) : 0f;
            var needHere = defenders * cost + growth + Margin - incoming;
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
        var targetPos = cheapest.Transform.Position;
        SortByDistance(_mine, targetPos);
        var front = _mine[0];
        _chosen.Clear();
        for (var i = 1; i < _mine.Count; i++)
        {
            var camp = _mine[i];
            if (!IsBusy(camp, now) && camp.UnitCount >= camp.Capacity) _chosen.Add(camp);
        }
        if (_chosen.Count == 0) return false;
        Order(_chosen, front, now);
        return true;
    }

    private void Order(List<Camp> senders, Camp target, double now)
    {
        var units = 0;
        var longest = 0f;
        for (var i = 0; i < senders.Count; i++)
        {
            var camp = senders[i];
            units += camp.UnitCount;
            var distance = Vector2.Distance(camp.Transform.Position, target.Transform.Position);
            longest = MathF.Max(longest, distance);
            // Waves of five leave 0.4 s apart; the camp is spent until the last wave is out.
            _busyUntil[camp] = now + (camp.UnitCount / 5 + 1) * 0.4 + 0.5;
        }
        if (target.TeamIndex != 1)
        {
            var travel = longest / MarchSpeed + units / 5 * 0.4 + 1.0;
            var already = _committed.TryGetValue(target, out var c) && c.Until > now ? c.Units : 0;
            _committed[target] = (already + units, now + travel);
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
