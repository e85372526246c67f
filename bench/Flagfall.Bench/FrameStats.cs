namespace Flagfall.Bench;

/// <summary>Mean, median, 99th percentile and worst of a run's per-frame samples (sorts the samples in place).</summary>
internal readonly record struct FrameStats(double Mean, double Median, double P99, double Worst)
{
    /// <summary>From Stopwatch ticks, each multiplied by <paramref name="scale"/> (for example 1e6 / Frequency for µs).</summary>
    public static FrameStats FromTicks(Span<long> ticks, double scale)
    {
        var total = 0L;
        foreach (var t in ticks) total += t;
        ticks.Sort();
        var n = ticks.Length;
        return new FrameStats(total * scale / n, ticks[n / 2] * scale, ticks[P99Index(n)] * scale, ticks[^1] * scale);
    }

    public static FrameStats From(Span<double> values)
    {
        var total = 0.0;
        foreach (var v in values) total += v;
        values.Sort();
        var n = values.Length;
        return new FrameStats(total / n, values[n / 2], values[P99Index(n)], values[^1]);
    }

    private static int P99Index(int n) => Math.Min(n - 1, (int)Math.Ceiling(n * 0.99) - 1);
}
