using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Music and effects by asset name on the persistent "@Sound" object, silent while the player's sound is off.</summary>
/// <remarks>One looping music source and one effect source whose one-shots overlap. Effect clips are cached by name
/// (a missing one stays cached as missing); music clips go through the resource cache each time.</remarks>
public sealed class SoundManager
{
    private readonly AudioSource?[] _audioSources = new AudioSource?[(int)Define.Sound.MaxCount];
    private readonly Dictionary<string, AudioClip?> _audioClips = new(StringComparer.Ordinal);

    public AudioSource? GetSource(Define.Sound type) => _audioSources[(int)type];

    /// <summary>What the game plays and how it is mixed (effects, music, the player's volumes); none before <see cref="Init"/>.</summary>
    public SoundDirector? Director { get; private set; }

    public void Init()
    {
        var root = new SceneObject(Engine.Runtime.Current, "@Sound");
        root.KeepAcrossLoads();
        var names = Enum.GetNames<Define.Sound>();
        for (var i = 0; i < names.Length - 1; i++)
        {
            var channel = new SceneObject(root.Runtime, names[i]);
            var source = channel.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            _audioSources[i] = source;
            channel.Transform.SetParent(root.Transform);
        }
        _audioSources[(int)Define.Sound.Bgm]!.Loop = true;
        // The director's own music sources live apart, so "@Sound" holds exactly its two channels.
        var director = new SceneObject(root.Runtime, "@Music");
        director.KeepAcrossLoads();
        Director = director.AddComponent<SoundDirector>();
    }

    public void Play(string path, Define.Sound type = Define.Sound.Effect, float volume = 1f)
    {
        if (!Managers.Switches.UseSound) return;
        Play(GetOrAddAudioClip(path, type), type, volume);
    }

    public void Play(AudioClip? audioClip, Define.Sound type = Define.Sound.Effect, float volume = 1f)
    {
        if (!Managers.Switches.UseSound || audioClip is null) return;
        if (type == Define.Sound.Bgm)
        {
            var music = _audioSources[(int)Define.Sound.Bgm];
            if (music is null) return;
            if (music.IsPlaying) music.Stop();
            music.Volume = volume;
            music.Clip = audioClip;
            music.Play();
            return;
        }
        var effect = _audioSources[(int)Define.Sound.Effect];
        if (effect is null) return;
        effect.Volume = volume;
        effect.PlayOneShot(audioClip);
    }

    private AudioClip? GetOrAddAudioClip(string path, Define.Sound type = Define.Sound.Effect)
    {
        AudioClip? clip;
        if (type == Define.Sound.Bgm) clip = Managers.Resource.Load<AudioClip>(path);
        else if (!_audioClips.TryGetValue(path, out clip))
        {
            clip = Managers.Resource.Load<AudioClip>(path);
            _audioClips.Add(path, clip);
        }
        if (clip is null) Engine.Runtime.Current.Log.Info("AudioClip Missing ! " + path);
        return clip;
    }

    /// <summary>Stops both sources and forgets their clips and the effect cache; called before a scene change.</summary>
    public void Clear()
    {
        foreach (var source in _audioSources)
        {
            if (!source.Exists()) continue;
            source!.Clip = null;
            source.Stop();
        }
        _audioClips.Clear();
        if (Director.Exists()) Director!.StopMusic();
    }
}
