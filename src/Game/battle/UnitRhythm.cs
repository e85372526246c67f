namespace Flagfall.Game;

/// <summary>The rhythm of a unit's attack animation: how long one pass lasts and when in it the hit lands (the
/// <see cref="Unit.Attack"/> event). The animations are built from it, and the forecast fights by it.</summary>
/// <remarks>Sword 0.8 s with the hit at 0.4 s, spear 0.55 s at 0.45 s, bow 0.4 s at 0.15 s: the rhythms are what make
/// the counters hold on the field, since the damage table alone changes no number of hits to kill.</remarks>
public static class UnitRhythm
{
    /// <summary>Seconds of one attack pass of <paramref name="type"/> (one hit per pass).</summary>
    public static float AttackLength(Define.UnitType type) => type switch
    {
        Define.UnitType.Spear => 0.55f,
        Define.UnitType.Bow => 0.4f,
        _ => 0.8f,
    };

    /// <summary>When in its attack pass a unit of <paramref name="type"/> lands its hit.</summary>
    public static float HitTime(Define.UnitType type) => type switch
    {
        Define.UnitType.Spear => 0.45f,
        Define.UnitType.Bow => 0.15f,
        _ => 0.4f,
    };
}
