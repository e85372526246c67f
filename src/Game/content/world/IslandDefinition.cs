using System.Numerics;

namespace Flagfall.Game;

/// <summary>A checked island: name, lobby position, palette, coast seed and the area centres in stage order.</summary>
public sealed record IslandDefinition(string Name, Vector2 Position, IslandPalette Palette, int Seed, IReadOnlyList<Vector2> Areas);
