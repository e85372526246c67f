namespace Flagfall.Engine;

/// <summary>A closed range of floats that a random value is drawn from (a particle's lifetime, speed).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    /// <summary>A range that always gives <paramref name="value"/>.</summary>
    public static FloatRange Constant(float value) => new(value, value);

    public static implicit operator FloatRange(float value) => new(value, value);

    /// <summary>A value in [Min, Max]; draws nothing from <paramref name="rng"/> when the range is a single value.</summary>
    public float Sample(IRng rng) => Max > Min ? rng.Range(Min, Max) : Min;
}
