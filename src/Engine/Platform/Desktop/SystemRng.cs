namespace Flagfall.Engine;

/// <summary>The desktop's random numbers: seeded from <c>--seed</c> when given, otherwise from a fresh seed it remembers.</summary>
/// <remarks>
/// A seed gives the same numbers as <see cref="SeededRng"/> with that seed, so a desktop run started with
/// <c>--seed N</c> can be replayed headless. Safe to call from any thread.
/// </remarks>
public sealed class SystemRng : IRng
{
    private readonly object _gate = new();
    private readonly Random _random;

    public SystemRng(int? seed = null)
    {
        Seed = seed ?? Random.Shared.Next();
        _random = new Random(Seed);
    }

    /// <summary>The seed in use, worth logging so that a run can be repeated.</summary>
    public int Seed { get; }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        lock (_gate) return _random.Next(minInclusive, maxExclusive);
    }

    public float Range(float minInclusive, float maxInclusive)
    {
        if (maxInclusive <= minInclusive) return minInclusive;
        int step;
        lock (_gate) step = _random.Next(0, 1 << 24);
        // A 24-bit step over the closed range, so both ends can come up.
        var t = (float)(step / (double)((1 << 24) - 1));
        return minInclusive + (maxInclusive - minInclusive) * t;
    }

    public float Value => Range(0f, 1f);
}
