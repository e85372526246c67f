namespace Flagfall.Engine;

/// <summary>What a runtime is built with; everything has a headless default.</summary>
public sealed class RuntimeOptions
{
    public PlatformServices? Services { get; init; }
    public IKeyValueStore? Store { get; init; }
    /// <summary>The step <see cref="Runtime.Step()"/> takes: the virtual clock's fixed frame (1/60 s).</summary>
    public double FixedStep { get; init; } = 1.0 / 60.0;
}
