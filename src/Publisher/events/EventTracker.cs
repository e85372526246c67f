using Flagfall.Engine;

namespace Flagfall.Publisher;

/// <summary>The game's door to analytics: forwards every event to each tracker in list order.</summary>
/// <remarks>
/// <para>The tracker list is built once the app's first scene has loaded (<see cref="Build"/>). Events that arrive
/// earlier are held (the first 256), in order, and handed to the trackers as soon as the list exists, so the first-launch report made
/// while the first scene starts is not lost. A tracker that throws ends the forwarding of that event: later trackers do
/// not see it and the failure reaches the caller.</para>
/// <para>State is per runtime; calls are made on the main thread.</para>
/// </remarks>
public static class EventTracker
{
    // Enough for every start-up event; a runtime that never builds its list stops holding after this many.
    private const int MaxHeld = 256;

    private static readonly RuntimeSlot<State> _state = new(() => new State());

    /// <summary>The trackers, or none before the list was built.</summary>
    public static IReadOnlyList<IEventTracker>? Trackers => _state.Value.Trackers;

    public static void TryStage(int stageNum, string stageName = "Stage") =>
        Forward(t => t.TryStage(stageNum, stageName));

    public static void ClearStage(int stageNum, string stageName = "Stage") =>
        Forward(t => t.ClearStage(stageNum, stageName));

    public static void LogCustomEvent(string eventName, Dictionary<string, string>? parameters = null) =>
        Forward(t => t.LogCustomEvent(eventName, parameters));

    public static void LogEvent(string eventName, Dictionary<string, object>? parameters = null) =>
        Forward(t => t.LogEvent(eventName, parameters));

    /// <summary>Sets this runtime's tracker list (once) and replays the events that came before it.</summary>
    internal static void Build(IEnumerable<IEventTracker> trackers)
    {
        var s = _state.Value;
        if (s.Trackers is not null) throw new InvalidOperationException("the tracker list is built once");
        s.Trackers = trackers.ToArray();
        var held = s.Held.ToArray();
        s.Held.Clear();
        foreach (var call in held) Forward(call);
    }

    /// <summary>Builds the list with <paramref name="create"/> when the runtime's first scene has loaded.</summary>
    internal static void BuildAfterFirstScene(Runtime runtime, Func<IEnumerable<IEventTracker>> create)
    {
        void OnLoaded(Scene _)
        {
            runtime.Scenes.SceneLoaded -= OnLoaded;
            if (_state.Get(runtime).Trackers is null) Build(create());
        }
        runtime.Scenes.SceneLoaded += OnLoaded;
    }

    private static void Forward(Action<IEventTracker> call)
    {
        var s = _state.Value;
        if (s.Trackers is null)
        {
            if (s.Held.Count < MaxHeld) s.Held.Add(call);
            return;
        }
        foreach (var tracker in s.Trackers) call(tracker);
    }

    private sealed class State
    {
        public IEventTracker[]? Trackers;
        public readonly List<Action<IEventTracker>> Held = new();
    }
}
