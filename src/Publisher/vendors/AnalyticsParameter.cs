namespace Flagfall.Publisher.Vendors;

/// <summary>One parameter of an analytics event: a string, a floating-point number or a whole number.</summary>
public readonly record struct AnalyticsParameter
{
    public AnalyticsParameter(string name, string value) { Name = name; Value = value; }
    public AnalyticsParameter(string name, double value) { Name = name; Value = value; }
    public AnalyticsParameter(string name, long value) { Name = name; Value = value; }

    public string Name { get; }

    /// <summary>A <see cref="string"/>, <see cref="double"/> or <see cref="long"/>.</summary>
    public object Value { get; }
}
