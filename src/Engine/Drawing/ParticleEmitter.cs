using System.Numerics;

namespace Flagfall.Engine;

/// <summary>A small CPU particle system: emits particles by rate and bursts over a cycle, moves them under gravity, and
/// fades their size and colour from start to end over each one's life.</summary>
/// <remarks>
/// <para>Simulated once per frame by the drawing frame system (at <see cref="FrameSystemOrder.Effects"/>) on game time,
/// or real time with <see cref="UseUnscaledTime"/>. Each frame first moves and ages the live particles, then emits the
/// new ones, which start moving the frame after. Random values come from the runtime's <see cref="PlatformServices.Random"/>,
/// so a seeded runtime repeats its effects exactly.</para>
/// <para>Particles live in a fixed array of <see cref="MaxParticles"/>; beyond that, new particles are dropped. Nothing
/// allocates per frame.</para>
/// <para>Enabling the component plays it when <see cref="PlayOnAwake"/> is set; disabling it stops and clears it.</para>
/// </remarks>
public sealed class ParticleEmitter : Renderer
{
    private Particle[] _particles;
    private int _count;
    private bool _emitting;
    private float _cycleTime;
    private float _emitCarry;

    /// <summary>The particle limit of a new emitter.</summary>
    public const int DefaultMaxParticles = 1000;

    public ParticleEmitter()
    {
        _particles = new Particle[DefaultMaxParticles];
    }

    /// <summary>The picture of each particle, tinted by its colour; none draws a soft round dot.</summary>
    public Sprite? Sprite { get; set; }

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>True: a finished cycle starts again; false: emission ends after <see cref="Duration"/>.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>The length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Particles emitted per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Bursts released at set times of each cycle (a burst at time 0 fires on the first frame after Play).</summary>
    public List<ParticleBurst> Bursts { get; } = new();

    /// <summary>Seconds each particle lives, drawn per particle.</summary>
    public FloatRange Lifetime { get; set; } = new(1f, 1f);

    /// <summary>World units per second at emission, drawn per particle.</summary>
    public FloatRange StartSpeed { get; set; } = new(1f, 1f);

    /// <summary>The middle of the emission cone in degrees, counter-clockwise from +x (90 is up), turned with the object.</summary>
    public float Direction { get; set; } = 90f;

    /// <summary>The full width of the emission cone in degrees; 360 sprays every way.</summary>
    public float Spread { get; set; } = 30f;

    /// <summary>Particles start anywhere inside a circle of this radius around the emitter; 0 starts them on it.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Acceleration in world units per second squared (y up: a negative y falls).</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Diameter in world units at birth and at death.</summary>
    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; } = 0.2f;

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>True: particles stay where they were emitted when the emitter moves; false: they move with it.</summary>
    public bool SimulateInWorldSpace { get; set; } = true;

    /// <summary>Steps on real time, so the effect runs while the game is paused.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>The most particles alive at once; changing it drops particles beyond the new limit.</summary>
    public int MaxParticles
    {
        get => _particles.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            if (value == _particles.Length) return;
            var next = new Particle[value];
            _count = Math.Min(_count, value);
            Array.Copy(_particles, next, _count);
            _particles = next;
        }
    }

    /// <summary>The live particles.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    public int ParticleCount => _count;

    /// <summary>True while the emitter is emitting (played and not stopped or finished).</summary>
    public bool IsPlaying => _emitting;

    /// <summary>True while emitting or while any particle is alive.</summary>
    public bool IsAlive => _emitting || _count > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _cycleTime;

    /// <summary>Starts a cycle from its beginning; nothing if already playing.</summary>
    public void Play()
    {
        if (_emitting) return;
        _emitting = true;
        _cycleTime = 0f;
        _emitCarry = 0f;
    }

    /// <summary>Stops emitting; the live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        var rng = Runtime.Services.Random;
        var origin = SimulateInWorldSpace ? Transform.Position : Vector2.Zero;
        var rotation = SimulateInWorldSpace ? Transform.Rotation : 0f;
        for (var i = 0; i < count && _count < _particles.Length; i++)
            Spawn(rng, origin, rotation);
    }

    /// <summary>The world position of a particle of this emitter.</summary>
    public Vector2 ToWorld(Vector2 particlePosition) => SimulateInWorldSpace ? particlePosition : Transform.TransformPoint(particlePosition);

    /// <summary>Advances the effect by <paramref name="seconds"/>: ages and moves the live particles, then emits.</summary>
    public void Simulate(float seconds)
    {
        if (!(seconds > 0f)) return;
        Age(seconds);
        if (!_emitting) return;

        var start = _cycleTime;
        var end = start + seconds;
        var duration = MathF.Max(Duration, 1e-4f);
        var emit = 0;
        if (end < duration)
        {
            emit += BurstsBetween(start, end);
            _cycleTime = end;
        }
        else
        {
            emit += BurstsBetween(start, duration);
            if (Loop)
            {
                // A frame longer than a cycle still fires each burst once per frame at most.
                var wrapped = (end - duration) % duration;
                emit += BurstsBetween(0f, wrapped);
                _cycleTime = wrapped;
            }
            else
            {
                _emitting = false;
                _cycleTime = duration;
            }
        }

        _emitCarry += MathF.Max(0f, EmissionRate) * seconds;
        var byRate = (int)_emitCarry;
        _emitCarry -= byRate;
        Emit(emit + byRate);
    }

    private int BurstsBetween(float from, float to)
    {
        var total = 0;
        for (var i = 0; i < Bursts.Count; i++)
        {
            var b = Bursts[i];
            if (b.Time >= from && b.Time < to) total += b.Count;
        }
        return total;
    }

    private void Age(float dt)
    {
        var gravity = Gravity * dt;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Order among particles does not matter for drawing: fill the gap with the last one.
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            var t = p.Age / p.Lifetime;
            p.Size = StartSize + (EndSize - StartSize) * t;
            p.Color = Color.LerpUnclamped(StartColor, EndColor, t);
            i++;
        }
    }

    private void Spawn(IRng rng, Vector2 origin, float rotation)
    {
        var position = origin;
        if (ShapeRadius > 0f)
        {
            var r = ShapeRadius * MathF.Sqrt(rng.Value);
            var (s, c) = MathF.SinCos(rng.Range(0f, MathF.Tau));
            position += new Vector2(c * r, s * r);
        }
        var half = Spread * 0.5f;
        var angle = (Direction + rotation + (half > 0f ? rng.Range(-half, half) : 0f)) * MathUtil.Deg2Rad;
        var (sin, cos) = MathF.SinCos(angle);
        var speed = StartSpeed.Sample(rng);
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = new Vector2(cos * speed, sin * speed),
            Age = 0f,
            Lifetime = MathF.Max(Lifetime.Sample(rng), 1e-4f),
            Size = StartSize,
            Color = StartColor,
        };
    }

    private protected override void AfterEnabled()
    {
        base.AfterEnabled();
        if (PlayOnAwake) Play();
    }

    private protected override void AfterDisabled()
    {
        base.AfterDisabled();
        Stop(clear: true);
    }
}
