using System.Numerics;

namespace Flagfall.Engine;

/// <summary>Conversions between the screen's pixel space (origin top left, y down: the pointer's) and the UI world
/// space (origin bottom left, y up: where screen-space canvases place their objects).</summary>
public static class UIScreen
{
    public static Vector2 ToWorld(Runtime runtime, Vector2 screenPoint) => new(screenPoint.X, runtime.Screen.Height - screenPoint.Y);

    public static Vector2 ToScreen(Runtime runtime, Vector2 worldPoint) => new(worldPoint.X, runtime.Screen.Height - worldPoint.Y);
}
