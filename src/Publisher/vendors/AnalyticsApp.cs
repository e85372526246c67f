namespace Flagfall.Publisher.Vendors;

/// <summary>The analytics service's app handle, handed out once its dependencies are available.</summary>
public sealed class AnalyticsApp
{
    internal AnalyticsApp() { }

    public string Name => "[DEFAULT]";
}
