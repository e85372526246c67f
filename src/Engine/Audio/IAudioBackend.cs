namespace Flagfall.Engine;

/// <summary>What audio sources call to make sound; the host supplies one per platform, the headless one is silent.</summary>
/// <remarks>
/// <para>Everything is called on the main thread. A voice is a small non-negative id the engine hands out, one per
/// audio source; it plays one clip at a time and is given back with <see cref="Release"/> (the id may then be reused).
/// One-shots belong to no voice: they play to their end, overlapping each other.</para>
/// <para><see cref="Update"/> runs once per frame in the effects step, for backends that feed streams.</para>
/// </remarks>
public interface IAudioBackend
{
    /// <summary>Makes a clip ready to play (decode or open it); called before each play, so it must be cheap once loaded.</summary>
    void LoadClip(AudioClip clip);

    /// <summary>Plays <paramref name="clip"/> on a voice from its start, replacing whatever that voice played.</summary>
    void Play(int voice, AudioClip clip, bool loop, float volume, float pitch);

    /// <summary>Changes a voice's settings while it plays (or is paused).</summary>
    void SetParameters(int voice, bool loop, float volume, float pitch);

    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);

    /// <summary>True while the voice sounds: false when stopped, paused or past the end of a clip that does not loop.</summary>
    bool IsPlaying(int voice);

    /// <summary>Seconds into the clip of the voice (within one pass for a looping clip); 0 when stopped.</summary>
    float GetTime(int voice);

    /// <summary>Plays a clip once on its own, at this volume and pitch.</summary>
    void PlayOneShot(AudioClip clip, float volume, float pitch);

    /// <summary>Stops the voice and forgets it.</summary>
    void Release(int voice);

    void Update(float realDeltaSeconds);
}
