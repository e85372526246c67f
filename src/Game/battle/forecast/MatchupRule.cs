namespace Flagfall.Game;

/// <summary>Which unit type wins a duel against which, found by fighting each pair of fresh units out once by the
/// battle's rules (statistics, ranges, the attack animations' rhythm and the damage table), not written down apart.</summary>
public static class MatchupRule
{
    private const int MaxFrames = 60 * 30;

    // [attacker, defender]: 1 when the attacker survives and the defender falls, -1 the other way, 0 for a draw.
    private static readonly int[,] _duels = FightAll();

    /// <summary>True when a fresh unit of <paramref name="attacker"/> beats a fresh unit of <paramref name="defender"/>.</summary>
    public static bool Beats(Define.UnitType attacker, Define.UnitType defender) => _duels[(int)attacker, (int)defender] > 0;

    /// <summary>How a selection holding the types in <paramref name="selectedTypes"/> (bit 1 &lt;&lt; type) fares against a
    /// camp of <paramref name="campType"/>: favourable when some selected type beats it and none is beaten by it,
    /// unfavourable the other way round, even otherwise.</summary>
    public static Matchup Of(int selectedTypes, Define.UnitType campType)
    {
        var wins = false;
        var losses = false;
        for (var t = 0; t < 3; t++)
        {
            if ((selectedTypes & (1 << t)) == 0) continue;
            var type = (Define.UnitType)t;
            wins |= Beats(type, campType);
            losses |= Beats(campType, type);
        }
        return wins && !losses ? Matchup.Favourable : losses && !wins ? Matchup.Unfavourable : Matchup.Even;
    }

    private static int[,] FightAll()
    {
        var table = new int[3, 3];
        for (var a = 0; a < 3; a++)
            for (var d = 0; d < 3; d++)
                table[a, d] = Duel((Define.UnitType)a, (Define.UnitType)d);
        return table;
    }

    // Two units meet head on: each walks toward the other until it has it in range, then strikes on its animation's
    // rhythm; hits that kill land at the end of the frame, so a mutual kill is a draw.
    private static int Duel(Define.UnitType a, Define.UnitType b)
    {
        var (hpA, damageA, rangeA) = UnitController.StatsOf(a);
        var (hpB, damageB, rangeB) = UnitController.StatsOf(b);
        var distance = MathF.Max(rangeA, rangeB);
        double frame = (double)(1f / 60f);
        double clockA = -1, clockB = -1, nextA = UnitRhythm.HitTime(a), nextB = UnitRhythm.HitTime(b);
        for (var f = 0; f < MaxFrames; f++)
        {
            // Movement: whoever does not yet have the other in range steps closer.
            var stepA = clockA < 0 && distance > rangeA;
            var stepB = clockB < 0 && distance > rangeB;
            if (clockA < 0 && !stepA) clockA = 0;
            if (clockB < 0 && !stepB) clockB = 0;
            if (stepA) distance = MathF.Max(0f, distance - Define.UnitSpeed);
            if (stepB) distance = MathF.Max(0f, distance - Define.UnitSpeed);
            if (clockA >= 0) clockA += frame;
            if (clockB >= 0) clockB += frame;
            while (clockA >= 0 && nextA <= clockA + 1e-6)
            {
                hpB -= Unit.HitDamage(a, damageA, b);
                nextA += UnitRhythm.AttackLength(a);
            }
            while (clockB >= 0 && nextB <= clockB + 1e-6)
            {
                hpA -= Unit.HitDamage(b, damageB, a);
                nextB += UnitRhythm.AttackLength(b);
            }
            if (hpA <= 0 || hpB <= 0) return hpA > 0 ? 1 : hpB > 0 ? -1 : 0;
        }
        return 0;
    }
}
