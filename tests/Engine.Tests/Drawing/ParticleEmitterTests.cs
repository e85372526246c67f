/*
 * Steps particle emitters by hand on a seeded headless runtime and checks how many particles live,
 * where they are and how they look. Each test opens its Runtime first and only then calls Emitter,
 * which is passed no runtime and so depends on one already being there. Emitter supplies shared
 * defaults that each test overrides, and nothing is emitted until the first step. The expected
 * numbers rest on a default step of one sixtieth of a second.
 */
using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Engine.Tests.Drawing;

public class ParticleEmitterTests
{
    private static Runtime Seeded(int seed) => new(new RuntimeOptions { Services = PlatformServices.Headless(seed) });

    private static ParticleEmitter Emitter(Action<ParticleEmitter>? configure = null)
    {
        var go = new SceneObject("fx");
        // Kept inactive while it is set up, so the emitter first becomes active with the finished
        // settings.
        go.SetActive(false);
        var e = go.AddComponent<ParticleEmitter>();
        e.Lifetime = new FloatRange(0.5f, 1.5f);
        e.StartSpeed = new FloatRange(1f, 3f);
        e.Spread = 360f;
        e.EmissionRate = 30f;
        e.Bursts.Add(new ParticleBurst(0f, 12));
        // Runs after the defaults, so it can replace them. The burst of 12 at time zero stays
        // unless the callback clears the list.
        configure?.Invoke(e);
        go.SetActive(true);
        return e;
    }

    private static Particle[] RunAndCapture(int seed, int frames)
    {
        using var rt = Seeded(seed);
        var e = Emitter(x => x.Gravity = new Vector2(0, -9.8f));
        rt.StepFrames(frames);
        // Copied out before the using statement disposes the runtime on return.
        return e.Particles.ToArray();
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_another_seed_does_not()
    {
        var a = RunAndCapture(7, 40);
        var b = RunAndCapture(7, 40);
        var c = RunAndCapture(8, 40);
        // Two empty runs would also compare equal, so this keeps the next check meaningful.
        Assert.NotEmpty(a);
        Assert.Equal(a, b);
        Assert.NotEqual(a.Select(p => p.Position), c.Select(p => p.Position));
    }

    [Fact]
    public void A_burst_fires_on_the_first_frame_and_particles_expire_after_their_lifetime()
    {
        using var rt = Seeded(1);
        var e = Emitter(x =>
        {
            x.EmissionRate = 0f;
            // Equal ends remove the randomness: each particle lives exactly 0.5 s, or 30 frames.
            x.Lifetime = new FloatRange(0.5f, 0.5f);
            x.Loop = false;
            x.Duration = 2f;
            x.StartSize = 0.4f;
            x.EndSize = 0f;
            x.StartColor = Color.White;
            x.EndColor = Color.White.WithAlpha(0f);
        });
        // Set after activation but before the first step, which is when the burst takes its
        // position.
        e.Transform.Position = new Vector2(3, 4);
        Assert.True(e.IsPlaying);
        Assert.Equal(0, e.ParticleCount);

        rt.Step();
        Assert.Equal(12, e.ParticleCount);
        foreach (var p in e.Particles) Assert.Equal(new Vector2(3, 4), p.Position);

        rt.StepFrames(15); // a quarter of a second: halfway through their lives
        foreach (var p in e.Particles)
        {
            Assert.Equal(0.2f, p.Size, 2);
            Assert.Equal(0.5f, p.Color.A, 2);
            // Start speeds of 1 to 3 over 0.25 s give distances of 0.25 to 0.75.
            Assert.InRange(Vector2.Distance(p.Position, new Vector2(3, 4)), 0.25f - 1e-3f, 0.75f + 1e-3f);
        }

        rt.StepFrames(15);
        Assert.Equal(0, e.ParticleCount);
        Assert.True(e.IsAlive); // the cycle is still running
        rt.StepSeconds(2);
        Assert.False(e.IsPlaying);
        Assert.False(e.IsAlive);
    }

    [Fact]
    public void Rate_emission_loops_with_its_bursts_and_stop_lets_live_particles_finish()
    {
        using var rt = Seeded(2);
        var e = Emitter(x =>
        {
            // Longer than the whole test, so nothing expires and the count equals the total
            // emitted.
            x.Lifetime = new FloatRange(10f, 10f);
            x.EmissionRate = 10f;
            x.Duration = 1f;
            // Removes the default burst of 12, which would upset the count below.
            x.Bursts.Clear();
            x.Bursts.Add(new ParticleBurst(0.5f, 5));
        });
        rt.StepSeconds(2.6);
        // 26 by rate and the burst at 0.5 s of each of three cycles.
        Assert.InRange(e.ParticleCount, 26 + 15 - 1, 26 + 15);

        var before = e.ParticleCount;
        e.Stop();
        rt.StepSeconds(1);
        Assert.Equal(before, e.ParticleCount);
        Assert.True(e.IsAlive);
        Assert.False(e.IsPlaying);

        e.Emit(3);
        Assert.Equal(before + 3, e.ParticleCount);
        e.SceneObject.SetActive(false);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void The_particle_limit_holds_and_time_scale_pauses_unless_unscaled()
    {
        using var rt = Seeded(3);
        // The burst of 12 plus about 16 a frame passes 20 by the second frame, and the 5 s
        // lifetime keeps the places taken.
        var scaled = Emitter(x => { x.MaxParticles = 20; x.EmissionRate = 1000f; x.Lifetime = new FloatRange(5, 5); });
        // At 60 a second this emits one particle a frame, hence the 10 more after 10 frames with
        // time stopped.
        var unscaled = Emitter(x => { x.UseUnscaledTime = true; x.EmissionRate = 60f; x.Bursts.Clear(); x.Lifetime = new FloatRange(5, 5); });
        rt.StepFrames(10);
        Assert.Equal(20, scaled.ParticleCount);

        rt.Time.TimeScale = 0f;
        var frozen = scaled.Particles[0].Position;
        var count = unscaled.ParticleCount;
        rt.StepFrames(10);
        Assert.Equal(frozen, scaled.Particles[0].Position);
        Assert.Equal(count + 10, unscaled.ParticleCount);
    }

    [Fact]
    public void Local_simulation_carries_particles_with_the_emitter()
    {
        using var rt = Seeded(4);
        // With no speed of their own, particles can reach the new place only through the emitter's
        // transform.
        var e = Emitter(x => { x.SimulateInWorldSpace = false; x.StartSpeed = 0f; x.Lifetime = 5f; });
        rt.Step();
        e.Transform.Position = new Vector2(10, 0);
        rt.Step();
        foreach (var p in e.Particles) Assert.Equal(new Vector2(10, 0), e.ToWorld(p.Position));
    }

    [Fact]
    public void A_running_effect_allocates_nothing_per_frame()
    {
        using var rt = Seeded(5);
        for (var i = 0; i < 4; i++)
            Emitter(x => { x.EmissionRate = 200f; x.Gravity = new Vector2(0, -3); x.Bursts.Add(new ParticleBurst(0.2f, 30)); x.Duration = 0.5f; });
        // Two seconds outlast the longest lifetime of 1.5 s, so the number of live particles has
        // levelled off before measuring.
        rt.StepFrames(120);
        SteadyAllocations.Measure(20, () => rt.StepFrames(15)).AssertNone();
        Assert.True(RenderRegistry.Of(rt).Particles[0].ParticleCount > 100);
    }
}
