/*
 * Tests the SoundDirector, which picks and mixes effects and music, without a sound device.
 * WithSound puts a RecordingAudio in place of the backend, turns the sound on and hands out the
 * game, the recorder and the director. One-shots are judged from the recorded list, music from the
 * director's AudioSources and its MusicLevel. The tests cover loudness, voice limits, ducking,
 * crossfades, saved settings and the generated clips themselves.
 */
using Flagfall.Engine;
using static Flagfall.Game.Tests.Ui.ScreenKit;

namespace Flagfall.Game.Tests.Framework;

/// <summary>Plays through the silent backend's voice rules and records every one-shot with its time, level and pitch.</summary>
internal sealed class RecordingAudio(Runtime runtime) : IAudioBackend
{
    /// <summary>
    /// Keeps the state of the numbered voices, such as what is playing and for how long, on the
    /// real-time clock.
    /// </summary>
    private readonly SilentAudioBackend _state = new(() => runtime.Time.RealtimeSinceStartup);
    public readonly List<(double At, AudioClip Clip, float Volume, float Pitch)> Shots = new();

    public void LoadClip(AudioClip clip) => _state.LoadClip(clip);
    public void Play(int voice, AudioClip clip, bool loop, float volume, float pitch) => _state.Play(voice, clip, loop, volume, pitch);
    public void SetParameters(int voice, bool loop, float volume, float pitch) => _state.SetParameters(voice, loop, volume, pitch);
    public void Stop(int voice) => _state.Stop(voice);
    public void Pause(int voice) => _state.Pause(voice);
    public void Resume(int voice) => _state.Resume(voice);
    public bool IsPlaying(int voice) => _state.IsPlaying(voice);
    public float GetTime(int voice) => _state.GetTime(voice);
    /// <summary>
    /// Does not reach _state: a one-shot is only noted, with the real time of the call, so that a
    /// test can later place it in a mix.
    /// </summary>
    public void PlayOneShot(AudioClip clip, float volume, float pitch) => Shots.Add((runtime.Time.RealtimeSinceStartup, clip, volume, pitch));
    public void Release(int voice) => _state.Release(voice);
    /// <summary>
    /// Nothing to advance, since _state reads the clock itself through the delegate it was given.
    /// </summary>
    public void Update(float realDeltaSeconds) { }
}

public class SoundDirectorTests
{
    /// <summary>
    /// The order counts: the recorder becomes the backend before the sound is switched on, so no
    /// one-shot escapes it, and two frames pass before the director is used. The caller has to
    /// dispose the game.
    /// </summary>
    private static (GameFixture Game, RecordingAudio Audio, SoundDirector Director) WithSound(IKeyValueStore? store = null)
    {
        _ = SoundBank.All; // made once per process; registered at the first frame with sound on
        var game = new GameFixture(store);
        var audio = new RecordingAudio(game.Runtime);
        AudioSystem.Of(game.Runtime).Backend = audio;
        Managers.Data.UseSound = true;
        game.Step(2);
        return (game, audio, Managers.Sound.Director!);
    }

    /// <summary>
    /// The director has several sources below it; those for music are known by names that begin
    /// with "Music".
    /// </summary>
    private static AudioSource[] MusicSources() =>
        Managers.Sound.Director!.SceneObject.GetComponentsInChildren<AudioSource>().Where(s => s.SceneObject.Name.StartsWith("Music")).ToArray();

    [Fact]
    public void Two_hundred_clashes_a_frame_under_battle_music_never_add_up_past_full_scale_and_never_fall_silent()
    {
        var (game, audio, director) = WithSound();
        using var _ = game;
        // The harshest case: a player who turned everything up.
        director.MusicVolume = 1f;
        director.EffectsVolume = 1f;
        director.PlayMusic(MusicTrack.Battle);
        game.StepSeconds(2);
        var musicLevel = director.MusicLevel;
        Assert.True(musicLevel > 0.9f, "the battle music is not up");

        var types = new[] { SoundEffect.ClashBlade, SoundEffect.ClashSpear, SoundEffect.ClashBow };
        const int frames = 180;
        var start = game.Runtime.Time.RealtimeSinceStartup;
        for (var f = 0; f < frames; f++)
        {
            // 200 requests per frame over 180 frames make 36,000, spread evenly over the three
            // clash types. The director has to cut them down by itself.
            for (var i = 0; i < 200; i++) director.Play(types[i % 3]);
            game.Step();
        }
        var seconds = frames / 60.0;

        // The mix of what was played, sample by sample, with the music at its loudest on top.
        const int rate = 22_050;
        // One second longer than the clashes, so the tails of the last ones are mixed in too: (3 +
        // 1) * 22,050 = 88,200 samples.
        var mix = new float[(int)((seconds + 1) * rate)];
        foreach (var (at, clip, volume, pitch) in audio.Shots)
        {
            var samples = clip.Samples!;
            // Places the shot by its time since the start; one played after 0.5 s begins at sample
            // 11,025.
            var offset = (int)((at - start) * rate);
            for (var i = 0; offset + i < mix.Length; i++)
            {
                // Pitch changes the reading speed: at 1.1, output sample 100 takes clip sample
                // 110, and the clip ends sooner.
                var j = (int)(i * pitch);
                if (j >= samples.Length) break;
                mix[offset + i] += samples[j] * volume;
            }
        }
        // The music loops peak at 0.8, so this assumes the worst case, their peak falling on the
        // loudest clash. At music level 1 that leaves 0.2 for all the clashes together.
        var peak = mix.Max(MathF.Abs) + 0.8f * musicLevel;
        Assert.True(peak <= 1f, $"the mix peaks at {peak:0.000}");
        Assert.InRange(audio.Shots.Count, 10, 600); // a steady stream, not 36,000 one-shots

        // Sound all the way through: no 100 ms stretch of the clashes without a clash sounding.
        var window = rate / 10;
        // Windows of 2,205 samples that stop where the clashes stop, so the silent tail of the mix
        // is not judged.
        for (var w = 0; w + window < (int)(seconds * rate); w += window)
        {
            var loud = 0f;
            for (var i = w; i < w + window; i++) loud = MathF.Max(loud, MathF.Abs(mix[i]));
            Assert.True(loud > 0.02f, $"the clashes fall silent at {w / (float)rate:0.00} s");
        }
        // A little variety: not every clash at the same pitch, none far off.
        Assert.True(audio.Shots.Select(s => s.Pitch).Distinct().Count() > 5);
        Assert.All(audio.Shots, s => Assert.InRange(s.Pitch, 0.85f, 1.15f));
    }

    [Fact]
    public void Victory_ducks_the_music_and_it_comes_back_after()
    {
        var (game, _, director) = WithSound();
        using var _ = game;
        director.PlayMusic(MusicTrack.Battle);
        game.StepSeconds(2);
        var full = director.MusicLevel;
        director.Play(SoundEffect.Victory);
        game.Step();
        // The music has to drop to 30 % or less within a single frame, so the victory is not
        // covered at its start; four seconds later it must be back to 95 %.
        Assert.True(director.MusicLevel <= full * 0.3f, $"music at {director.MusicLevel} under the victory, {full} before");
        game.StepSeconds(4);
        Assert.True(director.MusicLevel >= full * 0.95f, "the music did not come back after the victory");
    }

    [Fact]
    public void The_lobby_music_crossfades_into_the_battle_music_when_a_stage_starts()
    {
        // FirstPlay set to 1 marks the first launch as done.
        var (game, _, director) = WithSound(Store(more: ("FirstPlay", 1)));
        using var _ = game;
        game.StepSeconds(2);
        Assert.Equal(MusicTrack.Lobby, director.Music);
        var sources = MusicSources();
        // Single also fails when two tracks are loud, so this proves that the lobby music plays
        // alone before the press.
        var lobby = sources.Single(s => s.IsPlaying && s.Volume > 0.3f);
        Assert.Equal(SoundDirector.ClipName(MusicTrack.Lobby), lobby.Clip!.Name);

        Press("StartStageButton");
        game.StepSeconds(0.7);
        Assert.Equal(MusicTrack.Battle, director.Music);
        // 0.7 s after the press both tracks can be heard. 1.5 s later only one source may still be
        // playing, so the old one has to stop and not just fade to zero.
        Assert.True(sources.Count(s => s.IsPlaying && s.Volume > 0.05f) == 2, "no crossfade: the tracks did not overlap");
        game.StepSeconds(1.5);
        var playing = sources.Where(s => s.IsPlaying).ToArray();
        Assert.Single(playing);
        Assert.Equal(SoundDirector.ClipName(MusicTrack.Battle), playing[0].Clip!.Name);
    }

    [Fact]
    public void Volumes_and_mute_from_the_settings_survive_a_restart_and_mute_silences_everything()
    {
        var store = new MemoryKeyValueStore();
        var (game, audio, director) = WithSound(store);
        // Disposes the first game before the restart, so that only the store carries anything
        // over.
        using (game)
        {
            director.PlayMusic(MusicTrack.Lobby);
            var popup = Managers.UI.ShowPopupUI<UI_SettingPopup>()!;
            game.StepSeconds(0.4);
            popup.ChangeMusic(-0.1f);
            popup.ChangeMusic(-0.1f);
            popup.ChangeEffects(0.1f);
            // Starting from an empty store, two steps down take the music from 50 % to 30 % and
            // one step up takes the effects from 80 % to 90 %.
            Assert.Equal("30%", Find(popup, "MusicValue"));
            Assert.Equal("90%", Find(popup, "EffectsValue"));
            popup.OnClickSoundButton();
            Assert.False(Managers.Data.UseSound);
            Assert.False(Util.FindChild(popup.SceneObject, "SoundOn", recursive: true)!.ActiveSelf);
            // Counted after the mute, so one-shots from working the popup do not disturb the
            // comparison.
            var shots = audio.Shots.Count;
            director.Play(SoundEffect.Click);
            game.StepSeconds(1);
            Assert.Equal(shots, audio.Shots.Count);
            Assert.Equal(0f, director.MusicLevel);
            Assert.All(MusicSources(), s => Assert.True(s.Mute));
        }

        // A restart on the same store, in the window: the volumes and the mute are as they were left.
        using var again = new GameFixture(store, boot: false);
        // Asks for sound at the start, and is set before the scene loads. The mute saved in the
        // store still has to win over it.
        SoundDirector.SoundOnAtStart.Set(again.Runtime, true);
        again.Runtime.Scenes.Load(nameof(Define.Scene.Game));
        again.Step(2);
        var restored = Managers.Sound.Director!;
        // Muted and UseSound are two views of one switch with opposite sense: clearing Muted below
        // turns UseSound on.
        Assert.Equal((0.3f, 0.9f, true), (restored.MusicVolume, restored.EffectsVolume, restored.Muted));
        Assert.False(Managers.Data.UseSound);
        restored.Muted = false;
        Assert.True(Managers.Data.UseSound);
    }

    [Fact]
    public void Without_the_app_asking_the_sound_switch_starts_off_and_nothing_is_made_or_played()
    {
        // No SoundOnAtStart here, unlike in the restart test, so the switch stays off.
        using var game = new GameFixture();
        var audio = new RecordingAudio(game.Runtime);
        AudioSystem.Of(game.Runtime).Backend = audio;
        game.StepSeconds(2);
        Assert.False(Managers.Data.UseSound);
        Managers.Sound.Director!.Play(SoundEffect.Send);
        Assert.Empty(audio.Shots);
        // The clips are registered only once sound is on, so a silent game does not even hold the
        // asset.
        Assert.False(Assets.Of(game.Runtime).Contains(SoundDirector.ClipName(SoundEffect.Send)));
    }

    [Theory]
    [InlineData(SoundEffect.Victory)]
    [InlineData(SoundEffect.Coins)]
    [InlineData(SoundEffect.RouletteStop)]
    public void An_effect_has_only_its_few_voices_however_often_it_is_asked_for(SoundEffect effect)
    {
        var (game, audio, director) = WithSound();
        using var _ = game;
        // All 50 requests fall within one frame, as no step is made between them, and only the
        // first may sound.
        for (var i = 0; i < 50; i++) director.Play(effect);
        Assert.Single(audio.Shots);
    }

    [Fact]
    public void Every_effect_and_loop_is_made_peaking_where_the_mix_expects_it()
    {
        var clips = SoundBank.All;
        // One clip for each effect plus two music loops. An effect added to the enum without a
        // clip fails here.
        Assert.Equal(Enum.GetValues<SoundEffect>().Length + 2, clips.Count);
        foreach (var clip in clips)
        {
            var peak = clip.Samples!.Max(MathF.Abs);
            // The mix counts on these peaks: loops, known by the prefix "music_", reach 0.8 and
            // effects 0.9. The clash test uses the same 0.8.
            var expected = clip.Name.StartsWith("music_") ? 0.8f : 0.9f;
            Assert.InRange(peak, expected - 0.001f, expected + 0.001f);
            Assert.InRange(clip.Length, 0.03f, 20f);
            // Max ranks NaN below every number, so the peak check alone would not notice a broken
            // sample.
            Assert.DoesNotContain(clip.Samples!, float.IsNaN);
        }
        // The loops join without a click: the last sample runs on into the first.
        foreach (var loop in clips.Where(c => c.Name.StartsWith("music_")))
            Assert.True(MathF.Abs(loop.Samples![^1] - loop.Samples[0]) < 0.2f, loop.Name);
    }

    /// <summary>
    /// Unlike HubTests.Text, this throws when the child or its Text is missing, because the !
    /// operators check nothing at run time.
    /// </summary>
    private static string Find(UI_Popup popup, string name) => Util.FindChild(popup.SceneObject, name, recursive: true)!.GetComponent<Text>()!.Content;
}
