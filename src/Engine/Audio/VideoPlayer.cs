namespace Flagfall.Engine;

/// <summary>Plays a video clip (or an address) on its object and tells when it is prepared, loops or fails.</summary>
/// <remarks>The events are raised in the effects step of a frame (see <see cref="VideoSystem"/>), at most once each
/// per change: <see cref="Prepared"/> once per opening, <see cref="LoopPointReached"/> each time the end is reached
/// (also when looping), <see cref="ErrorReceived"/> once per failed opening. Video runs on real time. Disabling the
/// player or its object stops it; <see cref="PlayOnAwake"/> plays it again when enabled.</remarks>
public sealed class VideoPlayer : Component
{
    internal int PollSlot = -1;
    private VideoClip? _clip;
    private string? _url;
    private bool _looping;
    private float _speed = 1f;
    private int _id = -1;
    private bool _open;
    private bool _preparedRaised;
    private bool _errorRaised;
    private int _loopPointsSeen;

    public VideoSource Source { get; set; }

    /// <summary>The clip to play; setting it selects <see cref="VideoSource.Clip"/> and closes what is open.</summary>
    public VideoClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value) && Source == VideoSource.Clip) return;
            Stop();
            _clip = value;
            Source = VideoSource.Clip;
        }
    }

    /// <summary>The address to play; setting it selects <see cref="VideoSource.Url"/> and closes what is open.</summary>
    public string? Url
    {
        get => _url;
        set
        {
            if (_url == value && Source == VideoSource.Url) return;
            Stop();
            _url = value;
            Source = VideoSource.Url;
        }
    }

    public bool IsLooping
    {
        get => _looping;
        set { _looping = value; PushParameters(); }
    }

    /// <summary>Rate of playback (1 is normal); 0 or more.</summary>
    public float PlaybackSpeed
    {
        get => _speed;
        set { _speed = MathF.Max(0f, value); PushParameters(); }
    }

    public bool PlayOnAwake { get; set; } = true;

    public bool IsPrepared => Status.Prepared;
    public bool IsPlaying => Status.Playing;

    /// <summary>Seconds into the current pass.</summary>
    public double Time => Status.Time;

    /// <summary>Seconds of one pass (0 until prepared).</summary>
    public double Length => Status.Length;

    public event Action<VideoPlayer>? Prepared;
    public event Action<VideoPlayer>? LoopPointReached;
    public event Action<VideoPlayer, string>? ErrorReceived;

    private VideoStatus Status => _open ? System.Backend.GetStatus(_id) : default;

    private VideoSystem System => VideoSystem.Of(Runtime);

    /// <summary>Opens the video without playing it; <see cref="Prepared"/> follows when it is ready.</summary>
    public void Prepare()
    {
        if (_open) return;
        if (!IsActiveAndEnabled)
        {
            Runtime.Log.Warning($"Can not prepare a disabled video player ('{SceneObject.Name}')");
            return;
        }
        var system = System;
        if (_id < 0) _id = system.AllocateId();
        _preparedRaised = false;
        _errorRaised = false;
        _loopPointsSeen = 0;
        system.Backend.Open(_id, Source == VideoSource.Clip ? _clip : null, Source == VideoSource.Url ? _url : null);
        _open = true;
        system.Track(this);
    }

    /// <summary>Plays from where the video is (its start when newly opened), preparing it first if needed.</summary>
    public void Play()
    {
        Prepare();
        if (!_open) return;
        System.Backend.Play(_id, _looping, _speed);
    }

    public void Pause()
    {
        if (_open) System.Backend.Pause(_id);
    }

    /// <summary>Stops and closes the video; the next <see cref="Play"/> opens it again from the start.</summary>
    public void Stop()
    {
        if (!_open) return;
        _open = false;
        var system = System;
        system.Backend.Release(_id);
        system.Untrack(this);
    }

    internal void Poll()
    {
        if (!_open) return;
        var status = System.Backend.GetStatus(_id);
        if (status.Error is not null)
        {
            if (_errorRaised) return;
            _errorRaised = true;
            ErrorReceived?.Invoke(this, status.Error);
            return;
        }
        if (status.Prepared && !_preparedRaised)
        {
            _preparedRaised = true;
            Prepared?.Invoke(this);
            if (!_open) return;
        }
        // One event per pass, also when a long frame passed the end more than once.
        while (_open && _loopPointsSeen < status.LoopPoints)
        {
            _loopPointsSeen++;
            LoopPointReached?.Invoke(this);
        }
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && (Source == VideoSource.Clip ? _clip is not null : !string.IsNullOrEmpty(_url))) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        Stop();
        if (_id >= 0) System.FreeId(_id);
        _id = -1;
    }

    private void PushParameters()
    {
        if (_open) System.Backend.SetParameters(_id, _looping, _speed);
    }
}
