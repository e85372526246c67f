namespace Flagfall.Publisher.Vendors;

/// <summary>The thread an ad stand-in delivers its callbacks on.</summary>
public enum AdCallbackThread
{
    /// <summary>The game's main thread, in the frame the callback falls due.</summary>
    MainThread,
    /// <summary>A thread-pool thread that carries the game's runtime (as a service's own thread started from the game would).</summary>
    WorkerThread,
    /// <summary>A thread-pool thread that knows nothing of the game's runtime.</summary>
    DetachedThread,
    /// <summary>Each callback picks one of the three at random.</summary>
    Random,
}
