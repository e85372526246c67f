using Flagfall.Engine;

namespace Flagfall.Publisher;

/// <summary>Moves work from an ad service's callback thread onto the game's main thread.</summary>
/// <remarks>On the main thread inside a frame the work runs at once; from anywhere else it is posted and runs in
/// the main-thread step of the frame, in the order it was posted. Failures are logged, never thrown back into the
/// service's thread.</remarks>
internal sealed class MainThreadHop
{
    private readonly Runtime _runtime;

    public MainThreadHop(Runtime runtime) { _runtime = runtime; }

    public Runtime Runtime => _runtime;

    public bool OnMainThread => _runtime.InFrame && ReferenceEquals(SynchronizationContext.Current, _runtime.MainThread);

    public void Run(Action action)
    {
        if (OnMainThread)
        {
            try { action(); }
            catch (Exception e) { _runtime.ReportException(e); }
            return;
        }
        _runtime.MainThread.Run(action);
    }
}
