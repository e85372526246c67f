using Flagfall.Engine;

namespace Flagfall.Publisher;

/// <summary>The game's door to analytics: forwards every event to each tracker in list order.</summary>
/// <remarks>
/// <para>The tracker list is built once the app's first scene has loaded (<see cref="BuildAfterFirstScene"/>, which the
/// SDK's start-up installs). Events that arrive earlier are held, in order, and handed to the trackers as soon as the
/// list exists, so the first-launch report made while the first scene starts is not lost. The first 256 are held as
/// they come; past that only the clears of the milestone stages (10, 20, 30) are still kept, since the trackers send
/// those even before they are ready, and one line says how many others had to be dropped.</para>
/// <para>No failure crosses into the game: a tracker that throws is logged in one line and the event still goes on to
/// the trackers after it; the caller never sees the exception.</para>
/// <para>State is per runtime; calls are made on the main thread.</para>
/// </remarks>
public static class EventTracker
{
    // Enough for every start-up event; a runtime that never builds its list stops holding after this many.
    private const int MaxHeld = 256;
    private const int MaxHeldMilestones = 64;

    private static readonly RuntimeSlot<State> _state = new(() => new State());

    /// <summary>The trackers, or none before the list was built.</summary>
    public static IReadOnlyList<IEventTracker>? Trackers => _state.Value.Trackers;

    public static void TryStage(int stageNum, string stageName = "Stage") =>
        Forward(new Call(nameof(TryStage), t => t.TryStage(stageNum, stageName)));

    public static void ClearStage(int stageNum, string stageName = "Stage") =>
        Forward(new Call(nameof(ClearStage), t => t.ClearStage(stageNum, stageName), StageMilestones.IsMilestone(stageNum)));

    public static void LogCustomEvent(string eventName, Dictionary<string, string>? parameters = null) =>
        Forward(new Call(nameof(LogCustomEvent), t => t.LogCustomEvent(eventName, parameters)));

    public static void LogEvent(string eventName, Dictionary<string, object>? parameters = null) =>
        Forward(new Call(nameof(LogEvent), t => t.LogEvent(eventName, parameters)));

    /// <summary>Sets this runtime's tracker list (once), initialises each tracker in list order and replays the events
    /// that came before it.</summary>
    internal static void Build(IEnumerable<IEventTracker> trackers)
    {
        var s = _state.Value;
        if (s.Trackers is not null) throw new InvalidOperationException("the tracker list is built once");
        s.Trackers = trackers.ToArray();
        foreach (var tracker in s.Trackers)
            PublisherGuard.Run(tracker.GetType().Name + ".Initialize", tracker.Initialize);
        var held = s.Held.ToArray();
        s.Held.Clear();
        if (s.Dropped > 0)
            PalloraLogger.Warn($"{s.Dropped} events made before the event trackers existed were dropped (the first {MaxHeld} and the milestone clears were kept)");
        s.Dropped = 0;
        foreach (var call in held) Forward(call);
    }

    /// <summary>Builds the list with <paramref name="create"/> when the runtime's first scene has loaded.</summary>
    internal static void BuildAfterFirstScene(Runtime runtime, Func<IEnumerable<IEventTracker>> create)
    {
        void OnLoaded(Scene _)
        {
            runtime.Scenes.SceneLoaded -= OnLoaded;
            if (_state.Get(runtime).Trackers is null) PublisherGuard.Run("building the event trackers", () => Build(create()));
        }
        runtime.Scenes.SceneLoaded += OnLoaded;
    }

    private static void Forward(Call call)
    {
        var s = PublisherGuard.Run("the event trackers", () => _state.Value, null);
        if (s is null) return;
        var trackers = s.Trackers;
        if (trackers is null)
        {
            if (s.Held.Count < MaxHeld || (call.Milestone && s.HeldMilestonesPastLimit++ < MaxHeldMilestones)) s.Held.Add(call);
            else s.Dropped++;
            return;
        }
        foreach (var tracker in trackers)
        {
            try { call.Run(tracker); }
            catch (Exception e) { PublisherGuard.Report(tracker.GetType().Name + "." + call.Name, e); }
        }
    }

    private sealed record Call(string Name, Action<IEventTracker> Run, bool Milestone = false);

    private sealed class State
    {
        public IEventTracker[]? Trackers;
        public readonly List<Call> Held = new();
        public int HeldMilestonesPastLimit;
        public int Dropped;
    }
}
