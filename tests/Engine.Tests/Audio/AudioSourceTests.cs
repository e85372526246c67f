/*
 * Tests AudioSource against the silent backend, which keeps track of voices and one-shots without
 * making sound. Playback runs only when the Runtime is stepped, at 1/60 s a frame, so clip lengths
 * turn into exact frame counts. The tests cover timing, pausing, one-shots, activation and the
 * reuse of voices.
 */
using Flagfall.Engine;

namespace Flagfall.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// The scene object is created without naming a runtime, so the Runtime has to exist first. The
    /// caller owns the returned runtime and disposes it through its own using variable.
    /// </summary>
    private static (Runtime Rt, AudioSource Source, SilentAudioBackend Backend) Setup()
    {
        var rt = new Runtime();
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        return (rt, source, AudioSystem.Of(rt).Silent!);
    }

    [Fact]
    public void A_clip_that_does_not_loop_stops_when_its_length_has_passed_in_real_time_even_at_time_scale_zero()
    {
        var (rt, source, _) = Setup();
        using var _rt = rt;
        rt.Time.TimeScale = 0;
        source.Clip = AudioClip.Silence("hit", 0.5f);
        source.Play();
        // 0.5 s is 30 frames: at 29 the clip still sounds and the next step ends it, which also
        // sets Time back to 0. Time scale 0 shows that game time plays no part.
        rt.StepFrames(29);
        Assert.True(source.IsPlaying);
        Assert.Equal(29 / 60f, source.Time, 3);
        rt.Step();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void A_looping_clip_wraps_its_time_and_pitch_scales_it()
    {
        var (rt, source, _) = Setup();
        using var _rt = rt;
        source.Clip = AudioClip.Silence("music", 1f);
        source.Loop = true;
        source.Pitch = 2f;
        source.Play();
        rt.StepFrames(45); // 0.75 s real at pitch 2: 1.5 s of clip
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 3);
        // A new pitch applies only from here on: 15 frames at pitch 1 add 0.25 s to the 0.5 s
        // already reached, with no jump in position.
        source.Pitch = 1f;
        rt.StepFrames(15);
        Assert.Equal(0.75f, source.Time, 3);
    }

    [Fact]
    public void Pause_holds_the_time_and_unpause_goes_on_from_it()
    {
        var (rt, source, _) = Setup();
        using var _rt = rt;
        source.Clip = AudioClip.Silence("voice", 1f);
        source.Play();
        rt.StepFrames(30);
        source.Pause();
        Assert.False(source.IsPlaying);
        rt.StepFrames(120);
        Assert.Equal(0.5f, source.Time, 3);
        source.UnPause();
        // Half of the 1 s clip is left, so it ends on the 30th frame after UnPause; the 120 paused
        // frames do not count.
        rt.StepFrames(29);
        Assert.True(source.IsPlaying);
        rt.Step();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_use_the_source_volume_and_survive_stop()
    {
        var (rt, source, backend) = Setup();
        using var _rt = rt;
        source.Volume = 0.5f;
        var click = AudioClip.Silence("click", 0.2f);
        // The volume is the source's times the call's: 0.5 * 0.5 = 0.25 here and 0.5 * 1 = 0.5 for
        // the next one.
        source.PlayOneShot(click, 0.5f);
        rt.StepFrames(3);
        source.PlayOneShot(click);
        source.Stop();
        Assert.Equal(2, backend.SoundingOneShots);
        Assert.Equal([(click, 0.25f), (click, 0.5f)], backend.OneShots);
        // A click lasts 12 frames. The first has now had 13 and is over, while the second has had
        // 10 and still sounds.
        rt.StepFrames(10);
        Assert.Equal(1, backend.SoundingOneShots);
        source.Mute = true;
        source.PlayOneShot(click);
        Assert.Equal(0f, backend.OneShots[^1].Volume);
    }

    [Fact]
    public void A_long_run_of_one_shots_keeps_only_the_latest_and_still_counts_what_sounds()
    {
        var (rt, source, backend) = Setup();
        using var _rt = rt;
        var clash = AudioClip.Silence("clash", 0.1f);
        var last = AudioClip.Silence("last", 0.1f);
        for (var i = 0; i < 5000; i++) source.PlayOneShot(clash);
        Assert.Equal(5000, backend.SoundingOneShots);
        rt.StepFrames(10);
        Assert.Equal(0, backend.SoundingOneShots);
        for (var i = 0; i < 3; i++) source.PlayOneShot(last);
        Assert.Equal(5003, backend.OneShotCount);
        // The history list is capped at 1024 entries while OneShotCount goes on to 5003. The
        // newest are kept: the last three are "last" and the fourth from the end is a clash.
        Assert.Equal(1024, backend.OneShots.Count);
        Assert.Equal((last, 1f), backend.OneShots[^1]);
        Assert.Equal((clash, 1f), backend.OneShots[^4]);
        Assert.Equal(3, backend.SoundingOneShots);
        rt.StepFrames(10);
        Assert.Equal(0, backend.SoundingOneShots);
    }

    [Fact]
    public void Changing_the_clip_stops_play_on_awake_starts_and_disabling_stops()
    {
        using var rt = new Runtime();
        var backend = AudioSystem.Of(rt).Silent!;
        var obj = new SceneObject("bgm");
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        // Set while the object is inactive, so the source has a clip when activation makes it play
        // on awake.
        source.Clip = AudioClip.Silence("theme", 10f);
        obj.SetActive(true);
        Assert.True(source.IsPlaying);
        source.Clip = AudioClip.Silence("other", 10f);
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.True(source.IsPlaying);
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        // A disabled source refuses to play and logs a message instead of throwing.
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Contains(((CapturingLog)rt.Log).Messages, m => m.Contains("disabled audio source"));
        Assert.Equal(0, backend.OneShotCount);
    }

    [Fact]
    public void A_destroyed_source_gives_its_voice_back_for_the_next_source()
    {
        using var rt = new Runtime();
        var backend = AudioSystem.Of(rt).Silent!;
        var a = new SceneObject("a").AddComponent<AudioSource>();
        a.Clip = AudioClip.Silence("x", 5f);
        a.Play();
        a.SceneObject.Destroy();
        // The step lets the destruction take effect before the next source asks for a voice.
        // Source b can only be found at voice 0 if a has given it back.
        rt.Step();
        var b = new SceneObject("b").AddComponent<AudioSource>();
        var clip = AudioClip.Silence("y", 5f);
        b.Clip = clip;
        b.Play();
        Assert.True(b.IsPlaying);
        Assert.Same(clip, backend.ClipOf(0));
    }
}
