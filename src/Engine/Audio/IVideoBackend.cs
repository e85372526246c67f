namespace Flagfall.Engine;

/// <summary>What video players call to open, play and time videos; polled once per frame for their status.</summary>
/// <remarks>Main thread only. A player id is handed out by the engine, one per video player, and given back to
/// the engine when the player is destroyed. The engine raises the players' events from what <see cref="GetStatus"/> reports.</remarks>
public interface IVideoBackend
{
    /// <summary>Starts opening a clip (or, with no clip, an address); the status says when it is prepared or failed.</summary>
    void Open(int player, VideoClip? clip, string? url);

    /// <summary>Runs the video from where it is (its start after <see cref="Open"/>), as soon as it is prepared.</summary>
    void Play(int player, bool loop, float speed);

    void Pause(int player);

    /// <summary>Changes looping and speed while the video is open.</summary>
    void SetParameters(int player, bool loop, float speed);

    VideoStatus GetStatus(int player);

    /// <summary>Closes the video and forgets its state; the same id may be opened again.</summary>
    void Release(int player);

    void Update(float realDeltaSeconds);
}
