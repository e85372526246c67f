using Flagfall.Engine;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Publisher;

/// <summary>Asks the store's in-app review service to show its rating dialog; one flow at a time.</summary>
/// <remarks>
/// <para>The flow: a request step, then a launch step with the review information it returned. While a step runs a
/// worker thread polls its done flag every 200 ms of the runtime's real time (logging that it waits), then the flow goes
/// on on the main thread. An error code ends the flow with its name logged at error level.</para>
/// <para>The flow ends, and a new one can be asked for, on every path: a step's error, and any unexpected failure on the
/// worker or the main thread (logged once).</para>
/// <para>The game does not call it; it is there for the game to use.</para>
/// </remarks>
public static class Review
{
    private const double PollSeconds = 0.2;

    private static readonly RuntimeSlot<State> _state = new(() => new State());

    /// <summary>True while a review flow runs.</summary>
    public static bool IsWorking => Volatile.Read(ref _state.Value.IsWorking);

    public static void RequestReview()
    {
        var runtime = Runtime.CurrentOrNull;
        if (runtime is null) return;
        var s = _state.Get(runtime);
        if (Volatile.Read(ref s.IsWorking))
        {
            PalloraLogger.Warn("Review is already working");
            return;
        }
        Volatile.Write(ref s.IsWorking, true);
        try
        {
            var request = ReviewManager().RequestReviewFlow();
            WaitThen(runtime, request, "Waiting for review flow operation to finish", () => OnRequestDone(runtime, request));
        }
        catch (Exception e)
        {
            PublisherGuard.Report("the review request", e);
            Finish(runtime);
        }
    }

    private static StoreReviewService ReviewManager() => StoreReviewService.Current;

    private static void OnRequestDone(Runtime runtime, ReviewOperation request)
    {
        if (request.Error != ReviewErrorCode.NoError)
        {
            PalloraLogger.Error(request.Error.ToString());
            Finish(runtime);
            return;
        }
        var launch = ReviewManager().LaunchReviewFlow(request.GetResult());
        WaitThen(runtime, launch, "Waiting for launch flow operation to finish", () =>
        {
            if (launch.Error != ReviewErrorCode.NoError) PalloraLogger.Error(launch.Error.ToString());
            Finish(runtime);
        });
    }

    /// <summary>Polls <paramref name="operation"/> on a worker thread, then runs <paramref name="next"/> on the main
    /// thread; whatever fails on the way ends the flow.</summary>
    private static void WaitThen(Runtime runtime, ReviewOperation operation, string waitingMessage, Action next)
    {
        var worker = new Thread(() =>
        {
            try
            {
                while (!operation.IsDone)
                {
                    PalloraLogger.Info(waitingMessage);
                    // The runtime's real-time clock paces the poll (virtual in a headless run); a runtime that stops
                    // stepping only makes the poll look again after a while.
                    runtime.MainThread.Delay(PollSeconds).Wait(TimeSpan.FromSeconds(5));
                }
                OnMain(runtime, () =>
                {
                    try { next(); }
                    catch (Exception e)
                    {
                        PublisherGuard.Report("the review flow", e);
                        Finish(runtime);
                    }
                });
            }
            catch (Exception e)
            {
                PublisherGuard.Report("the review flow's wait", e);
                OnMain(runtime, () => Finish(runtime));
            }
        }) { IsBackground = true, Name = "review flow" };
        worker.Start();
    }

    private static void OnMain(Runtime runtime, Action action)
    {
        var dispatcher = MainThreadDispatcher.Existing;
        if (dispatcher is not null) dispatcher.Enqueue(action);
        else runtime.MainThread.Run(action);
    }

    private static void Finish(Runtime runtime) => Volatile.Write(ref _state.Get(runtime).IsWorking, false);

    private sealed class State
    {
        public bool IsWorking;
    }
}
