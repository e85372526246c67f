/*
 * Turns fixed recipes of SoundSynth calls into named audio clips and hands them to a runtime's
 * assets. Ensure starts or reuses one shared task, whose worker runs MakeAll; that calls Effect
 * once per enum value, then the two loop builders, and levels each buffer before wrapping it as a
 * clip. The finished list goes to RegisterAll, which files the clips under the names
 * SoundDirector.ClipName gives. The task is the only shared state, and asset registration has to
 * stay on the runtime's main thread.
 */
using Flagfall.Engine;
using static Flagfall.Game.SoundSynth;

namespace Flagfall.Game;

/// <summary>The game's sounds, made by code: every effect of <see cref="SoundEffect"/> and the two music loops,
/// synthesised once per process on a worker thread and registered as clip assets when ready.</summary>
/// <remarks>Clips never change once made, so every runtime of the process shares them. Nothing is made until sound
/// is first wanted (<see cref="Ensure"/>): a run with sound off spends nothing on it.</remarks>
internal static class SoundBank
{
    /// <summary>
    /// The Lazy lets one caller start the task and gives the same task to the rest, even when they
    /// race. A failed task is kept as well, so later calls reach the warning in Ensure instead of
    /// synthesising again.
    /// </summary>
    private static readonly Lazy<Task<IReadOnlyList<AudioClip>>> _clips = new(() => Task.Run(MakeAll));

    /// <summary>Starts making the sounds (once per process) and registers them with <paramref name="runtime"/>'s assets
    /// on its main thread when they are ready.</summary>
    public static void Ensure(Runtime runtime)
    {
        var task = _clips.Value;
        // With the clips already made, registration happens at once on the calling thread, so
        // Ensure has to be called from the runtime's main thread.
        if (task.IsCompletedSuccessfully)
        {
            RegisterAll(runtime, task.Result);
            return;
        }
        // The continuation runs on a pool thread, which is why both outcomes are passed to
        // MainThread.Run before they touch the assets or the log. A task that has already failed
        // also comes this way.
        task.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) runtime.MainThread.Run(() => RegisterAll(runtime, t.Result));
            else runtime.MainThread.Run(() => runtime.Log.Warning("audio: the game's sounds could not be made; playing silently"));
        }, TaskScheduler.Default);
    }

    /// <summary>Makes every clip now, on the calling thread, and waits for them (tests).</summary>
    public static IReadOnlyList<AudioClip> All => _clips.Value.GetAwaiter().GetResult();

    /// <summary>
    /// Skipping names already present makes repeated calls harmless: two Ensure calls before the
    /// task ends queue two registrations, and the second adds nothing.
    /// </summary>
    private static void RegisterAll(Runtime runtime, IReadOnlyList<AudioClip> clips)
    {
        var assets = Assets.Of(runtime);
        foreach (var clip in clips)
            if (!assets.Contains(clip.Name)) assets.Register(clip.Name, clip);
    }

    private static IReadOnlyList<AudioClip> MakeAll()
    {
        var clips = new List<AudioClip>();
        // An enum value without a case in Effect throws here and fails the whole task, so no clip
        // is registered, not just the missing one. Add the case together with the value.
        foreach (var effect in Enum.GetValues<SoundEffect>())
            clips.Add(AudioClip.FromSamples(SoundDirector.ClipName(effect), Normalize(Effect(effect)), Rate));
        // Music is levelled to a peak of 0.8 against the default 0.9 of the effects, so its
        // loudest sample stays a little below theirs.
        clips.Add(AudioClip.FromSamples(SoundDirector.ClipName(MusicTrack.Lobby), Normalize(LobbyLoop(), 0.8f), Rate));
        clips.Add(AudioClip.FromSamples(SoundDirector.ClipName(MusicTrack.Battle), Normalize(BattleLoop(), 0.8f), Rate));
        return clips;
    }

    /// <summary>
    /// Times are in seconds and the writers add into one buffer. Because MakeAll normalises the
    /// result, the amplitudes here only set the balance between layers, not the final loudness.
    /// </summary>
    private static float[] Effect(SoundEffect effect)
    {
        switch (effect)
        {
            case SoundEffect.Click:
            {
                var b = Buffer(0.05f);
                Tone(b, 0, 0.05f, 1750, 0.8f, Wave.Sine, 0.001f, 70);
                Noise(b, 0, 0.012f, 0.3f, 6000, 3000, 0.0005f, 200, highPass: true, seed: 3);
                return b;
            }
            case SoundEffect.PopupOpen:
            {
                var b = Buffer(0.2f);
                Tone(b, 0, 0.2f, 420, 0.7f, Wave.Triangle, 0.01f, 14, toFreq: 880, cutoff: 3000);
                Tone(b, 0.02f, 0.16f, 840, 0.25f, Wave.Sine, 0.01f, 18, toFreq: 1500);
                return b;
            }
            case SoundEffect.Send:
            {
                var b = Buffer(0.42f);
                Tone(b, 0, 0.16f, Note(67), 0.6f, Wave.Saw, 0.01f, 6, cutoff: 1800);
                // The second note starts at 0.14 s while the first ends at 0.16 s; that overlap
                // equals Tone's 0.02 s release, so one fades out as the other enters.
                Tone(b, 0.14f, 0.28f, Note(72), 0.7f, Wave.Saw, 0.01f, 5, cutoff: 2200);
                Noise(b, 0, 0.08f, 0.35f, 900, 300, 0.001f, 40, seed: 5);
                return b;
            }
            case SoundEffect.ClashBlade:
            {
                var b = Buffer(0.3f);
                // Partials that are not whole multiples of 2150 Hz (about 3160, 4365 and 5891 Hz)
                // make this sound like metal rather than a pitched note.
                Ring(b, 0, 0.3f, 2150, 0.5f, 16, [1f, 1.47f, 2.03f, 2.74f]);
                Noise(b, 0, 0.03f, 0.6f, 9000, 5000, 0.0005f, 120, highPass: true, seed: 11);
                return b;
            }
            case SoundEffect.ClashSpear:
            {
                var b = Buffer(0.24f);
                Noise(b, 0, 0.16f, 0.8f, 500, 3500, 0.03f, 12, seed: 13);
                Tone(b, 0.1f, 0.14f, 150, 0.7f, Wave.Sine, 0.002f, 30, toFreq: 80);
                return b;
            }
            case SoundEffect.ClashBow:
            {
                var b = Buffer(0.3f);
                Pluck(b, 0, 0.22f, 210, 0.8f, 0.985f, seed: 17);
                Noise(b, 0.02f, 0.26f, 0.35f, 6000, 1500, 0.02f, 14, highPass: true, seed: 19);
                return b;
            }
            case SoundEffect.CaptureOurs:
            {
                var b = Buffer(0.7f);
                int[] notes = [72, 76, 79, 84];
                // Each note starts 0.08 s after the one before and is shortened by the same
                // amount, so all end with the buffer: the fourth starts at 0.24 s and lasts 0.46
                // s.
                for (var i = 0; i < notes.Length; i++)
                    Tone(b, i * 0.08f, 0.7f - i * 0.08f, Note(notes[i]), 0.45f, Wave.Triangle, 0.004f, 5);
                return b;
            }
            case SoundEffect.CaptureLost:
            {
                var b = Buffer(0.7f);
                int[] notes = [64, 60, 57];
                for (var i = 0; i < notes.Length; i++)
                    Tone(b, i * 0.12f, 0.7f - i * 0.12f, Note(notes[i]), 0.5f, Wave.Square, 0.006f, 5, cutoff: 1100);
                return b;
            }
            case SoundEffect.Victory:
            {
                var b = Buffer(2.4f);
                (float At, float Len, int Note)[] tune = [(0, 0.15f, 72), (0.16f, 0.15f, 72), (0.32f, 0.15f, 72), (0.48f, 0.5f, 79), (1.0f, 1.4f, 84)];
                foreach (var (at, len, n) in tune)
                {
                    // The extra 0.2 s carries a note past the start of the next, joining the tune
                    // without gaps.
                    Tone(b, at, len + 0.2f, Note(n), 0.5f, Wave.Saw, 0.01f, 1.5f, cutoff: 2600);
                    Tone(b, at, len + 0.2f, Note(n - 12), 0.3f, Wave.Triangle, 0.01f, 1.5f);
                }
                foreach (var n in new[] { 72, 76, 79 }) Tone(b, 1.0f, 1.4f, Note(n), 0.22f, Wave.Triangle, 0.02f, 1.2f);
                Noise(b, 1.0f, 1.2f, 0.12f, 8000, 4000, 0.001f, 3, highPass: true, seed: 23);
                return b;
            }
            case SoundEffect.Defeat:
            {
                var b = Buffer(2.2f);
                int[] notes = [67, 65, 63, 62];
                // The last note is held: it starts at 3 × 0.38 = 1.14 s and lasts 1.05 s, ending
                // at 2.19 s, just inside the 2.2 s buffer.
                for (var i = 0; i < notes.Length; i++)
                    Tone(b, i * 0.38f, i == 3 ? 1.05f : 0.4f, Note(notes[i]), 0.5f, Wave.Triangle, 0.02f, i == 3 ? 1.6f : 2.5f);
                Tone(b, 0, 2.2f, Note(43), 0.35f, Wave.Saw, 0.2f, 0.9f, cutoff: 400);
                return b;
            }
            case SoundEffect.Coins:
            {
                var b = Buffer(0.8f);
                int[] notes = [88, 93, 91, 96, 95, 100];
                for (var i = 0; i < notes.Length; i++)
                    Ring(b, i * 0.09f, 0.3f, Note(notes[i]), 0.35f, 14, [1f, 2.4f]);
                return b;
            }
            case SoundEffect.RouletteTick:
            {
                var b = Buffer(0.04f);
                Tone(b, 0, 0.04f, 1250, 0.8f, Wave.Sine, 0.0005f, 110);
                Tone(b, 0, 0.02f, 2600, 0.3f, Wave.Square, 0.0005f, 200, cutoff: 5000);
                return b;
            }
            case SoundEffect.RouletteStop:
            {
                var b = Buffer(0.9f);
                Ring(b, 0, 0.9f, Note(81), 0.6f, 4, [1f, 2.76f, 5.4f]);
                // The same 1250 Hz sine as RouletteTick opens the bell, so the stop begins like
                // one more tick.
                Tone(b, 0, 0.05f, 1250, 0.5f, Wave.Sine, 0.0005f, 90);
                return b;
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(effect), effect, null);
        }
    }

    /// <summary>A calm loop of four bars at 80 beats a minute: soft chords and a plucked arpeggio.</summary>
    private static float[] LobbyLoop()
    {
        const float beat = 60f / 80f;
        // Sixteen beats of 0.75 s give 12 s. The buffer must be exactly four bars long, or the
        // wrapped tails would land off the beat.
        var b = Buffer(16 * beat);
        int[][] chords = [[60, 64, 67, 71], [57, 60, 64, 67], [53, 57, 60, 64], [55, 59, 62, 65]];
        for (var bar = 0; bar < 4; bar++)
        {
            var start = bar * 4 * beat;
            // Chords outlast their bar by 0.6 s and overlap the next one's 0.5 s attack. The
            // fourth runs from 9 s to 12.6 s, so wrapping puts its last 0.6 s under the first
            // chord.
            foreach (var n in chords[bar])
                Tone(b, start, 4 * beat + 0.6f, Note(n), 0.12f, Wave.Triangle, 0.5f, 0.35f, cutoff: 1400, wrap: true);
            Tone(b, start, 4 * beat, Note(chords[bar][0] - 24), 0.2f, Wave.Sine, 0.05f, 0.4f, wrap: true);
            int[] order = [0, 1, 2, 3, 2, 1, 2, 3];
            // The seed differs for each of the 32 plucks (31 to 62), so repeated notes do not
            // start from identical noise.
            for (var i = 0; i < 8; i++)
                Pluck(b, start + i * beat * 0.5f, 0.9f, Note(chords[bar][order[i]] + 12), 0.18f, 0.993f, seed: 31 + bar * 8 + i, wrap: true);
        }
        return b;
    }

    /// <summary>A livelier loop of four bars at 128 beats a minute: drums, a driving bass and a plucked ostinato.</summary>
    private static float[] BattleLoop()
    {
        const float beat = 60f / 128f;
        var b = Buffer(16 * beat);
        int[] roots = [57, 57, 53, 55];
        for (var bar = 0; bar < 4; bar++)
        {
            var start = bar * 4 * beat;
            // Drums need no wrap: the last beat starts near 7.03 s and its longest hit lasts 0.25
            // s, inside the 7.5 s loop.
            for (var q = 0; q < 4; q++)
            {
                var at = start + q * beat;
                Tone(b, at, 0.25f, 110, 0.8f, Wave.Sine, 0.001f, 16, toFreq: 45);
                if (q is 1 or 3) Noise(b, at, 0.2f, 0.45f, 5000, 2500, 0.001f, 18, seed: 41 + q);
                for (var e = 0; e < 2; e++) Noise(b, at + e * beat * 0.5f, 0.05f, 0.12f, 9000, 9000, 0.001f, 60, highPass: true, seed: 50 + e);
            }
            for (var e = 0; e < 8; e++)
            {
                // The bass sits two octaves under the root and jumps up a fifth on the fourth and
                // eighth half-beats: in the first bar 33, 33, 33, 40, twice.
                var n = roots[bar] - 24 + (e % 4 == 3 ? 7 : 0);
                Tone(b, start + e * beat * 0.5f, beat * 0.45f, Note(n), 0.35f, Wave.Saw, 0.005f, 4, cutoff: 700, wrap: true);
            }
            int[] steps = [0, 12, 7, 12, 3, 12, 7, 15];
            // The eight offsets play twice a bar, a quarter beat (about 0.117 s) apart. Each pluck
            // lasts 0.3 s, so the bar's final ones spill over and need the wrap at the loop's end.
            for (var s = 0; s < 16; s++)
                Pluck(b, start + s * beat * 0.25f, 0.3f, Note(roots[bar] + steps[s % 8]), 0.12f, 0.985f, seed: 60 + s, wrap: true);
        }
        return b;
    }
}
