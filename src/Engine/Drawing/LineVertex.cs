using System.Numerics;

namespace Flagfall.Engine;

/// <summary>One vertex of a line strip built by <see cref="LineRenderer.BuildStrip"/>: a world position and its colour.</summary>
public readonly record struct LineVertex(Vector2 Position, Color Color);
