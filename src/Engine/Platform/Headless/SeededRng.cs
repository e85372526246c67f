namespace Flagfall.Engine;

/// <summary>A deterministic random source from a seed.</summary>
public sealed class SeededRng : IRng
{
    private Random _random;

    public SeededRng(int seed) { Seed = seed; _random = new Random(seed); }

    public int Seed { get; private set; }

    public void Reseed(int seed) { Seed = seed; _random = new Random(seed); }

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    public float Range(float minInclusive, float maxInclusive)
    {
        if (maxInclusive <= minInclusive) return minInclusive;
        // NextDouble is [0,1); stretch by one ulp-ish step so both ends are reachable.
        var t = (float)(_random.Next(0, 1 << 24) / (double)((1 << 24) - 1));
        return minInclusive + (maxInclusive - minInclusive) * t;
    }

    public float Value => Range(0f, 1f);
}
