namespace Flagfall.Engine;

/// <summary>Which clock an animator advances by.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time: slowed and frozen with the time scale.</summary>
    Normal = 0,
    /// <summary>Real time: plays on while the time scale is 0 (menus and popups over a paused game).</summary>
    UnscaledTime = 1,
}
