namespace Flagfall.Engine;

/// <summary>A number of particles an emitter releases at once, <paramref name="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);
