namespace Flagfall.Engine;

/// <summary>Reachability that a test sets by hand.</summary>
public sealed class ManualReachability : IReachability
{
    public NetworkReachability Current { get; set; } = NetworkReachability.ViaLocalAreaNetwork;
}
