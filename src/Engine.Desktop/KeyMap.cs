/*
 * Translates raylib key codes with one stateless switch, folding keypad Enter and keypad 1 to 4
 * into the same engine keys as their main-keyboard twins.
 */
using Raylib_cs;

namespace Flagfall.Engine.Desktop;

/// <summary>raylib's key codes to the engine's keys.</summary>
internal static class KeyMap
{
    /// <summary>
    /// A key without its own arm falls through to Key.None instead of throwing, so supporting
    /// another key means adding an arm here.
    /// </summary>
    public static Key From(KeyboardKey key) => key switch
    {
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.P => Key.P,
        KeyboardKey.R => Key.R,
        KeyboardKey.M => Key.M,
        KeyboardKey.F11 => Key.F11,
        KeyboardKey.One or KeyboardKey.Kp1 => Key.Digit1,
        KeyboardKey.Two or KeyboardKey.Kp2 => Key.Digit2,
        KeyboardKey.Three or KeyboardKey.Kp3 => Key.Digit3,
        KeyboardKey.Four or KeyboardKey.Kp4 => Key.Digit4,
        _ => Key.None,
    };
}
