/*
 * Passes stage and custom events on to the attribution SDK once Pallora reports itself
 * initialised. Initialize either opens the gate at once or subscribes itself to Pallora's event
 * and runs again when that fires. The event methods ask Ready first and return without queuing
 * when the gate is closed; ClearStage sends its milestone ahead of that check. EventTracker
 * replays its held events right after calling Initialize, so those too are dropped if Pallora is
 * still starting.
 */
using System.Text;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Publisher;

/// <summary>Sends the game's events to the attribution service; calls made before the SDK has started are dropped
/// with "Event Tracker is NOT initialized!" (the stage milestones excepted).</summary>
/// <remarks>Main thread. The attribution service itself is started by the SDK's start-up before the SDK reports
/// itself initialised; this tracker only waits for that.</remarks>
public sealed class AttributionEventTracker : IEventTracker
{
    private bool _isInitialized;
    /// <summary>
    /// True while Initialize is subscribed and waiting; it keeps repeated early calls from adding
    /// the handler twice.
    /// </summary>
    private bool _waiting;

    public bool IsInitialized => _isInitialized;

    public void Initialize()
    {
        if (!Pallora.isInitialized)
        {
            if (_waiting) return;
            _waiting = true;
            Pallora.OnPalloraInitialized += Initialize;
            return;
        }
        // Reached directly or through the event; a later call finds _isInitialized set and just
        // logs.
        _waiting = false;
        if (_isInitialized)
        {
            PalloraLogger.Info("Event Tracker is already initialized!");
            return;
        }
        PalloraLogger.Info("Initialize Event Tracker");
        _isInitialized = true;
    }

    public void TryStage(int stageNum, string stageName = "Stage")
    {
        if (!Ready()) return;
        PalloraLogger.Info($"{nameof(AttributionEventTracker)} Trying {stageName} {stageNum}");
        // The stage name is the attribute's key, so it must not be null: TryStage(7) sends "Try"
        // with Stage = 7.
        AttributionSdk.TrackEvent("Try", new Dictionary<string, object> { [stageName] = stageNum });
    }

    public void ClearStage(int stageNum, string stageName = "Stage")
    {
        // Must stay before the Ready check: clearing stage 10 early still sends "Stage10", while
        // "Clear" is dropped. Once ready, both go out.
        if (StageMilestones.IsMilestone(stageNum)) AttributionSdk.TrackEvent(string.Format("Stage{0}", stageNum));
        if (!Ready()) return;
        PalloraLogger.Info($"{nameof(AttributionEventTracker)} Cleared {stageName} {stageNum}");
        AttributionSdk.TrackEvent("Clear", new Dictionary<string, object> { [stageName] = stageNum });
    }

    public void LogCustomEvent(string eventName, Dictionary<string, string>? parameters = null)
    {
        if (!Ready()) return;
        if (parameters is null)
        {
            PalloraLogger.Info(eventName + " logged without any parameters");
            AttributionSdk.TrackEvent(eventName);
            return;
        }
        // Copied because a Dictionary of string values cannot be passed as one of object values.
        // An empty dictionary also takes this path; null alone means no parameters.
        var attributes = new Dictionary<string, object>(parameters.Count);
        foreach (var (key, value) in parameters) attributes[key] = value;
        PalloraLogger.Info(Describe(eventName, attributes));
        AttributionSdk.TrackEvent(eventName, attributes);
    }

    public void LogEvent(string eventName, Dictionary<string, object>? parameters = null)
    {
        if (!Ready()) return;
        if (parameters is null)
        {
            PalloraLogger.Info(eventName + " logged without any parameters");
            AttributionSdk.TrackEvent(eventName);
            return;
        }
        PalloraLogger.Info(Describe(eventName, parameters));
        // Hands over the caller's own dictionary, without a copy.
        AttributionSdk.TrackEvent(eventName, parameters);
    }

    private bool Ready()
    {
        if (_isInitialized) return true;
        PalloraLogger.Info("Event Tracker is NOT initialized!");
        return false;
    }

    private static string Describe(string eventName, IEnumerable<KeyValuePair<string, object>> parameters)
    {
        var text = new StringBuilder(eventName).Append(" logged with parameters:");
        // One line per pair, such as "level : 3"; a null value leaves nothing after the colon.
        foreach (var (key, value) in parameters) text.Append('\n').Append(key).Append(" : ").Append(value);
        return text.ToString();
    }
}
