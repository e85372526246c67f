/*
 * Checks how the static EventTracker passes events to a list of trackers, using recorders that
 * write each call into one shared list. Sharing the list makes the order between trackers visible
 * as well as the order of events. Calls made before the list is built are held and replayed by
 * Build or BuildAfterFirstScene, so the tests make early calls first and build afterwards.
 * Failures and dropped calls are read from the runtime's captured log.
 */
using Flagfall.Engine;

namespace Flagfall.Publisher.Tests.Events;

public class EventTrackerTests
{
    private sealed class Recorder(string name, List<string> calls, bool fail = false) : IEventTracker
    {
        public bool IsInitialized => true;
        public void Initialize() { }
        public void TryStage(int stageNum, string stageName = "Stage") => Add($"try {stageName}{stageNum}");
        public void ClearStage(int stageNum, string stageName = "Stage") => Add($"clear {stageName}{stageNum}");
        /// <summary>
        /// Joining a dictionary prints each pair as "[key, value]". Null parameters print nothing
        /// but leave the space after the event name, which is why an expected text such as "only:
        /// custom e255 " ends in a space.
        /// </summary>
        public void LogCustomEvent(string eventName, Dictionary<string, string>? parameters = null) =>
            Add($"custom {eventName} {string.Join(",", parameters ?? new())}");
        public void LogEvent(string eventName, Dictionary<string, object>? parameters = null) => Add($"event {eventName}");

        /// <summary>
        /// The call is recorded before the exception is thrown, so a failing tracker still shows
        /// that the event reached it.
        /// </summary>
        private void Add(string call)
        {
            calls.Add(name + ": " + call);
            if (fail) throw new InvalidOperationException("tracker down");
        }
    }

    [Fact]
    public void Events_reach_every_tracker_in_list_order_and_early_ones_are_replayed_once_the_list_exists()
    {
        using var rt = new Runtime();
        var calls = new List<string>();
        EventTracker.ClearStage(0);
        EventTracker.LogCustomEvent("RV", new() { ["RV_Type"] = "Victory Reward" });
        Assert.Empty(calls);

        rt.Scenes.Register("Boot", _ => { });
        // The factory is handed over before the "Boot" scene is loaded, and the held calls come
        // out in their first order, each going to both trackers before the next one.
        EventTracker.BuildAfterFirstScene(rt, () => [new Recorder("attribution", calls), new Recorder("analytics", calls)]);
        rt.Scenes.Load("Boot");
        EventTracker.TryStage(3);

        Assert.Equal(
        [
            "attribution: clear Stage0", "analytics: clear Stage0",
            "attribution: custom RV [RV_Type, Victory Reward]", "analytics: custom RV [RV_Type, Victory Reward]",
            "attribution: try Stage3", "analytics: try Stage3",
        ], calls);
    }

    [Fact]
    public void A_failing_tracker_is_logged_once_the_trackers_after_it_still_get_the_event_and_the_caller_sees_nothing()
    {
        using var rt = new Runtime();
        var calls = new List<string>();
        EventTracker.Build([new Recorder("first", calls, fail: true), new Recorder("second", calls)]);
        EventTracker.LogEvent("x");
        Assert.Equal(["first: event x", "second: event x"], calls);
        Assert.Equal([(LogSeverity.Error, "[PALLORA][ERROR] Recorder.LogEvent failed: InvalidOperationException: tracker down")],
            ((CapturingLog)rt.Log).Lines);
    }

    [Fact]
    public void Past_256_held_calls_only_milestone_clears_are_kept_and_one_line_says_how_many_were_dropped()
    {
        using var rt = new Runtime();
        PalloraSettings.Use(new PalloraSettings());
        var calls = new List<string>();
        // The loop makes 300 custom events and two clears. e0 to e255 fill the 256 places, so e256
        // to e299 are 44 dropped events; the clear of stage 10 is kept beyond the limit, while
        // that of stage 11 is dropped too. That gives 257 kept and 45 dropped.
        for (var i = 0; i < 300; i++)
        {
            EventTracker.LogCustomEvent("e" + i);
            if (i == 280) EventTracker.ClearStage(10);
            if (i == 290) EventTracker.ClearStage(11);
        }
        EventTracker.Build([new Recorder("only", calls)]);

        Assert.Equal(257, calls.Count);
        Assert.Equal("only: custom e255 ", calls[255]);
        Assert.Equal("only: clear Stage10", calls[256]);
        Assert.Equal(["[PALLORA][WARN] 45 events made before the event trackers existed were dropped (the first 256 and the milestone clears were kept)"],
            ((CapturingLog)rt.Log).Messages);
    }
}
