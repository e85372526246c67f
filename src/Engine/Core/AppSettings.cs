namespace Flagfall.Engine;

/// <summary>Frame pacing and input mode the game asks of the host.</summary>
public sealed class AppSettings
{
    /// <summary>Frames per second the host paces to; -1 lets the host choose (60 on the desktop).</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>0 turns vertical sync off; 1 or more waits that many vertical blanks per frame.</summary>
    public int VSyncCount { get; set; } = 1;

    /// <summary>False keeps input to one pointer (the primary button of the mouse).</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>True while nothing on screen moves but ambient decoration (the game sets it each frame); the host may
    /// then draw less often, the game still stepping at its own rate.</summary>
    public bool ScreenStill { get; set; }

    /// <summary>True once the game asked the app to quit; the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}
