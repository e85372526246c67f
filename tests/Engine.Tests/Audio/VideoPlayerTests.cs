/*
 * Tests VideoPlayer with the timing backend, which follows preparation and playback by the clock
 * without decoding video. A player is built inactive by NewPlayer, a Recorder may then subscribe
 * to its events, and stepping the Runtime moves it from preparing through playing to its end.
 * Frames last 1/60 s, so expected times and event frames follow from the lengths set in each test.
 */
using Flagfall.Engine;

namespace Flagfall.Engine.Tests.Audio;

public class VideoPlayerTests
{
    private sealed class Recorder
    {
        public readonly List<string> Events = new();
        public readonly Runtime Rt;

        /// <summary>
        /// Subscribe before calling Play, or early events are missed. Entries carry the frame
        /// number, so one list comparison checks order, timing and count together.
        /// </summary>
        public Recorder(Runtime rt, VideoPlayer player)
        {
            Rt = rt;
            player.Prepared += _ => Events.Add($"prepared@{rt.Time.FrameCount}");
            player.LoopPointReached += _ => Events.Add($"end@{rt.Time.FrameCount}");
            player.ErrorReceived += (_, m) => Events.Add($"error:{m}");
        }
    }

    private static VideoPlayer NewPlayer(Runtime rt, Action<VideoPlayer> setup)
    {
        var obj = new SceneObject(rt, "video", null);
        obj.SetActive(false);
        var player = obj.AddComponent<VideoPlayer>();
        // Switched off before setup runs, so a test can turn it back on there. The player becomes
        // active only after setup, with its source already chosen.
        player.PlayOnAwake = false;
        setup(player);
        obj.SetActive(true);
        return player;
    }

    [Fact]
    public void A_clip_prepares_plays_for_its_length_and_reports_the_end_once()
    {
        using var rt = new Runtime();
        VideoSystem.Of(rt).Timing!.PrepareSeconds = 0.1;
        var player = NewPlayer(rt, p => p.Clip = new VideoClip("promo", 1f, "promo.mp4"));
        var rec = new Recorder(rt, player);
        player.Play();
        Assert.False(player.IsPlaying);
        // Preparing takes 0.1 s, or 6 frames, and playback starts at time 0 on frame 6. The 1 s
        // clip then needs 60 more frames, so it still plays at frame 65 and ends at 66.
        rt.StepFrames(6);
        Assert.True(player.IsPlaying);
        Assert.Equal(0, player.Time, 3);
        rt.StepFrames(59);
        Assert.True(player.IsPlaying);
        rt.Step();
        Assert.False(player.IsPlaying);
        rt.StepFrames(60);
        Assert.Equal(["prepared@6", "end@66"], rec.Events);
        // After the end the time stays at the clip's length rather than going back to 0.
        Assert.Equal(1, player.Time, 3);
    }

    [Fact]
    public void Looping_reports_each_pass_also_when_one_frame_covers_several()
    {
        using var rt = new Runtime();
        var player = NewPlayer(rt, p => { p.Clip = new VideoClip("loop", 0.5f); p.IsLooping = true; p.PlaybackSpeed = 2f; });
        var ends = 0;
        player.LoopPointReached += _ => ends++;
        player.Play();
        rt.StepFrames(30); // 0.5 s real at speed 2: two passes
        Assert.Equal(2, ends);
        Assert.True(player.IsPlaying);
        // The video is at the start of a pass, so 0.6 s crosses the 0.5 s end once and leaves 0.1
        // s.
        rt.Step(0.3); // a stall: 0.6 s of video, one more pass
        Assert.Equal(3, ends);
        Assert.Equal(0.1, player.Time, 3);
    }

    [Fact]
    public void Pause_holds_time_and_stop_closes_so_play_starts_over_and_prepares_again()
    {
        using var rt = new Runtime();
        var player = NewPlayer(rt, p => p.Clip = new VideoClip("v", 2f));
        var rec = new Recorder(rt, player);
        player.Play();
        rt.StepFrames(30);
        player.Pause();
        rt.StepFrames(30);
        Assert.False(player.IsPlaying);
        Assert.Equal(0.5, player.Time, 3);
        player.Stop();
        Assert.False(player.IsPrepared);
        player.Play();
        // Stop dropped both position and preparation: three frames from the start give 3/60 = 0.05
        // s, and a second prepared event comes at frame 61, the first after Play.
        rt.StepFrames(3);
        Assert.Equal(0.05, player.Time, 3);
        Assert.Equal(["prepared@1", "prepared@61"], rec.Events.Where(e => e.StartsWith("prepared")).ToArray());
    }

    [Theory]
    [InlineData(null, "no video clip or address is set")]
    [InlineData("https://example.invalid/v.mp4", "cannot open video 'https://example.invalid/v.mp4'")]
    public void An_address_that_cannot_open_reports_one_error(string? url, string message)
    {
        using var rt = new Runtime();
        var player = NewPlayer(rt, p => p.Url = url);
        var rec = new Recorder(rt, player);
        player.Play();
        // Several frames are stepped to show that the failure is reported once and not retried on
        // each frame.
        rt.StepFrames(10);
        Assert.Equal([$"error:{message}"], rec.Events);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void A_known_address_plays_and_disabling_the_object_stops_it_play_on_awake_restarts_it()
    {
        using var rt = new Runtime();
        // The timing backend reads no file, so an address can open only after it has been given a
        // length.
        VideoSystem.Of(rt).Timing!.SetUrlLength("cp/ad.mp4", 3);
        var player = NewPlayer(rt, p => { p.Url = "cp/ad.mp4"; p.PlayOnAwake = true; });
        rt.StepFrames(60);
        Assert.True(player.IsPlaying);
        Assert.Equal(1, player.Time, 3);
        player.SceneObject.SetActive(false);
        Assert.False(player.IsPlaying);
        player.SceneObject.SetActive(true);
        // 30 frames after reactivation the time is 0.5 s, not 1.5 s: playback began again from the
        // start instead of resuming.
        rt.StepFrames(30);
        Assert.Equal(0.5, player.Time, 3);
    }
}
