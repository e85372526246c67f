using Raylib_cs;

namespace Flagfall.Engine.Desktop;

/// <summary>raylib's key codes to the engine's keys.</summary>
internal static class KeyMap
{
    public static Key From(KeyboardKey key) => key switch
    {
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.P => Key.P,
        KeyboardKey.R => Key.R,
        KeyboardKey.M => Key.M,
        KeyboardKey.F11 => Key.F11,
        _ => Key.None,
    };
}
