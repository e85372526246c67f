using System.Numerics;

namespace Flagfall.Game;

/// <summary>A checked camp of a stage: where it stands, who holds it, what it fights with and its base capacity.</summary>
public sealed record StageCampDefinition(Vector2 Position, int Team, Define.UnitType Unit, int Capacity);
