using System.Numerics;

namespace Flagfall.Engine.Desktop;

/// <summary>Fits the game's fixed-aspect view inside a window of any size, centred, with bars on the two spare sides.</summary>
/// <remarks>The view is drawn at the window's own pixel density (one view pixel is one window pixel), so text and sprites
/// stay sharp at every window size; only the view's size in pixels changes.</remarks>
public static class Letterbox
{
    /// <summary>The largest rectangle of aspect <paramref name="aspectWidth"/>:<paramref name="aspectHeight"/> centred in the window.</summary>
    public static ViewRect Fit(int windowWidth, int windowHeight, int aspectWidth = 9, int aspectHeight = 16)
    {
        if (aspectWidth <= 0 || aspectHeight <= 0) throw new ArgumentOutOfRangeException(nameof(aspectWidth), "aspect must be positive");
        if (windowWidth <= 0 || windowHeight <= 0) return new ViewRect(0, 0, 0, 0);

        int width, height;
        if ((long)windowWidth * aspectHeight <= (long)windowHeight * aspectWidth)
        {
            // Narrower than the view: full width, bars above and below.
            width = windowWidth;
            height = Math.Min(windowHeight, (int)Math.Round((double)windowWidth * aspectHeight / aspectWidth, MidpointRounding.AwayFromZero));
        }
        else
        {
            height = windowHeight;
            width = Math.Min(windowWidth, (int)Math.Round((double)windowHeight * aspectWidth / aspectHeight, MidpointRounding.AwayFromZero));
        }
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        return new ViewRect((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }

    /// <summary>A window position in the view's pixels (outside the view it lies beyond 0..size).</summary>
    public static Vector2 WindowToView(ViewRect view, Vector2 windowPosition) => windowPosition - new Vector2(view.X, view.Y);
}
