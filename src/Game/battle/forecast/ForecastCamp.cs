using System.Numerics;

namespace Flagfall.Game;

/// <summary>One camp in a forecast's copy of the battle.</summary>
internal struct ForecastCamp
{
    public Vector2 Position;
    public Vector2 ColliderCentre;
    public float ColliderRadius;
    public float Reach;
    public int Team;
    public int Count;
    public int MaxUnitCount;
    public int NeutralMaxUnitCount;
    public Define.UnitType Type;
    public double WakeAt;
    public bool Delaying;
    /// <summary>True for the target and the camps that send: units marching to these are copied.</summary>
    public bool Relevant;

    public readonly int Capacity => Team == 0 ? NeutralMaxUnitCount : MaxUnitCount;
}
