namespace Flagfall.Engine;

/// <summary>How the device currently reaches the network.</summary>
public enum NetworkReachability { NotReachable = 0, ViaCarrierDataNetwork = 1, ViaLocalAreaNetwork = 2 }
