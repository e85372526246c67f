using System.Collections;
using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Runs the enemy teams 2 to 4 on one timed routine and keeps the table of which team holds which camps.</summary>
/// <remarks>
/// <para>Attached to "@Managers" by the hub. Camps file themselves here when they start up and move when captured; the
/// stage driver starts the routine when a stage begins and stops it and clears the table when the player leaves.</para>
/// <para>An enemy team's entry goes when it holds nothing; the entries of teams 0 and 1 stay. Whether some enemy team
/// still holds a camp (which keeps the AI running and the stage going) is read from the stage's camps themselves, not
/// from the number of entries, so a stage without neutral camps, or a turn run for the player's team, cannot end the
/// AI or the stage early. Main thread only; a team's turn runs completely within one frame.</para>
/// </remarks>
public sealed class EnemyController : Behaviour
{
    private const float SearchStartRadius = 1.0f;
    private const float SearchRadiusStep = 0.5f;
    private const float SearchRadiusLimit = 30f;

    private readonly Dictionary<int, List<Camp>> _camps = new();
    private int _rankerCampCount;
    private int _aiDelayMin = 7;
    private int _aiDelayMax = 15;
    private Routine? _enemyAICo;
    private float _waitFactor = 1f;
    private readonly List<Collider2D> _hits = new(16);
    // The most waits prepared at the start of a stage, one per whole second of the delay range.
    private const int MaxPreparedWaits = 120;
    // Camps filed at their start. Each team's list and the target search's hits are kept able to hold that many, so
    // that a capture or a wide search in the middle of a battle grows no list.
    private int _filedCamps;
    // Every camp filed since the table was last cleared, whoever holds it now: who really holds what is read from the
    // camps themselves, whatever has become of the table's entries.
    private readonly List<Camp> _stageCamps = new();

    /// <summary>Every camp filed since the table was last cleared, whoever holds it now (some may since be destroyed).</summary>
    public IReadOnlyList<Camp> StageCamps => _stageCamps;

    /// <summary>The number of camps held by the leading team among teams 1 to 4, as of the last capture.</summary>
    public int RankerCampCount => _rankerCampCount;

    /// <summary>The opening wait and the lower bound of the wait after a turn, in seconds.</summary>
    public int AIDelayMin => _aiDelayMin;

    /// <summary>The upper bound (exclusive) of the wait after a turn, in seconds.</summary>
    public int AIDelayMax => _aiDelayMax;

    /// <summary>The factor on every wait of the routine (the opening wait and the wait after a turn): the difficulty's,
    /// 1 for Normal. The stage driver sets it when a stage starts.</summary>
    public float WaitFactor
    {
        get => _waitFactor;
        set => _waitFactor = value > 0f && float.IsFinite(value) ? value : 1f;
    }

    /// <summary>The AI routine recorded by the last start, or none since the last stop; it may have finished.</summary>
    public Routine? AIRoutine => _enemyAICo;

    /// <summary>The camp that sent at the last turn that gave an order, and the camp it sent to; none before one.</summary>
    public (Camp? Attacker, Camp? Target) LastOrder { get; private set; }

    /// <summary>Turns the AI routine has taken (turns that counted, with or without an order) since it last started.</summary>
    public int TurnsTaken { get; private set; }

    /// <summary>Sets the delay range and starts the AI routine, unless one is already recorded (it then keeps its current
    /// wait and uses the new bounds for its later waits).</summary>
    public void StageStart(int min = 7, int max = 15)
    {
        SetAIDelayValue(min, max);
        // Every wait a turn can draw is made now, so that no turn of the battle makes one.
        for (var wait = min; wait < max && wait - min < MaxPreparedWaits; wait++) Util.WaitGet(wait * _waitFactor);
        if (_enemyAICo is not null) return;
        TurnsTaken = 0;
        _enemyAICo = StartRoutine(EnemyAICo());
    }

    /// <summary>Stops the AI routine if one is recorded and forgets it.</summary>
    public void StopEnemyAICo()
    {
        if (_enemyAICo is null) return;
        StopRoutine(_enemyAICo);
        _enemyAICo = null;
    }

    private IEnumerator EnemyAICo()
    {
        CheckCampCount();
        yield return Util.WaitGet(_aiDelayMin * _waitFactor);
        while (AnyEnemyHoldsCamp())
        {
            var acted = false;
            for (var team = 2; team <= 4; team++)
            {
                if (!EnemyCampAttacking(team)) continue;
                acted = true;
                TurnsTaken++;
                // The stage's own random numbers, so that a stage repeats from its seed.
                yield return Util.WaitGet(Managers.Game.StageRandom.Range(_aiDelayMin, _aiDelayMax) * _waitFactor);
            }
            // A table kept above two entries by teams no turn is run for would otherwise spin here for ever.
            if (!acted) yield return null;
        }
    }

    /// <summary>The number of entries in the table (teams that have an entry, empty or not).</summary>
    public int GetCampCount() => _camps.Count;

    /// <summary>Files <paramref name="camp"/> under its current team, creating the team's entry if needed; a camp is
    /// filed once.</summary>
    public void AddCamp(Camp camp)
    {
        if (!File(camp)) return;
        if (!_stageCamps.Contains(camp)) _stageCamps.Add(camp);
        _filedCamps++;
        foreach (var list in _camps.Values) list.EnsureCapacity(_filedCamps);
        // A camp has its own collider and may carry a few more on the camp layer.
        _hits.EnsureCapacity(2 * _filedCamps);
    }

    // Files the camp under its current team; false when it was filed there already.
    private bool File(Camp camp)
    {
        if (!_camps.TryGetValue(camp.TeamIndex, out var list))
        {
            list = new List<Camp>(Math.Max(4, _filedCamps));
            _camps.Add(camp.TeamIndex, list);
        }
        if (list.Contains(camp)) return false;
        list.Add(camp);
        return true;
    }

    /// <summary>Sets both bounds of the wait after a turn.</summary>
    public void SetAIDelayValue(int min, int max)
    {
        _aiDelayMin = min;
        _aiDelayMax = max;
    }

    /// <summary>Moves a captured camp from <paramref name="lastTeamIndex"/> to its new team; an enemy team that now holds
    /// nothing loses its entry. Called by the camp during its capture.</summary>
    public void ChangeCampTeam(int lastTeamIndex, Camp camp)
    {
        if (_camps.TryGetValue(lastTeamIndex, out var old))
        {
            old.Remove(camp);
            if (lastTeamIndex >= 2 && old.Count == 0) _camps.Remove(lastTeamIndex);
        }
        File(camp);
        CheckCampCount();
    }

    private void CheckCampCount()
    {
        var most = 0;
        for (var team = 1; team <= 4; team++)
            if (_camps.TryGetValue(team, out var list) && list.Count > most) most = list.Count;
        _rankerCampCount = most;
    }

    /// <summary>One turn of <paramref name="teamIndex"/>: picks an attacker and a target and sends; true when the turn
    /// counts as taken (also when no attacker or target was found).</summary>
    /// <remarks>A team with an empty entry, or any team once no enemy team holds a camp, loses its turn; an enemy team
    /// loses its entry with it, while the entries of the neutral camps and the player stay whatever turn is run for
    /// them (a promotional tool and the playtest bot run the player's). An attacked camp of another enemy team answers
    /// at once.</remarks>
    public bool EnemyCampAttacking(int teamIndex)
    {
        if (!_camps.TryGetValue(teamIndex, out var list)) return false;
        if (list.Count == 0 || !AnyEnemyHoldsCamp())
        {
            if (teamIndex >= 2) _camps.Remove(teamIndex);
            return false;
        }
        var attacker = SearchAttacker(teamIndex);
        if (attacker is null) return true;

        var target = list.Count < _rankerCampCount && GetTeamCampCount(0) == 0
            ? GetSmallNumberCamp(teamIndex, attacker)
            : GetNearCamp(teamIndex, attacker);
        if (target is not null)
        {
            LastOrder = (attacker, target);
            attacker.SpawnUnits(target);
            if (target.TeamIndex >= 2 && target.TeamIndex != attacker.TeamIndex) target.SpawnUnits(attacker);
        }
        return true;
    }

    private Camp? SearchAttacker(int teamIndex)
    {
        var list = _camps[teamIndex];
        Camp? best = null;
        var bestCount = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var count = list[i].NearEnemiesCount();
            if (count > bestCount)
            {
                best = list[i];
                bestCount = count;
            }
        }
        if (best is null && list.Count == 1) return list[0];
        return best;
    }

    private Camp? GetNearCamp(int teamIndex, Camp attacker, bool isSmallNumber = false)
    {
        var physics = Runtime.Physics();
        var center = attacker.Transform.Position;
        var mask = Layers.MaskOf(Layers.Camp);
        for (var r = SearchStartRadius; r < SearchRadiusLimit; r += SearchRadiusStep)
        {
            physics.OverlapCircle(center, r, _hits, mask);
            for (var i = 0; i < _hits.Count; i++)
            {
                var camp = _hits[i].SceneObject.GetComponentInParent<Camp>();
                if (camp is null || camp.TeamIndex == teamIndex) continue;
                if (isSmallNumber || camp.UnitCount <= attacker.UnitCount) return camp;
            }
        }
        return null;
    }

    private Camp? GetSmallNumberCamp(int teamIndex, Camp camp)
    {
        Camp? smallest = null;
        foreach (var (team, list) in _camps)
        {
            if (team == teamIndex) continue;
            for (var i = 0; i < list.Count; i++)
                if (smallest is null || list[i].UnitCount < smallest.UnitCount) smallest = list[i];
        }
        return smallest ?? GetNearCamp(teamIndex, camp, true);
    }

    /// <summary>How many camps <paramref name="teamIndex"/> holds; a team without an entry holds 0.</summary>
    public int GetTeamCampCount(int teamIndex) => _camps.TryGetValue(teamIndex, out var list) ? list.Count : 0;

    /// <summary>The camps <paramref name="teamIndex"/> holds, in order of filing; empty for a team without an entry.</summary>
    public IReadOnlyList<Camp> GetTeamCamps(int teamIndex) => _camps.TryGetValue(teamIndex, out var list) ? list : [];

    /// <summary>Removes every entry; the stage driver calls it when the player leaves a stage.</summary>
    public void ClearCampsDict()
    {
        _camps.Clear();
        _stageCamps.Clear();
        _filedCamps = 0;
    }

    /// <summary>How many camps the player (team 1) holds.</summary>
    public int GetPlayerCampCount() => GetTeamCampCount(1);

    /// <summary>How many of the stage's camps <paramref name="teamIndex"/> really holds now, read from the camps
    /// themselves (a camp destroyed with its stage holds nothing).</summary>
    public int CampsHeldBy(int teamIndex)
    {
        var held = 0;
        for (var i = 0; i < _stageCamps.Count; i++)
        {
            var camp = _stageCamps[i];
            if (camp.TeamIndex == teamIndex && camp.Exists()) held++;
        }
        return held;
    }

    /// <summary>True while some enemy team (2 to 4) really holds a camp of the stage.</summary>
    public bool AnyEnemyHoldsCamp()
    {
        for (var i = 0; i < _stageCamps.Count; i++)
        {
            var camp = _stageCamps[i];
            if (camp.TeamIndex >= 2 && camp.Exists()) return true;
        }
        return false;
    }
}
