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
    /// <summary>The digit keys 1 to 4 of the top row or the keypad.</summary>
    Digit1,
    Digit2,
    Digit3,
    Digit4,
}
