using System.Numerics;

namespace Flagfall.Game;

/// <summary>One running send order in a forecast's copy of the battle.</summary>
internal struct ForecastOrder
{
    public int Camp;
    public int Target;
    public Define.UnitType Type;
    public int Team;
    public Vector2 Direction;
    public double NextWaveAt;
    public int Remaining;
    /// <summary>True for an order aimed at the target: the forecast ends once none is left.</summary>
    public bool Awaited;
}
