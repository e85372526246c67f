using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Starts asynchronous work of the game so that every await in it resumes on the runtime's main thread.</summary>
/// <remarks>The work runs at once up to its first await with the runtime's main-thread context current, so its
/// continuations are captured there whoever started it (a frame, a test, a callback on another thread) and never
/// wander onto the thread pool.</remarks>
internal static class MainThreadTasks
{
    public static void Start(Runtime runtime, Func<Task> work)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(runtime.MainThread);
        try { _ = work(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }
}
