using Raylib_cs;

namespace Flagfall.Engine.Desktop;

/// <summary>A small window that tells the player something before the program ends (why it cannot start), with an OK
/// button; it closes on OK, Enter, Esc, the window's close button, or by itself after a while.</summary>
public static class MessageWindow
{
    /// <summary>What to tell on stderr when <see cref="Show"/> could not open its window.</summary>
    public const string NotShown = "(no window could be opened to say so)";

    /// <summary>Shows <paramref name="message"/> under <paramref name="title"/>; false when there is no display to show it
    /// on, or the window did not open there.</summary>
    public static bool Show(string title, string message, double closeAfterSeconds = 30)
    {
        if (!DisplayProbe.HasDisplay()) return false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(560, 220, title);
        if (!Raylib.IsWindowReady())
        {
            Raylib.CloseWindow();
            return false;
        }
        NativeLibraryPin.KeepLoaded();
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(30);
            var lines = message.Split('\n');
            var button = new Rectangle(560 / 2 - 60, 220 - 64, 120, 44);
            var until = Raylib.GetTime() + closeAfterSeconds;
            while (!Raylib.WindowShouldClose() && Raylib.GetTime() < until)
            {
                var mouse = Raylib.GetMousePosition();
                var over = Raylib.CheckCollisionPointRec(mouse, button);
                Raylib.SetMouseCursor(over ? MouseCursor.PointingHand : MouseCursor.Default);
                if (over && Raylib.IsMouseButtonReleased(MouseButton.Left)) break;
                // The queue keeps a press that came and went within one frame.
                var done = false;
                KeyboardKey key;
                while ((key = (KeyboardKey)Raylib.GetKeyPressed()) != KeyboardKey.Null)
                    done |= key is KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Escape;
                if (done) break;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(255, 248, 236, 255));
                for (var i = 0; i < lines.Length; i++)
                    Raylib.DrawText(lines[i], 24, 28 + i * 30, 20, new Raylib_cs.Color(43, 58, 85, 255));
                Raylib.DrawRectangleRounded(button, 0.5f, 8, over ? new Raylib_cs.Color(30, 110, 50, 255) : new Raylib_cs.Color(36, 128, 60, 255));
                var w = Raylib.MeasureText("OK", 22);
                Raylib.DrawText("OK", (int)(button.X + (button.Width - w) / 2), (int)button.Y + 11, 22, Raylib_cs.Color.White);
                Raylib.EndDrawing();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return true;
    }
}
