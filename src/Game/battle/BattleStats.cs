using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>What happened in the stage being played: its time, the player's units sent, lost and defeated, the camps
/// taken and lost, every team's strength sampled over time, and what the hint after a defeat is drawn from.</summary>
/// <remarks>
/// <para>Owned by the stage driver: cleared when a stage is built, started when it counts as started, closed when it
/// is won or lost; what it holds is then kept for the end panel until the next stage is built. The camps, units and
/// send orders report to it as things happen, and the stage driver samples it once a frame.</para>
/// <para>Every buffer is made with the recorder, so a battle frame allocates nothing: strength goes into
/// <see cref="SampleCapacity"/> samples, and when they are full every other one is dropped and the interval doubles,
/// so a stage of any length keeps its whole course at a coarser grain. A stage with more than <see cref="MaxCamps"/>
/// camps counts all of them but tells only the first ones apart for the hint.</para>
/// <para>A unit counts as lost when it leaves the player's side for good: killed in a fight, used up on another team's
/// camp, or taken out of a player's camp by an attacker. A unit counts as defeated when it is another team's and falls
/// to the player: in a fight with a player's unit, on a player's camp, or out of its camp by a player's unit.
/// Main thread only.</para>
/// </remarks>
public sealed class BattleStats
{
    /// <summary>Team indices recorded: 0 neutral, 1 the player, 2 to 4 the enemies.</summary>
    public const int TeamCount = 5;

    /// <summary>Strength samples kept per team.</summary>
    public const int SampleCapacity = 240;

    /// <summary>Seconds between two samples at the start of a stage.</summary>
    public const float FirstSampleInterval = 0.5f;

    /// <summary>Camps told apart for the hint.</summary>
    public const int MaxCamps = 64;

    /// <summary>A player's camp that falls within this many seconds of its last wave leaving counts as left empty.</summary>
    public const float LeftEmptySeconds = 8f;

    private const int Player = 1;
    private const int Types = 3;

    private readonly int[] _strength = new int[TeamCount * SampleCapacity];
    private readonly float[] _sampleTimes = new float[SampleCapacity];
    private readonly short[] _playerCamps = new short[SampleCapacity];
    private readonly short[] _enemyCamps = new short[SampleCapacity];
    private int _sampleCount;
    private float _interval = FirstSampleInterval;
    private double _nextSampleAt;

    private readonly int[] _sent = new int[TeamCount];
    private readonly int[] _lost = new int[TeamCount];
    private readonly int[] _defeated = new int[TeamCount];
    private readonly int[] _captured = new int[TeamCount];
    private readonly int[] _campsLost = new int[TeamCount];

    private readonly Camp?[] _camps = new Camp?[MaxCamps];
    private readonly Vector2[] _campPositions = new Vector2[MaxCamps];
    private int _campCount;
    // The player's units killed in fights, by the camp they marched to, their type and the type that beat them.
    private readonly int[] _fightLosses = new int[MaxCamps * Types * Types];
    // The player's units used up on a camp since the player last took it.
    private readonly int[] _spentOn = new int[MaxCamps];
    private readonly double[] _lastWaveAt = new double[MaxCamps];
    private int _leftEmpty;
    private int _leftEmptySlot = -1;
    private double _fullCampSeconds;

    private double _startedAt;
    private double _endedAt;

    /// <summary>True from the start of the stage until it is won or lost.</summary>
    public bool IsRecording { get; private set; }

    /// <summary>True once the stage was won, false after a defeat or while it goes on.</summary>
    public bool Won { get; private set; }

    /// <summary>True once the stage ended, won or lost.</summary>
    public bool HasEnded { get; private set; }

    /// <summary>Forgets the last stage: nothing sent, nothing sampled, no camps.</summary>
    public void Clear()
    {
        Array.Clear(_sent);
        Array.Clear(_lost);
        Array.Clear(_defeated);
        Array.Clear(_captured);
        Array.Clear(_campsLost);
        Array.Clear(_camps);
        Array.Clear(_fightLosses);
        Array.Clear(_spentOn);
        Array.Fill(_lastWaveAt, double.NegativeInfinity);
        _campCount = 0;
        _leftEmpty = 0;
        _leftEmptySlot = -1;
        _fullCampSeconds = 0;
        _sampleCount = 0;
        _interval = FirstSampleInterval;
        IsRecording = false;
        HasEnded = false;
        Won = false;
        _startedAt = _endedAt = 0;
    }

    public BattleStats() => Clear();

    /// <summary>Files a camp of the stage; its slot, or −1 past <see cref="MaxCamps"/>.</summary>
    public int AddCamp(Camp? camp, Vector2 position)
    {
        if (_campCount >= MaxCamps) return -1;
        _camps[_campCount] = camp;
        _campPositions[_campCount] = position;
        return _campCount++;
    }

    /// <summary>Camps filed so far.</summary>
    public int CampCount => _campCount;

    /// <summary>The stage counts as started at <paramref name="now"/> (game time): the clock starts and the first
    /// sample is due at once.</summary>
    public void Begin(double now)
    {
        _startedAt = now;
        _nextSampleAt = now;
        IsRecording = true;
    }

    /// <summary>The stage ended at <paramref name="now"/>: one last sample of <paramref name="strength"/> and the
    /// camps held, and nothing more is recorded.</summary>
    public void End(double now, bool won, ReadOnlySpan<int> strength, int playerCamps, int enemyCamps)
    {
        if (!IsRecording) return;
        Put(now, strength, playerCamps, enemyCamps);
        _endedAt = now;
        IsRecording = false;
        HasEnded = true;
        Won = won;
    }

    /// <summary>Seconds of game time from the start to the end (or to <paramref name="now"/> while it goes on).</summary>
    public double Seconds(double now) => (HasEnded ? _endedAt : IsRecording ? now : _startedAt) - _startedAt;

    /// <summary>Seconds the ended stage lasted.</summary>
    public double Duration => HasEnded ? _endedAt - _startedAt : 0;

    public int UnitsSent => _sent[Player];
    public int UnitsLost => _lost[Player];
    public int UnitsDefeated => _defeated[Player];
    public int CampsCaptured => _captured[Player];
    public int CampsLost => _campsLost[Player];

    /// <summary>Units of <paramref name="team"/> that left its camps.</summary>
    public int SentBy(int team) => (uint)team < TeamCount ? _sent[team] : 0;

    /// <summary>True when a sample is due at <paramref name="now"/>.</summary>
    public bool SampleDue(double now) => IsRecording && now + 1e-6 >= _nextSampleAt;

    /// <summary>Records one sample: every team's strength (units in camps and on the field), the camps the player
    /// and the enemies hold, and how many of the player's camps sit at capacity.</summary>
    public void Sample(double now, ReadOnlySpan<int> strength, int playerCamps, int enemyCamps, int playerFullCamps)
    {
        if (!IsRecording) return;
        // A full camp loses the growth of every second it stays full.
        if (_sampleCount > 0) _fullCampSeconds += playerFullCamps * (now - _startedAt - _sampleTimes[_sampleCount - 1]);
        Put(now, strength, playerCamps, enemyCamps);
        _nextSampleAt = now + _interval;
    }

    private void Put(double now, ReadOnlySpan<int> strength, int playerCamps, int enemyCamps)
    {
        if (_sampleCount == SampleCapacity) Halve();
        var i = _sampleCount++;
        _sampleTimes[i] = (float)(now - _startedAt);
        for (var team = 0; team < TeamCount; team++)
            _strength[team * SampleCapacity + i] = team < strength.Length ? Math.Max(0, strength[team]) : 0;
        _playerCamps[i] = (short)Math.Clamp(playerCamps, 0, short.MaxValue);
        _enemyCamps[i] = (short)Math.Clamp(enemyCamps, 0, short.MaxValue);
    }

    // Keeps every other sample (the first stays) and doubles the interval.
    private void Halve()
    {
        var kept = 0;
        for (var i = 0; i < _sampleCount; i += 2, kept++)
        {
            _sampleTimes[kept] = _sampleTimes[i];
            _playerCamps[kept] = _playerCamps[i];
            _enemyCamps[kept] = _enemyCamps[i];
            for (var team = 0; team < TeamCount; team++)
                _strength[team * SampleCapacity + kept] = _strength[team * SampleCapacity + i];
        }
        _sampleCount = kept;
        _interval *= 2;
    }

    /// <summary>Samples taken.</summary>
    public int SampleCount => _sampleCount;

    /// <summary>Seconds between samples now.</summary>
    public float SampleInterval => _interval;

    /// <summary>Seconds from the start at which sample <paramref name="index"/> was taken.</summary>
    public float SampleTime(int index) => _sampleTimes[index];

    /// <summary>The strength of <paramref name="team"/> at sample <paramref name="index"/>.</summary>
    public int Strength(int team, int index) => (uint)team < TeamCount ? _strength[team * SampleCapacity + index] : 0;

    /// <summary>The enemies' strength (teams 2 to 4 together) at sample <paramref name="index"/>.</summary>
    public int EnemyStrength(int index)
    {
        var sum = 0;
        for (var team = 2; team < TeamCount; team++) sum += _strength[team * SampleCapacity + index];
        return sum;
    }

    /// <summary>Camps the player and the enemies held at sample <paramref name="index"/>.</summary>
    public (int Player, int Enemy) CampsAt(int index) => (_playerCamps[index], _enemyCamps[index]);

    /// <summary>The sample at which the player's strength fell below the enemies' for good: the one after the last
    /// sample where the player stood level or ahead, or the first when the player never did; none when the player
    /// ends level or ahead, or nothing was sampled.</summary>
    public int? TurningSample
    {
        get
        {
            if (_sampleCount == 0) return null;
            var last = -1;
            for (var i = 0; i < _sampleCount; i++)
                if (Strength(Player, i) >= EnemyStrength(i)) last = i;
            if (last == _sampleCount - 1) return null;
            return last + 1;
        }
    }

    // ---- what the camps, units and orders report ------------------------------------------------

    /// <summary>A wave of <paramref name="count"/> units of <paramref name="team"/> left the camp in
    /// <paramref name="slot"/> (−1 for an unfiled camp) at <paramref name="now"/>.</summary>
    public void Sent(int team, int slot, int count, double now)
    {
        if (!IsRecording || (uint)team >= TeamCount) return;
        _sent[team] += count;
        if (team == Player && (uint)slot < MaxCamps) _lastWaveAt[slot] = now;
    }

    /// <summary>A unit of <paramref name="team"/> fell: to <paramref name="byTeam"/>'s unit or camp, or (−1) used up
    /// taking a camp.</summary>
    public void Fell(int team, int byTeam)
    {
        if (!IsRecording) return;
        if ((uint)team < TeamCount) _lost[team]++;
        if ((uint)byTeam < TeamCount && byTeam != team) _defeated[byTeam]++;
    }

    /// <summary>A player's unit of type <paramref name="own"/> marching to the camp in <paramref name="slot"/> was
    /// killed in a fight with a unit of type <paramref name="enemy"/>.</summary>
    public void FightLost(int slot, Define.UnitType own, Define.UnitType enemy)
    {
        if (!IsRecording || (uint)slot >= MaxCamps) return;
        _fightLosses[(slot * Types + (int)own) * Types + (int)enemy]++;
    }

    /// <summary>A player's unit was used up on the camp in <paramref name="slot"/>, held by another team.</summary>
    public void SpentOn(int slot)
    {
        if (!IsRecording || (uint)slot >= MaxCamps) return;
        _spentOn[slot]++;
    }

    /// <summary>The camp in <paramref name="slot"/> passed from <paramref name="oldTeam"/> to <paramref name="newTeam"/>
    /// at <paramref name="now"/>.</summary>
    public void Captured(int slot, int oldTeam, int newTeam, double now)
    {
        if (!IsRecording) return;
        if ((uint)newTeam < TeamCount) _captured[newTeam]++;
        if ((uint)oldTeam < TeamCount) _campsLost[oldTeam]++;
        if ((uint)slot >= MaxCamps) return;
        if (newTeam == Player) _spentOn[slot] = 0;
        if (oldTeam == Player && now - _lastWaveAt[slot] <= LeftEmptySeconds)
        {
            _leftEmpty++;
            _leftEmptySlot = slot;
        }
    }

    /// <summary>The camp filed in <paramref name="slot"/>, if it was filed with one.</summary>
    public Camp? CampIn(int slot) => (uint)slot < (uint)_campCount ? _camps[slot] : null;

    // ---- what the hint reads -----------------------------------------------------------------------

    /// <summary>Where the camp in <paramref name="slot"/> stood.</summary>
    public Vector2 CampPosition(int slot) => _campPositions[slot];

    /// <summary>The player's units of <paramref name="own"/> marching to <paramref name="slot"/> that
    /// <paramref name="enemy"/> killed in fights.</summary>
    public int FightLosses(int slot, Define.UnitType own, Define.UnitType enemy) =>
        (uint)slot < MaxCamps ? _fightLosses[(slot * Types + (int)own) * Types + (int)enemy] : 0;

    /// <summary>The player's units used up on <paramref name="slot"/> since the player last took it.</summary>
    public int SpentSinceTaken(int slot) => (uint)slot < MaxCamps ? _spentOn[slot] : 0;

    /// <summary>The player's camps that fell soon after sending, and the last of them.</summary>
    public (int Count, int Slot) LeftEmpty => (_leftEmpty, _leftEmptySlot);

    /// <summary>Camp-seconds the player's camps sat at capacity.</summary>
    public double FullCampSeconds => _fullCampSeconds;
}
