using System.Diagnostics;
using Raylib_cs;

namespace Flagfall.Engine.Desktop;

/// <summary>Plays the runtime's audio through raylib's audio device; with no device it stays silent, says so once,
/// and keeps answering like the headless backend.</summary>
/// <remarks>
/// <para>Each voice plays its own alias of the clip's sound (a shared buffer with its own playhead), so many sources
/// can play one clip at once; one-shots take a free alias from a small per-clip pool. Raylib sounds do not loop, so
/// <see cref="Update"/> restarts a looping voice that reached its end. Whether a voice plays and how far it got are
/// kept on a real-time clock by the same rules as <see cref="SilentAudioBackend"/>, device or none.</para>
/// <para>Main thread only. File clips are decoded when first loaded; generated clips are converted from their samples.</para>
/// </remarks>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int OneShotAliasesPerClip = 6;

    private readonly SilentAudioBackend _state;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly IDebugLog? _log;
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<AudioClip> _unplayable = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, VoiceSound> _voices = new();
    private readonly Dictionary<AudioClip, List<Sound>> _oneShotPools = new(ReferenceEqualityComparer.Instance);
    private readonly List<int> _voiceIds = new();
    private bool _disposed;

    private RaylibAudioBackend(bool deviceReady, IDebugLog? log)
    {
        _device = deviceReady;
        _log = log;
        _state = new SilentAudioBackend(() => _clock.Elapsed.TotalSeconds);
    }

    private bool _device;

    /// <summary>True when sound reaches a device; false when this backend only keeps time (no device, or closed).</summary>
    public bool DeviceReady => _device;

    /// <summary>Opens the audio device (quietly: a missing device's driver noise is kept off stderr) and returns the
    /// backend; without a device it logs one line and plays silently.</summary>
    public static RaylibAudioBackend Open(IDebugLog? log)
    {
        bool ready;
        using (StderrMute.Begin())
        {
            Raylib.InitAudioDevice();
            ready = Raylib.IsAudioDeviceReady();
        }
        if (ready) NativeLibraryPin.KeepLoaded();
        if (!ready) log?.Info("audio: no sound device, playing silently");
        return new RaylibAudioBackend(ready, log);
    }

    public void LoadClip(AudioClip clip)
    {
        _state.LoadClip(clip);
        if (DeviceReady) TryGetSound(clip, out _);
    }

    public void Play(int voice, AudioClip clip, bool loop, float volume, float pitch)
    {
        _state.Play(voice, clip, loop, volume, pitch);
        if (!DeviceReady) return;
        var v = VoiceFor(voice, clip);
        if (v.Alias is not { } alias) return;
        Raylib.StopSound(alias);
        Apply(alias, volume, pitch);
        Raylib.PlaySound(alias);
        v.Paused = false;
    }

    public void SetParameters(int voice, bool loop, float volume, float pitch)
    {
        _state.SetParameters(voice, loop, volume, pitch);
        if (DeviceReady && _voices.TryGetValue(voice, out var v) && v.Alias is { } alias) Apply(alias, volume, pitch);
    }

    public void Stop(int voice)
    {
        _state.Stop(voice);
        if (DeviceReady && _voices.TryGetValue(voice, out var v) && v.Alias is { } alias) Raylib.StopSound(alias);
    }

    public void Pause(int voice)
    {
        _state.Pause(voice);
        if (!DeviceReady || !_voices.TryGetValue(voice, out var v) || v.Alias is not { } alias) return;
        Raylib.PauseSound(alias);
        v.Paused = true;
    }

    public void Resume(int voice)
    {
        _state.Resume(voice);
        if (!DeviceReady || !_voices.TryGetValue(voice, out var v) || v.Alias is not { } alias || !v.Paused) return;
        Raylib.ResumeSound(alias);
        v.Paused = false;
    }

    public bool IsPlaying(int voice) => _state.IsPlaying(voice);

    public float GetTime(int voice) => _state.GetTime(voice);

    public void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        if (!DeviceReady || !TryGetSound(clip, out var sound)) return;
        if (!_oneShotPools.TryGetValue(clip, out var pool)) _oneShotPools[clip] = pool = new List<Sound>(OneShotAliasesPerClip);
        Sound? free = null;
        foreach (var alias in pool)
        {
            if (!Raylib.IsSoundPlaying(alias)) { free = alias; break; }
        }
        if (free is null)
        {
            if (pool.Count < OneShotAliasesPerClip) pool.Add((free = Raylib.LoadSoundAlias(sound)).Value);
            else
            {
                // Every alias is busy: the oldest started one gives way.
                free = pool[0];
                pool.RemoveAt(0);
                pool.Add(free.Value);
            }
        }
        Apply(free.Value, volume, pitch);
        Raylib.PlaySound(free.Value);
    }

    public void Release(int voice)
    {
        _state.Release(voice);
        if (!_voices.Remove(voice, out var v) || v.Alias is not { } alias) return;
        Raylib.StopSound(alias);
        Raylib.UnloadSoundAlias(alias);
    }

    public void Update(float realDeltaSeconds)
    {
        if (!DeviceReady) return;
        _voiceIds.Clear();
        foreach (var id in _voices.Keys) _voiceIds.Add(id);
        foreach (var id in _voiceIds)
        {
            var v = _voices[id];
            // A looping voice that ran off the end of its sound starts it again.
            if (v.Alias is { } alias && !v.Paused && _state.IsPlaying(id) && !Raylib.IsSoundPlaying(alias))
                Raylib.PlaySound(alias);
        }
    }

    private VoiceSound VoiceFor(int voice, AudioClip clip)
    {
        if (!_voices.TryGetValue(voice, out var v)) _voices[voice] = v = new VoiceSound();
        if (ReferenceEquals(v.Clip, clip)) return v;
        if (v.Alias is { } old)
        {
            Raylib.StopSound(old);
            Raylib.UnloadSoundAlias(old);
        }
        v.Clip = clip;
        v.Alias = TryGetSound(clip, out var sound) ? Raylib.LoadSoundAlias(sound) : null;
        return v;
    }

    private static void Apply(Sound sound, float volume, float pitch)
    {
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(sound, MathF.Max(0.01f, pitch));
    }

    private unsafe bool TryGetSound(AudioClip clip, out Sound sound)
    {
        if (_sounds.TryGetValue(clip, out sound)) return true;
        if (_unplayable.Contains(clip)) return false;
        if (clip.Path is { } path)
        {
            sound = File.Exists(path) ? Raylib.LoadSound(path) : default;
        }
        else
        {
            // Generated samples, or silence of the clip's length at a low rate.
            var rate = clip.Samples is null ? 8_000 : clip.SampleRate;
            var channels = clip.Samples is null ? 1 : clip.Channels;
            var samples = clip.Samples ?? new float[Math.Max(1, (int)(clip.Length * rate))];
            fixed (float* data = samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)(samples.Length / channels),
                    SampleRate = (uint)rate,
                    SampleSize = 32,
                    Channels = (uint)channels,
                    Data = data,
                };
                sound = Raylib.LoadSoundFromWave(wave);
            }
        }
        if (!Raylib.IsSoundValid(sound))
        {
            _unplayable.Add(clip);
            _log?.Warning($"audio: could not load clip '{clip.Name}'{(clip.Path is null ? "" : $" from {clip.Path}")}");
            return false;
        }
        _sounds[clip] = sound;
        return true;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_device) return;
        // From here on the backend only keeps time, so a source that plays after the window closed does no harm.
        _device = false;
        foreach (var v in _voices.Values)
            if (v.Alias is { } alias) { Raylib.StopSound(alias); Raylib.UnloadSoundAlias(alias); }
        foreach (var pool in _oneShotPools.Values)
            foreach (var alias in pool) { Raylib.StopSound(alias); Raylib.UnloadSoundAlias(alias); }
        foreach (var sound in _sounds.Values) Raylib.UnloadSound(sound);
        _voices.Clear();
        _oneShotPools.Clear();
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private sealed class VoiceSound
    {
        public AudioClip? Clip;
        public Sound? Alias;
        public bool Paused;
    }
}
