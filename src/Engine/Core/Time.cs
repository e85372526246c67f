namespace Flagfall.Engine;

/// <summary>The runtime's clocks: game time (scaled) and real time (unscaled), advanced once per frame.</summary>
/// <remarks>Nothing in the engine reads the wall clock; time moves only through <see cref="Runtime.Step(double)"/>.</remarks>
public sealed class Time
{
    private float _timeScale = 1f;

    /// <summary>The longest game-time step one frame may take; a long stall does not teleport the game.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Game seconds of the current frame (unscaled delta times the time scale, capped).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>The time scale the current frame's game time was advanced with (a change made during the frame shows
    /// in <see cref="TimeScale"/> at once, and here from the next frame on).</summary>
    public float FrameTimeScale { get; private set; } = 1f;

    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Multiplier of game time; 0 freezes game-time waits and scaled tweens.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            _timeScale = value;
        }
    }

    /// <summary>Game seconds since the runtime started (what game-time waits count).</summary>
    public double GameTime { get; private set; }

    /// <summary>Real seconds since the runtime started (what real-time waits count).</summary>
    public double RealtimeSinceStartup { get; private set; }

    /// <summary>How far short of a wake time a clock may read and count as there: frame steps that add up to a time
    /// land a hair short of it in floating point.</summary>
    public const double DueTolerance = 1e-5;

    /// <summary>True once a clock reading <paramref name="now"/> has reached <paramref name="wakeAt"/> (within
    /// <see cref="DueTolerance"/>): the one due test of the routines' waits and of every timer the game keeps itself.</summary>
    public static bool IsDue(double now, double wakeAt) => now + DueTolerance >= wakeAt;

    /// <summary>Frames stepped so far; the first frame is frame 1.</summary>
    public int FrameCount { get; private set; }

    internal void Advance(double realSeconds)
    {
        if (realSeconds < 0 || double.IsNaN(realSeconds)) realSeconds = 0;
        FrameCount++;
        UnscaledDeltaTime = (float)realSeconds;
        RealtimeSinceStartup += realSeconds;
        FrameTimeScale = _timeScale;
        DeltaTime = MathF.Min(UnscaledDeltaTime, MaximumDeltaTime) * _timeScale;
        GameTime += DeltaTime;
    }
}
