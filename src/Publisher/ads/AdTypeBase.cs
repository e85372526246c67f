namespace Flagfall.Publisher;

/// <summary>One kind of advertisement the SDK serves; the facade reaches every ad type through these slots.</summary>
public abstract class AdTypeBase : IDisposable
{
    /// <summary>True when an ad can be shown now.</summary>
    public abstract bool IsReady();

    /// <summary>Tries to show an ad; true when the show request was handed to the ad SDK.</summary>
    public abstract bool Show();

    /// <summary>Unsubscribes from the ad SDK's callbacks and releases what the type holds.</summary>
    public abstract void Dispose();
}
