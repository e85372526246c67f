namespace Flagfall.Engine.Desktop;

/// <summary>Decides how often the window draws and how many game steps each drawn frame runs, so the machine rests
/// when nothing needs drawing while the game keeps its own pace.</summary>
/// <remarks>
/// <para>Full rate is the game's frame rate. The window draws at <see cref="StillFrameRate"/> while the game says only
/// ambient decoration moves or the window has lost focus, and at <see cref="MinimisedFrameRate"/> while it is minimised;
/// any input (a move, a button, a key, a resize) brings back the full rate for <see cref="ActivitySeconds"/>. At a
/// reduced rate each drawn frame runs as many steps as the real time since the last one holds at the full rate, so
/// units march, camps grow and animations play exactly as fast as at full rate. Every step is one frame of the full
/// rate long, so a stage plays the same from its seed and orders whatever the frame times were.</para>
/// <para>Plain arithmetic on the times given; the host sleeps until <see cref="NextFrameAt"/>.</para>
/// </remarks>
public sealed class FramePacer
{
    public const int StillFrameRate = 20;
    public const int MinimisedFrameRate = 5;
    public const double ActivitySeconds = 1.0;

    /// <summary>The most steps one drawn frame runs (a long stall is not caught up all at once).</summary>
    public const int MaxStepsPerFrame = 12;

    private double _lastActivity = double.NegativeInfinity;
    // Steps of real time not yet run (negative: run ahead), carried from frame to frame.
    private double _owed;

    /// <param name="fullFrameRate">The game's frame rate.</param>
    /// <param name="reducedRates">False keeps the full rate always (runs that count frames).</param>
    public FramePacer(int fullFrameRate, bool reducedRates = true)
    {
        FullFrameRate = Math.Max(1, fullFrameRate);
        ReducedRates = reducedRates;
    }

    public int FullFrameRate { get; set; }
    public bool ReducedRates { get; }

    /// <summary>The rate chosen for the frame being paced.</summary>
    public int FrameRate { get; private set; }

    /// <summary>When the next frame may start, in the clock's seconds.</summary>
    public double NextFrameAt { get; private set; } = double.NegativeInfinity;

    /// <summary>The player did something at <paramref name="now"/>.</summary>
    public void Activity(double now) => _lastActivity = now;

    /// <summary>Chooses the rate for the frame that starts at <paramref name="now"/> and when the one after may start.</summary>
    public int Choose(double now, bool focused, bool minimised, bool still)
    {
        var rate = FullFrameRate;
        if (ReducedRates)
        {
            if (minimised) rate = MinimisedFrameRate;
            else if (now - _lastActivity >= ActivitySeconds && (still || !focused)) rate = Math.Min(StillFrameRate, FullFrameRate);
        }
        FrameRate = rate;
        var interval = 1.0 / rate;
        // Frames keep a steady beat from one start to the next; a late frame owes nothing to the next one.
        var next = NextFrameAt + interval;
        if (next < now) next = now;
        if (next > now + interval) next = now + interval;
        NextFrameAt = next;
        return rate;
    }

    /// <summary>The game steps of <see cref="StepSeconds"/> each that <paramref name="elapsed"/> seconds of real time
    /// hold at the full rate: one a frame at the full rate, more at a reduced one or after a frame that ran long (at
    /// least 1, at most <see cref="MaxStepsPerFrame"/>).</summary>
    /// <remarks>Every step is the same length, so the game plays the same whatever the frame times: a fraction of a
    /// step left over is carried to the next frame, and time that cannot be caught up is let go.</remarks>
    public int StepsFor(double elapsed)
    {
        if (!(elapsed > 0)) elapsed = 0;
        _owed += elapsed * FullFrameRate;
        var steps = Math.Clamp((int)Math.Round(_owed), 1, MaxStepsPerFrame);
        _owed = Math.Clamp(_owed - steps, -1.0, 1.0);
        return steps;
    }

    /// <summary>The real and game seconds one step stands for: one frame at the full rate.</summary>
    public double StepSeconds => 1.0 / FullFrameRate;
}
