namespace Flagfall.Engine;

/// <summary>Random numbers: integer ranges are half-open [min, max), float ranges closed [min, max].</summary>
public interface IRng
{
    int Range(int minInclusive, int maxExclusive);
    float Range(float minInclusive, float maxInclusive);
    /// <summary>A float in [0, 1].</summary>
    float Value { get; }
}
