namespace Flagfall.Engine;

/// <summary>The keyboard keys the engine passes on to the game.</summary>
public enum Key
{
    None = 0,
    Escape,
    Space,
    Enter,
    P,
    R,
    M,
    F11,
}
