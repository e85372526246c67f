namespace Flagfall.App;

/// <summary>What the command line asked for.</summary>
public sealed record AppOptions
{
    public bool Headless { get; init; }
    /// <summary>Frames to run before exiting; none runs until the window closes.</summary>
    public int? Frames { get; init; }
    public required string DataDir { get; init; }
    public int? Seed { get; init; }
    /// <summary>Where to write a PNG of the last frame (with <see cref="Frames"/>), or none.</summary>
    public string? Screenshot { get; init; }
    /// <summary>F12 writes screenshotNNN.png into the working folder (for recording and end-to-end tests).</summary>
    public bool KeyScreenshots { get; init; }
    /// <summary>Open the engine showcase instead of the game.</summary>
    public bool Showcase { get; init; }
    /// <summary>A state of the game to open in for recording (see <c>CaptureDirector.Modes</c>), or none.</summary>
    public string? Capture { get; init; }

    /// <summary>In the window: where to write the laid-out rectangles of the view in the last frame (see
    /// <c>LayoutReport</c>), or none.</summary>
    public string? Layout { get; init; }
    /// <summary>Switch to the colour-blind team palette before the game starts (kept, as if chosen in the settings).</summary>
    public bool ColorBlind { get; init; }
    /// <summary>How the ad services behave: off, fill (default) or flaky.</summary>
    public AdsMode Ads { get; init; } = AdsMode.Fill;

    /// <summary>The window's size asked on the command line, or none (the window then fits the screen and remembers
    /// its place, unless frames are counted).</summary>
    public (int Width, int Height)? Window { get; init; }

    /// <summary>Frames rendered before a screenshot when the command line names none.</summary>
    public const int DefaultScreenshotFrames = 60;

    /// <summary>The user's local application-data folder + "flagfall".</summary>
    /// <exception cref="IOException">there is no home folder, or its application-data folder cannot be made.</exception>
    public static string DefaultDataDir
    {
        get
        {
            string appData;
            try { appData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException)
            {
                throw new IOException($"cannot make the folder for saved progress in the home folder {Environment.GetEnvironmentVariable("HOME")} ({e.Message}); start with --data-dir DIR", e);
            }
            // With no home folder at all the answer is empty, and a relative "flagfall" would land wherever the game was started.
            if (string.IsNullOrEmpty(appData) || !Path.IsPathRooted(appData))
                throw new IOException("there is no home folder to keep saved progress in (HOME is not set); start with --data-dir DIR");
            return Path.Combine(appData, "flagfall");
        }
    }
}
