namespace Flagfall.Engine;

/// <summary>Plays audio clips on its object: one clip at a time on its own voice, plus overlapping one-shots.</summary>
/// <remarks>Plays on enable when <see cref="PlayOnAwake"/> is set and a clip is given; stops when disabled, deactivated
/// or destroyed. Audio runs on real time: the game's time scale does not slow it. Volume and pitch changes apply to
/// the sound already playing.</remarks>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private bool _loop;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;
    private int _voice = -1;
    private bool _paused;

    /// <summary>The clip <see cref="Play"/> plays; changing it stops what plays now.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
        }
    }

    public bool Loop
    {
        get => _loop;
        set { _loop = value; PushParameters(); }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); PushParameters(); }
    }

    /// <summary>Playback rate (1 is normal); 0 or more.</summary>
    public float Pitch
    {
        get => _pitch;
        set { _pitch = MathF.Max(0f, value); PushParameters(); }
    }

    /// <summary>Silences the source without stopping it (time goes on).</summary>
    public bool Mute
    {
        get => _mute;
        set { _mute = value; PushParameters(); }
    }

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>True while the clip sounds: false when stopped, paused or past the end of a clip that does not loop.</summary>
    public bool IsPlaying => _voice >= 0 && Backend.IsPlaying(_voice);

    public bool IsPaused => _paused;

    /// <summary>Seconds into the clip.</summary>
    public float Time => _voice >= 0 ? Backend.GetTime(_voice) : 0f;

    private float EffectiveVolume => _mute ? 0f : _volume;

    private IAudioBackend Backend => AudioSystem.Of(Runtime).Backend;

    /// <summary>Plays the clip from its start (a clip already playing restarts).</summary>
    public void Play()
    {
        if (_clip is null) return;
        if (!IsActiveAndEnabled)
        {
            Runtime.Log.Warning($"Can not play a disabled audio source ('{SceneObject.Name}')");
            return;
        }
        if (_voice < 0) _voice = AudioSystem.Of(Runtime).AllocateVoice();
        var backend = Backend;
        backend.LoadClip(_clip);
        backend.Play(_voice, _clip, _loop, EffectiveVolume, _pitch);
        _paused = false;
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever plays, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        if (!IsActiveAndEnabled)
        {
            Runtime.Log.Warning($"Can not play a disabled audio source ('{SceneObject.Name}')");
            return;
        }
        var backend = Backend;
        backend.LoadClip(clip);
        backend.PlayOneShot(clip, EffectiveVolume * MathF.Max(0f, volumeScale), _pitch);
    }

    /// <summary>Stops the clip; the next <see cref="Play"/> starts from the beginning. One-shots play on.</summary>
    public void Stop()
    {
        _paused = false;
        if (_voice >= 0 && SceneObjectOrNull is not null) Backend.Stop(_voice);
    }

    public void Pause()
    {
        if (_voice < 0 || !Backend.IsPlaying(_voice)) return;
        Backend.Pause(_voice);
        _paused = true;
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        Backend.Resume(_voice);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && _clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        if (_voice < 0) return;
        AudioSystem.Of(Runtime).ReleaseVoice(_voice);
        _voice = -1;
    }

    private void PushParameters()
    {
        if (_voice >= 0 && SceneObjectOrNull is not null) Backend.SetParameters(_voice, _loop, EffectiveVolume, _pitch);
    }
}
