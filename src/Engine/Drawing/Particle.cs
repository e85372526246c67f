using System.Numerics;

namespace Flagfall.Engine;

/// <summary>One live particle of a <see cref="ParticleEmitter"/>, as the host draws it.</summary>
/// <remarks>Position and velocity are in world space when the emitter simulates in world space, else in the emitter
/// object's local space (see <see cref="ParticleEmitter.ToWorld"/>).</remarks>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    /// <summary>Seconds since the particle was emitted.</summary>
    public float Age;
    /// <summary>Seconds the particle lives.</summary>
    public float Lifetime;
    /// <summary>The current diameter in world units.</summary>
    public float Size;
    public Color Color;
}
