using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Flagfall.Bench;

/// <summary>How steady this machine is right now: a fixed piece of arithmetic on data that stays in the cache, timed
/// many times; on a quiet machine its slowest run is close to its median.</summary>
/// <remarks>Frame figures on a shared machine move with the load of its neighbours; this line says how much of a
/// run's spread is the machine's own.</remarks>
internal static class HostNoise
{
    private const int Samples = 400;

    /// <summary>The median time of the fixed work in ms and its slowest run as a multiple of the median.</summary>
    // Compiled fully optimized at once, so that every call times the same code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static (double MedianMs, double WorstRatio) Measure()
    {
        var data = new int[4096];
        for (var i = 0; i < data.Length; i++) data[i] = unchecked((int)((uint)i * 2654435761u));
        var ticks = new long[Samples];
        var sink = 0;
        for (var s = -20; s < Samples; s++)
        {
            var start = Stopwatch.GetTimestamp();
            for (var pass = 0; pass < 200; pass++)
                for (var i = 0; i < data.Length; i++) sink = (sink ^ data[i]) * 31 + pass;
            if (s >= 0) ticks[s] = Stopwatch.GetTimestamp() - start;
        }
        GC.KeepAlive(sink);
        var stats = FrameStats.FromTicks(ticks, 1_000.0 / Stopwatch.Frequency);
        return (stats.Median, stats.Worst / stats.Median);
    }
}
