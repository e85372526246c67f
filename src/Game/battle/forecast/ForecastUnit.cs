using System.Numerics;

namespace Flagfall.Game;

/// <summary>One unit in a forecast's copy of the battle.</summary>
internal struct ForecastUnit
{
    public Vector2 Position;
    public Vector2 TargetPosition;
    /// <summary>Index of the camp it marches to in the forecast's camps.</summary>
    public int Camp;
    public int Team;
    public Define.UnitType Type;
    public int Hp;
    public int Damage;
    public float Range;
    public UnitState State;
    /// <summary>Index of the paired enemy, or -1.</summary>
    public int Enemy;
    /// <summary>Seconds into the attack animation while fighting.</summary>
    public double Clock;
    /// <summary>When in the attack animation the next hit lands.</summary>
    public double NextHit;
    /// <summary>True for a unit bound for the target: the forecast ends once none is left.</summary>
    public bool Awaited;
    /// <summary>True once it has entered a camp.</summary>
    public bool Gone;
}
