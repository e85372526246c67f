namespace Flagfall.Engine.Desktop;

/// <summary>Where the window goes: the largest size of the game's shape that fits a screen's work area with a margin,
/// and whether a remembered place still fits one of the connected screens.</summary>
/// <remarks>raylib tells a screen's size but not its work area, so the work area is taken as the screen less
/// <see cref="PanelReserve"/> pixels of panels or task bar; the window's own title bar is kept inside it too.</remarks>
public static class WindowFit
{
    public const int PanelReserve = 48;
    public const int TitleBar = 32;
    public const int Margin = 24;

    /// <summary>The largest window of <paramref name="aspectW"/>:<paramref name="aspectH"/> on a screen of the given size.</summary>
    public static (int Width, int Height) Largest(int screenW, int screenH, int aspectW, int aspectH)
    {
        var availW = Math.Max(1, screenW - 2 * Margin);
        var availH = Math.Max(1, screenH - PanelReserve - TitleBar - 2 * Margin);
        var height = Math.Min(availH, availW * aspectH / aspectW);
        var width = height * aspectW / aspectH;
        return (Math.Max(aspectW, width), Math.Max(aspectH, height));
    }

    /// <summary>The index of the first screen that holds the whole window (its drawing area, at its place), or -1 when
    /// none does.</summary>
    public static int ScreenHolding(int x, int y, int width, int height, IReadOnlyList<(int X, int Y, int Width, int Height)> screens)
    {
        if (width <= 0 || height <= 0) return -1;
        for (var i = 0; i < screens.Count; i++)
        {
            var s = screens[i];
            if (x >= s.X && y >= s.Y && x + width <= s.X + s.Width && y + height <= s.Y + s.Height) return i;
        }
        return -1;
    }
}
