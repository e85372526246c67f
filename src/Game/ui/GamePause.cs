using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Holds the battle still while something asks it to (the pause menu, the exit popup): the time scale is 0
/// while at least one holder remains and goes back to what it was when the last one lets go.</summary>
/// <remarks>Lives on the game screen. Others keep their own use of the time scale: a change someone else makes while
/// the game is held (the connection watch coming back online) is what the release restores. Main thread only.</remarks>
public sealed class GamePause : Behaviour
{
    private readonly List<object> _holders = new();
    private float _resumeScale = 1f;

    /// <summary>True while anything holds the game paused.</summary>
    public bool IsPaused => _holders.Count > 0;

    /// <summary>Pauses the game for <paramref name="holder"/> (once per holder).</summary>
    public void Hold(object holder)
    {
        if (_holders.Contains(holder)) return;
        if (_holders.Count == 0) _resumeScale = Time.TimeScale;
        _holders.Add(holder);
        Time.TimeScale = 0f;
    }

    /// <summary>Lets go of <paramref name="holder"/>'s pause; the game runs again when no holder is left.</summary>
    public void Release(object holder)
    {
        if (!_holders.Remove(holder) || _holders.Count > 0) return;
        Time.TimeScale = _resumeScale;
    }

    /// <summary>Lets go of every pause at once (the stage is being left).</summary>
    public void ReleaseAll()
    {
        if (_holders.Count == 0) return;
        _holders.Clear();
        Time.TimeScale = _resumeScale;
    }

    protected override void LateUpdate()
    {
        // Someone set the time scale while we hold the game: that becomes the value to come back to.
        if (_holders.Count == 0 || Time.TimeScale == 0f) return;
        _resumeScale = Time.TimeScale;
        Time.TimeScale = 0f;
    }

    protected override void OnDestroy() => ReleaseAll();
}
