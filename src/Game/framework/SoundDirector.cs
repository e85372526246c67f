using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>What the game plays and how it is mixed: effects with a few voices each, a little pitch variation and a
/// shared headroom so that many at once never add up past full scale; two music loops crossfaded at scene changes and
/// ducked under victory and defeat; the player's music and effects volumes and mute, kept in the store.</summary>
/// <remarks>
/// <para>Lives on "@Music", made by the sound manager beside "@Sound", with two music sources of its own, so one track
/// can fade out while the next fades in. The data layer's sound switch (<c>UseSound</c>) stays the master gate: nothing
/// starts while it is off and the music is silent; the mute of the settings sets it. Effects go through the sound
/// manager's effect source.</para>
/// <para>Mixing: every clip peaks at <see cref="ClipPeak"/>, so the loudest the mix can be is the music's level plus the
/// sum of the effect voices' levels times that peak. A new effect is played only into the headroom left under full
/// scale: quieter when little is left, not at all when almost nothing is. Time here is real time; the game's time
/// scale does not slow sound. Main thread only; playing an effect allocates nothing.</para>
/// </remarks>
public sealed class SoundDirector : Behaviour
{
    public const string MusicVolumeKey = "MusicVolume";
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string MutedKey = "SoundMuted";

    public const float DefaultMusicVolume = 0.5f;
    public const float DefaultEffectsVolume = 0.8f;

    /// <summary>The loudest sample of every clip the game makes.</summary>
    public const float ClipPeak = 0.9f;

    /// <summary>The loudest sample of the music loops.</summary>
    public const float MusicPeak = 0.8f;

    public const float CrossfadeSeconds = 1.5f;

    /// <summary>The music's level while victory or defeat plays.</summary>
    public const float DuckLevel = 0.25f;

    /// <summary>Whoever makes the clips for a runtime (the content registers it); run once, when sound is first wanted.</summary>
    public static readonly RuntimeSlot<Action<Runtime>?> ClipMaker = new();

    /// <summary>True lets the game start with sound as the player last left it (the desktop app sets it); otherwise the
    /// data layer's sound switch starts off as it always has.</summary>
    public static readonly RuntimeSlot<bool> SoundOnAtStart = new();

    private static readonly string[] _effectClipNames = Enum.GetNames<SoundEffect>().Select(n => "sfx_" + n).ToArray();
    private static readonly string[] _musicClipNames = Enum.GetNames<MusicTrack>().Select(n => "music_" + n).ToArray();

    /// <summary>Per effect: level, voices at once, least seconds between two starts, pitch spread (±), ducks the music.</summary>
    private static readonly (float Gain, int Voices, float MinGap, float Pitch, bool Ducks)[] _rules =
    [
        (0.55f, 2, 0.08f, 0.05f, false), // Send
        (0.2f, 3, 0.05f, 0.08f, false),  // ClashBlade
        (0.2f, 3, 0.05f, 0.08f, false),  // ClashSpear
        (0.2f, 3, 0.05f, 0.08f, false),  // ClashBow
        (0.6f, 2, 0.1f, 0.02f, false),   // CaptureOurs
        (0.6f, 2, 0.1f, 0.02f, false),   // CaptureLost
        (0.85f, 1, 1f, 0f, true),        // Victory
        (0.85f, 1, 1f, 0f, true),        // Defeat
        (0.5f, 1, 0.2f, 0.03f, false),   // Coins
        (0.5f, 2, 0.03f, 0.04f, false),  // Click
        (0.45f, 2, 0.05f, 0.03f, false), // PopupOpen
        (0.35f, 2, 0.02f, 0.02f, false), // RouletteTick
        (0.6f, 1, 0.1f, 0f, false),      // RouletteStop
    ];

    private const int MaxVoicesPerEffect = 3;

    /// <summary>Seconds per block of a clip's loudness envelope.</summary>
    private const float EnvelopeBlock = 0.01f;

    private readonly double[] _voiceEnds = new double[_rules.Length * MaxVoicesPerEffect];
    private readonly double[] _voiceStarts = new double[_rules.Length * MaxVoicesPerEffect];
    private readonly float[] _voicePitches = new float[_rules.Length * MaxVoicesPerEffect];
    private readonly float[] _voiceLevels = new float[_rules.Length * MaxVoicesPerEffect];
    // Per effect: for each block of its clip, the loudest sample from there to the end, as a share of the clip's peak.
    private readonly float[]?[] _envelopes = new float[]?[_rules.Length];
    private readonly double[] _lastStart = new double[_rules.Length];
    private readonly AudioClip?[] _effectClips = new AudioClip?[_rules.Length];
    private readonly AudioClip?[] _musicClips = new AudioClip?[_musicClipNames.Length];
    private readonly Random _random = new(20_261_225);
    private readonly AudioSource?[] _music = new AudioSource?[2];
    private readonly float[] _fade = new float[2];
    private readonly MusicTrack[] _musicOn = new MusicTrack[2];
    private int _current;
    private MusicTrack _wanted;
    private float _musicVolume = DefaultMusicVolume;
    private float _effectsVolume = DefaultEffectsVolume;
    private bool _muted;
    private bool _clipsAsked;
    private double _duckUntil = double.NegativeInfinity;
    private float _duck = 1f;

    /// <summary>The asset name of an effect's clip.</summary>
    public static string ClipName(SoundEffect effect) => _effectClipNames[(int)effect];

    /// <summary>The asset name of a music loop's clip.</summary>
    public static string ClipName(MusicTrack track) => _musicClipNames[(int)track];

    /// <summary>Music volume, 0..1, kept in the store.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = Math.Clamp(value, 0f, 1f);
            Save(s => s.SetFloat(MusicVolumeKey, _musicVolume));
            ApplyMusicLevels();
        }
    }

    /// <summary>Effects volume, 0..1, kept in the store.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set
        {
            _effectsVolume = Math.Clamp(value, 0f, 1f);
            Save(s => s.SetFloat(EffectsVolumeKey, _effectsVolume));
        }
    }

    /// <summary>All sound off, kept in the store; it sets the data layer's sound switch.</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            Save(s => s.SetInt(MutedKey, value ? 1 : 0));
            Managers.Switches.UseSound = !value;
            ApplyMusicLevels();
        }
    }

    /// <summary>The track asked for last (it may still be fading in).</summary>
    public MusicTrack Music => _wanted;

    /// <summary>The music's level now, 0..1 (fades, ducking, volume and the sound switch included).</summary>
    public float MusicLevel
    {
        get
        {
            if (!Managers.Switches.UseSound) return 0f;
            var level = 0f;
            for (var i = 0; i < 2; i++) level += _fade[i];
            return MathF.Min(1f, level) * _musicVolume * _duck;
        }
    }

    /// <summary>The most the effect voices sounding now can still add up to: each voice's level times the loudest part
    /// of its clip still to come (a decaying clash soon takes little).</summary>
    public float EffectsLevel
    {
        get
        {
            var now = Time.RealtimeSinceStartup;
            var sum = 0f;
            for (var i = 0; i < _voiceEnds.Length; i++)
            {
                if (_voiceEnds[i] <= now) continue;
                var envelope = _envelopes[i / MaxVoicesPerEffect];
                var share = 1f;
                if (envelope is not null)
                {
                    var block = (int)((now - _voiceStarts[i]) * _voicePitches[i] / EnvelopeBlock);
                    share = block < envelope.Length ? envelope[Math.Max(0, block)] : 0f;
                }
                sum += _voiceLevels[i] * share;
            }
            return sum;
        }
    }

    protected override void Awake()
    {
        var store = Runtime.Store;
        _musicVolume = Math.Clamp(Finite(store.GetFloat(MusicVolumeKey, DefaultMusicVolume), DefaultMusicVolume), 0f, 1f);
        _effectsVolume = Math.Clamp(Finite(store.GetFloat(EffectsVolumeKey, DefaultEffectsVolume), DefaultEffectsVolume), 0f, 1f);
        _muted = store.GetInt(MutedKey, 0) != 0;
        Array.Fill(_lastStart, double.NegativeInfinity);
        for (var i = 0; i < 2; i++)
        {
            var go = new SceneObject(Runtime, i == 0 ? "MusicA" : "MusicB");
            go.Transform.SetParent(Transform);
            var source = go.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.Loop = true;
            source.Volume = 0f;
            _music[i] = source;
        }
    }

    protected override void Start()
    {
        if (SoundOnAtStart.Get(Runtime)) Managers.Switches.UseSound = !_muted;
    }

    /// <summary>Plays <paramref name="effect"/> if the sound is on, a voice of it is free and the mix has room.</summary>
    public void Play(SoundEffect effect)
    {
        if (!Managers.Switches.UseSound || _effectsVolume <= 0f) return;
        var clip = EffectClip(effect);
        if (clip is null) return;
        var e = (int)effect;
        var rule = _rules[e];
        var now = Time.RealtimeSinceStartup;
        if (now - _lastStart[e] < rule.MinGap) return;

        var slot = -1;
        var first = e * MaxVoicesPerEffect;
        for (var v = first; v < first + rule.Voices; v++)
            if (_voiceEnds[v] <= now) { slot = v; break; }
        if (slot < 0) return;

        var level = rule.Gain * _effectsVolume;
        var duckTarget = rule.Ducks ? DuckLevel : TargetDuck(now);
        // Music at its level after any duck this effect brings, then what the sounding effects already take.
        var music = MathF.Min(MusicLevelNow(), MusicPeak * _musicVolume * duckTarget);
        var room = (1f - music) / ClipPeak - EffectsLevel;
        if (room < level * 0.4f) return;
        level = MathF.Min(level, room);

        var pitch = 1f + rule.Pitch * (2f * (float)_random.NextDouble() - 1f);
        _lastStart[e] = now;
        _voiceEnds[slot] = now + clip.Length / pitch;
        _voiceStarts[slot] = now;
        _voicePitches[slot] = pitch;
        _voiceLevels[slot] = level;
        if (rule.Ducks)
        {
            _duckUntil = now + clip.Length;
            _duck = MathF.Min(_duck, DuckLevel);
            ApplyMusicLevels();
        }
        var source = Managers.Sound.GetSource(Define.Sound.Effect);
        if (source is not null) source.Pitch = pitch;
        Managers.Sound.Play(clip, Define.Sound.Effect, level);
    }

    /// <summary>Fades the music over to <paramref name="track"/> (none fades it out).</summary>
    public void PlayMusic(MusicTrack track)
    {
        if (_wanted == track) return;
        _wanted = track;
        StartWantedTrack();
    }

    /// <summary>Stops the music at once; the next <see cref="PlayMusic"/> starts afresh.</summary>
    public void StopMusic()
    {
        _wanted = MusicTrack.None;
        for (var i = 0; i < 2; i++)
        {
            _fade[i] = 0f;
            _musicOn[i] = MusicTrack.None;
            _music[i]?.Stop();
        }
    }

    protected override void Update()
    {
        if (Managers.Switches.UseSound && !_clipsAsked)
        {
            _clipsAsked = true;
            ClipMaker.Get(Runtime)?.Invoke(Runtime);
        }
        if (_wanted != MusicTrack.None && _musicOn[_current] != _wanted) StartWantedTrack();

        var dt = Time.UnscaledDeltaTime;
        var step = dt / CrossfadeSeconds;
        for (var i = 0; i < 2; i++)
        {
            var playing = i == _current && _wanted != MusicTrack.None && _musicOn[i] == _wanted;
            var target = playing ? 1f : 0f;
            _fade[i] = target > _fade[i] ? MathF.Min(target, _fade[i] + step) : MathF.Max(target, _fade[i] - step);
            if (_fade[i] <= 0f && _musicOn[i] != MusicTrack.None && !playing)
            {
                _music[i]?.Stop();
                _musicOn[i] = MusicTrack.None;
            }
        }
        var duckTarget = TargetDuck(Time.RealtimeSinceStartup);
        _duck = duckTarget < _duck ? duckTarget : MathF.Min(duckTarget, _duck + dt / 0.8f);
        ApplyMusicLevels();
    }

    private void StartWantedTrack()
    {
        if (_wanted == MusicTrack.None) return; // what plays fades out
        var clip = MusicClip(_wanted);
        if (clip is null) return; // not made yet: Update tries again
        var next = _musicOn[_current] == MusicTrack.None && _fade[_current] <= 0f ? _current : 1 - _current;
        var source = _music[next];
        if (source is null) return;
        source.Clip = clip;
        source.Volume = 0f;
        source.Play();
        _musicOn[next] = _wanted;
        _current = next;
    }

    private float TargetDuck(double now) => now < _duckUntil ? DuckLevel : 1f;

    private float MusicLevelNow() => MusicPeak * MusicLevel;

    private void ApplyMusicLevels()
    {
        var on = Managers.Switches.UseSound;
        for (var i = 0; i < 2; i++)
        {
            var source = _music[i];
            if (source is null) continue;
            source.Mute = !on;
            source.Volume = _fade[i] * _musicVolume * _duck;
        }
    }

    private AudioClip? EffectClip(SoundEffect effect)
    {
        var e = (int)effect;
        if (_effectClips[e] is { } clip) return clip;
        var assets = Assets.Of(Runtime);
        if (!assets.Contains(_effectClipNames[e])) return null;
        clip = _effectClips[e] = assets.Load<AudioClip>(_effectClipNames[e]);
        if (clip?.Samples is { } samples) _envelopes[e] = Envelope(samples, clip.SampleRate * clip.Channels);
        return clip;
    }

    private static float[] Envelope(float[] samples, int samplesPerSecond)
    {
        var per = Math.Max(1, (int)(samplesPerSecond * EnvelopeBlock));
        var blocks = (samples.Length + per - 1) / per;
        var envelope = new float[blocks];
        var loudest = 0f;
        for (var b = blocks - 1; b >= 0; b--)
        {
            for (var i = b * per; i < Math.Min(samples.Length, (b + 1) * per); i++) loudest = MathF.Max(loudest, MathF.Abs(samples[i]));
            envelope[b] = MathF.Min(1f, loudest / ClipPeak);
        }
        return envelope;
    }

    private AudioClip? MusicClip(MusicTrack track)
    {
        var t = (int)track;
        if (_musicClips[t] is { } clip) return clip;
        var assets = Assets.Of(Runtime);
        if (!assets.Contains(_musicClipNames[t])) return null;
        return _musicClips[t] = assets.Load<AudioClip>(_musicClipNames[t]);
    }

    private void Save(Action<IKeyValueStore> write)
    {
        var store = Runtime.Store;
        write(store);
        store.Flush();
    }

    private static float Finite(float value, float fallback) => float.IsFinite(value) ? value : fallback;
}
