namespace Flagfall.Engine;

/// <summary>How a looping tween plays its next loop.</summary>
public enum LoopType
{
    /// <summary>Each loop plays from the start again.</summary>
    Restart,
    /// <summary>Every second loop plays backwards, so the tween goes out and back.</summary>
    Yoyo,
    /// <summary>Each loop continues from where the previous one ended (single tweens only).</summary>
    Incremental,
}
