namespace Flagfall.Engine;

/// <summary>The headless audio backend: plays nothing but keeps each voice's state and time on a real-time clock.</summary>
/// <remarks>A voice's time is computed from the clock when asked, so a clip that does not loop stops being played
/// exactly when its length (divided by the pitch) has passed in real time. The latest one-shots are recorded for tests
/// (at most <see cref="RecordedOneShots"/>, so that a long headless run does not grow without end).</remarks>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Func<double> _clock;
    private readonly Dictionary<int, Voice> _voices = new();
    /// <summary>How many of the latest one-shots <see cref="OneShots"/> keeps.</summary>
    public const int RecordedOneShots = 1024;

    private readonly List<(AudioClip Clip, float Volume)> _oneShots = new();
    private readonly List<double> _oneShotEnds = new();
    private int _oneShotCount;
    private readonly HashSet<AudioClip> _loaded = new();

    /// <param name="realTimeSeconds">The real-time clock to play by (the runtime's real time since start).</param>
    public SilentAudioBackend(Func<double> realTimeSeconds) { _clock = realTimeSeconds; }

    /// <summary>The latest one-shots played (at most <see cref="RecordedOneShots"/>), oldest first.</summary>
    public IReadOnlyList<(AudioClip Clip, float Volume)> OneShots => _oneShots;

    /// <summary>How many one-shots have been played since start.</summary>
    public int OneShotCount => _oneShotCount;

    /// <summary>One-shots still sounding now (each lasts its clip's length).</summary>
    public int SoundingOneShots
    {
        get
        {
            var now = _clock();
            var n = 0;
            foreach (var end in _oneShotEnds) if (end > now) n++;
            return n;
        }
    }

    /// <summary>Clips loaded so far.</summary>
    public IReadOnlyCollection<AudioClip> LoadedClips => _loaded;

    /// <summary>The clip a voice was last given, or none.</summary>
    public AudioClip? ClipOf(int voice) => _voices.TryGetValue(voice, out var v) ? v.Clip : null;

    /// <summary>The volume a voice was last given (0 when it has none).</summary>
    public float VolumeOf(int voice) => _voices.TryGetValue(voice, out var v) ? v.Volume : 0f;

    public void LoadClip(AudioClip clip) => _loaded.Add(clip);

    public void Play(int voice, AudioClip clip, bool loop, float volume, float pitch)
    {
        var v = GetVoice(voice);
        v.Clip = clip;
        v.Loop = loop;
        v.Volume = volume;
        v.Pitch = MathF.Max(0f, pitch);
        v.Offset = 0;
        v.StartedAt = _clock();
        v.State = VoiceState.Playing;
    }

    public void SetParameters(int voice, bool loop, float volume, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        // Rebase so that the time played so far keeps the old pitch.
        if (v.State == VoiceState.Playing)
        {
            v.Offset = RawTime(v);
            v.StartedAt = _clock();
            Expire(v);
        }
        v.Loop = loop;
        v.Volume = volume;
        v.Pitch = MathF.Max(0f, pitch);
    }

    public void Stop(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.State = VoiceState.Stopped;
        v.Offset = 0;
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.State != VoiceState.Playing) return;
        Expire(v);
        if (v.State != VoiceState.Playing) return;
        v.Offset = RawTime(v);
        v.State = VoiceState.Paused;
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.State != VoiceState.Paused) return;
        v.StartedAt = _clock();
        v.State = VoiceState.Playing;
    }

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return false;
        Expire(v);
        return v.State == VoiceState.Playing;
    }

    public float GetTime(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Clip is null) return 0f;
        Expire(v);
        if (v.State == VoiceState.Stopped) return 0f;
        var t = RawTime(v);
        var length = v.Clip.Length;
        if (v.Loop && length > 0) t %= length;
        return (float)Math.Min(t, length);
    }

    public void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        _oneShotCount++;
        if (_oneShots.Count == RecordedOneShots) _oneShots.RemoveAt(0);
        _oneShots.Add((clip, volume));
        var now = _clock();
        var kept = 0;
        for (var i = 0; i < _oneShotEnds.Count; i++)
            if (_oneShotEnds[i] > now) _oneShotEnds[kept++] = _oneShotEnds[i];
        _oneShotEnds.RemoveRange(kept, _oneShotEnds.Count - kept);
        var p = MathF.Max(0f, pitch);
        _oneShotEnds.Add(p == 0 ? double.PositiveInfinity : now + clip.Length / p);
    }

    public void Release(int voice) => _voices.Remove(voice);

    public void Update(float realDeltaSeconds) { }

    private Voice GetVoice(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) _voices[voice] = v = new Voice();
        return v;
    }

    private double RawTime(Voice v) =>
        v.State == VoiceState.Playing ? v.Offset + (_clock() - v.StartedAt) * v.Pitch : v.Offset;

    // A clip that does not loop stops on its own once its end has been played.
    private void Expire(Voice v)
    {
        if (v.State != VoiceState.Playing || v.Loop || v.Clip is null) return;
        if (RawTime(v) >= v.Clip.Length - 1e-6)
        {
            v.State = VoiceState.Stopped;
            v.Offset = 0;
        }
    }

    private enum VoiceState { Stopped, Playing, Paused }

    private sealed class Voice
    {
        public AudioClip? Clip;
        public bool Loop;
        public float Volume;
        public float Pitch = 1f;
        public double Offset;
        public double StartedAt;
        public VoiceState State;
    }
}
