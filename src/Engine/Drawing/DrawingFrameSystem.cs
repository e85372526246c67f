namespace Flagfall.Engine;

/// <summary>The per-frame work of the drawing model: the live virtual camera drives the main camera, shakes decay and
/// particles move.</summary>
/// <remarks>Runs at <see cref="FrameSystemOrder.Effects"/>, so tweens of lens sizes and colours have been applied this
/// frame already.</remarks>
internal sealed class DrawingFrameSystem : IFrameSystem
{
    private readonly RenderRegistry _registry;

    public DrawingFrameSystem(RenderRegistry registry) { _registry = registry; }

    public void Tick(Runtime runtime)
    {
        var main = _registry.MainCamera;
        var live = _registry.LiveVirtualCamera;
        if (live is not null)
        {
            live.UpdateFollow();
            if (main is not null)
            {
                main.OrthographicSize = live.OrthographicSize;
                main.Transform.Position = live.Transform.Position;
            }
        }

        var time = runtime.Time;
        foreach (var camera in _registry.Cameras) camera.AdvanceShake(time.UnscaledDeltaTime);

        var particles = _registry.Particles;
        for (var i = 0; i < particles.Length; i++)
        {
            var emitter = particles[i];
            emitter.Simulate(emitter.UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
        }
    }
}
