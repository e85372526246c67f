namespace Flagfall.Engine;

/// <summary>A runtime's audio: the backend its sources play through, and the voice ids handed to them.</summary>
/// <remarks>Created on first use with the silent backend; the host sets <see cref="Backend"/> at boot, before
/// anything plays (voices already playing stay with the old backend). The backend's <c>Update</c> runs in the
/// effects step of each frame with the frame's real delta.</remarks>
public sealed class AudioSystem : IFrameSystem
{
    private readonly Stack<int> _freeVoices = new();
    private int _nextVoice;

    private AudioSystem(Runtime runtime)
    {
        Backend = new SilentAudioBackend(() => runtime.Time.RealtimeSinceStartup);
        runtime.AddSystem(FrameSystemOrder.Effects, this);
    }

    /// <summary>The audio system of <paramref name="runtime"/>.</summary>
    public static AudioSystem Of(Runtime runtime) => runtime.GetService(static rt => new AudioSystem(rt));

    public IAudioBackend Backend { get; set; }

    /// <summary>The backend as the silent one, or none when the host installed another.</summary>
    public SilentAudioBackend? Silent => Backend as SilentAudioBackend;

    internal int AllocateVoice() => _freeVoices.Count > 0 ? _freeVoices.Pop() : _nextVoice++;

    internal void ReleaseVoice(int voice)
    {
        Backend.Release(voice);
        _freeVoices.Push(voice);
    }

    void IFrameSystem.Tick(Runtime runtime) => Backend.Update(runtime.Time.UnscaledDeltaTime);
}
