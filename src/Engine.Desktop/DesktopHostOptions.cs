namespace Flagfall.Engine.Desktop;

/// <summary>How the desktop host opens its window and when it stops.</summary>
public sealed class DesktopHostOptions
{
    /// <summary>The window title; end-to-end tests find the window by it.</summary>
    public string Title { get; init; } = "Flagfall";

    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;

    /// <summary>The view's aspect, width to height; the view is letterboxed inside the window at this shape.</summary>
    public int AspectWidth { get; init; } = 9;
    public int AspectHeight { get; init; } = 16;

    /// <summary>Stop after this many frames; none runs until the window closes or the game quits.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Write a PNG of exactly the view to this path in the last frame (the frame limit; 60 frames if no
    /// limit is given); the folders on the way are created.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Called once in the last frame of a counted run, after it is drawn (and its screenshot written), while
    /// the game still shows that frame; none by default.</summary>
    public Action? LastFrameDrawn { get; init; }

    /// <summary>The frames run before a screenshot when no <see cref="MaxFrames"/> is given.</summary>
    public const int DefaultScreenshotFrames = 60;

    /// <summary>True lets raylib's F12 key write screenshotNNN.png files into the working folder (off by default).</summary>
    public bool F12Screenshots { get; init; }

    /// <summary>The folder holding the Lato fonts; none finds assets/fonts next to the program.</summary>
    public string? FontsDirectory { get; init; }

    /// <summary>Sprites baked into the atlas when the window opens, before the first frame.</summary>
    public IEnumerable<Sprite>? PreloadSprites { get; init; }

    /// <summary>True draws frames as fast as the machine allows, with no frame cap and no vertical sync whatever the
    /// runtime asks, and steps each frame by one paced frame's time (1/60 s at the desktop's rate) instead of the real
    /// time, so the game plays as it would at its frame rate, only faster (benchmarks measure whole frames this way).</summary>
    public bool Unpaced { get; init; }

    /// <summary>Called at the start of every frame, before the window's events and the step; none by default.</summary>
    /// <remarks>The time between two calls is one whole frame: events, step, drawing and the buffer swap.</remarks>
    public Action? FrameStarting { get; init; }

    /// <summary>Called at the end of every frame, once its buffer swap has returned; none by default.</summary>
    /// <remarks>From <see cref="FrameStarting"/> to this call is the frame's own work; the rest until the next frame
    /// starts is the rest the pacer chose.</remarks>
    public Action? FrameEnded { get; init; }

    /// <summary>True sizes the window to the largest 9:16 that fits the screen it opens on (instead of
    /// <see cref="WindowWidth"/> × <see cref="WindowHeight"/>), unless a remembered placement applies.</summary>
    public bool FitToScreen { get; init; }

    /// <summary>Where the window's size, place and fullscreen state are remembered; none remembers nothing. A
    /// remembered placement is used when it still fits a connected screen.</summary>
    public string? PlacementPath { get; init; }

    /// <summary>The window's icon, or none for the system's default.</summary>
    public PixelCanvas? Icon { get; init; }

    /// <summary>True (the default) feeds the mouse to the runtime's pointer every frame; false leaves the pointer to
    /// the program (a scripted player that feeds it from <see cref="FrameStarting"/>).</summary>
    public bool MousePointer { get; init; } = true;

    /// <summary>True opens an audio device and plays the runtime's audio through it (silent if there is none).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>The frame limit in effect: <see cref="MaxFrames"/>, or the screenshot default when only a screenshot is asked for.</summary>
    public int? EffectiveFrameLimit => MaxFrames ?? (ScreenshotPath is null ? null : DefaultScreenshotFrames);
}
