/*
 * Builds the replay subcommand and carries it out. The action in Create checks the options, reads
 * the file through TryRead, prints a heading about the recording, then plays it headless or
 * through PlayInWindow. Both ways hand a ReplayDriver to Report, which prints the end reached and
 * turns the comparison with the recording into an exit code. A window run stopped before the stage
 * ends skips Report and has no verdict.
 */
using System.CommandLine;
using Flagfall.Engine;
using Flagfall.Engine.Desktop;
using Flagfall.Game;

namespace Flagfall.App;

/// <summary>The <c>replay FILE</c> subcommand: plays a recorded stage back, in the window or headless, and prints
/// where it ended (result, frame, every camp's team and count) and whether that is where the recording ended.</summary>
/// <remarks>Exit code 0 when the stage ended as recorded, 1 when it did not, 2 for a file that cannot be read or is
/// not a replay (the message says why) or a bad command line.</remarks>
public static class ReplayCommand
{
    /// <summary>Real seconds the window stays on the end of the stage before it closes.</summary>
    public const double EndSeconds = 3;

    /// <summary>Builds the subcommand; its action prints to <paramref name="output"/> and <paramref name="error"/>.</summary>
    public static Command Create(TextWriter output, TextWriter error)
    {
        var file = new Argument<string>("FILE") { Description = "The replay to play (the game keeps the last twenty in the data folder's replays folder)." };
        var headless = new Option<bool>("--headless") { Description = "Play without a window, at full speed on the virtual clock." };
        var frames = new Option<int?>("--frames") { Description = "In the window: stop after this many frames (with --screenshot: the picture's frame)." };
        var screenshot = new Option<string?>("--screenshot") { Description = "In the window: write a PNG of the view when it stops to this file." };
        var window = new Option<string?>("--window") { Description = "In the window: its size, WIDTHxHEIGHT (default 540x960)." };
        var command = new Command("replay", "Play a recorded stage back and print where it ended.") { file, headless, frames, screenshot, window };
        command.SetAction(parsed =>
        {
            // Options are checked before the file is opened, so a bad command line is refused
            // without reading anything or printing the heading.
            var path = parsed.GetValue(file)!;
            var count = parsed.GetValue(frames);
            var picture = parsed.GetValue(screenshot);
            var isHeadless = parsed.GetValue(headless);
            // A missing --frames is null, which does not match this pattern and passes; 0 and -5
            // are refused.
            if (count is <= 0) return Refuse(error, "--frames must be a positive number of frames.");
            if (isHeadless && (count is not null || picture is not null)) return Refuse(error, "--frames and --screenshot need the window; drop --headless.");
            var size = (Width: 540, Height: 960);
            // Without --window the parse is skipped and 540x960 stands. A failed parse may
            // overwrite size, but the action returns at once, so that value is not used.
            if (parsed.GetValue(window) is { } sizeText && !CommandLine.TryParseSize(sizeText, out size))
                return Refuse(error, $"--window takes a size like 540x960, not '{sizeText}'.");
            if (!TryRead(path, error, out var record)) return ExitCodes.Usage;
            output.WriteLine($"replay: {record.StageName} (level {record.Level}, seed {record.Seed}, {GameDifficulties.Label(record.Difficulty)}), " +
                $"{record.Orders.Count} orders, recorded {ReplayFormat.Word(record.End.Result)} at frame {record.End.Frame}");
            if (isHeadless) return Report(ReplayDriver.PlayHeadless(record), output);
            // Probed only on the window path, so a headless replay works on a machine without a
            // display.
            if (!DisplayProbe.HasDisplay())
            {
                error.WriteLine(HostResult.NoDisplayMessage);
                return ExitCodes.Usage;
            }
            return PlayInWindow(record, count, picture, size, output, error);
        });
        return command;
    }

    /// <summary>
    /// Shared ending for option errors: the reason, a pointer to the help, and exit code 2, so the
    /// action can return the result directly.
    /// </summary>
    private static int Refuse(TextWriter error, string message)
    {
        error.WriteLine(message);
        error.WriteLine("Try 'Flagfall replay --help'.");
        return ExitCodes.Usage;
    }

    /// <summary>
    /// Reads the record and turns expected failures into one line on the error writer. When it
    /// returns false, record is null despite its type, so the caller must leave without touching
    /// it. Exceptions not caught here go on to the caller.
    /// </summary>
    private static bool TryRead(string path, TextWriter error, out ReplayRecord record)
    {
        record = null!;
        try
        {
            // Thrown here to land in the first catch below, so a folder gets its own wording
            // instead of the system's message for opening one as a file.
            if (Directory.Exists(path)) throw new ReplayFormatException($"{path} is a folder, not a replay");
            record = ReplayFormat.Read(path);
            return true;
        }
        catch (ReplayFormatException e) { error.WriteLine($"replay: cannot play it: {e.Message}."); }
        catch (FileNotFoundException) { error.WriteLine($"replay: there is no file {path}."); }
        catch (DirectoryNotFoundException) { error.WriteLine($"replay: there is no file {path}."); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The two not-found exceptions derive from IOException, so their catches must stay
            // above this general one or their plainer message would be lost.
            error.WriteLine($"replay: cannot read {path}: {e.Message}");
        }
        return false;
    }

    /// <summary>
    /// Plays the record in a window and returns the exit code. The runtime is disposed on leaving,
    /// so Report has to run before this method returns.
    /// </summary>
    private static int PlayInWindow(ReplayRecord record, int? frames, string? screenshot, (int Width, int Height) size,
        TextWriter output, TextWriter error)
    {
        // The headless services are built from the recorded seed and reused here, random source
        // included. Only the clock and the haptics differ, so the window runs on real time while
        // random draws still start from the recording's seed.
        var headless = PlatformServices.Headless(record.Seed);
        var services = new PlatformServices
        {
            Log = headless.Log, Clock = new SystemClock(), Random = headless.Random, Reachability = headless.Reachability,
            Haptics = new CameraShakeHaptics(), Urls = headless.Urls, Preferences = headless.Preferences, App = headless.App,
        };
        using var runtime = new Runtime(new RuntimeOptions { Services = services, Store = ReplayDriver.StoreFor(record) });
        // Loading the font measurer is optional: if the fonts are missing, unreadable or
        // malformed, the replay goes on with the measurer the runtime already has.
        try { UIRegistry.Of(runtime).TextMeasurer = LatoTextMeasurer.Load(RaylibRenderer.FindFontsDirectory()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { }
        Publisher.PalloraSettings.Use(new Publisher.PalloraSettings());
        SoundDirector.SoundOnAtStart.Set(runtime, true);
        var driver = ReplayDriver.Boot(runtime, record);
        // Real time at which to close; null until the first frame that finds the driver done.
        double? closeAt = null;
        var host = new DesktopHost(runtime, new DesktopHostOptions
        {
            Title = "Flagfall replay",
            WindowWidth = size.Width,
            WindowHeight = size.Height,
            MousePointer = false,
            MaxFrames = frames,
            ScreenshotPath = screenshot is null ? null : Path.GetFullPath(screenshot),
            Icon = GameIcon.Paint(64),
            // The window stays on the end of the stage for a moment, then closes.
            FrameStarting = () =>
            {
                if (!driver.Done) return;
                var now = runtime.Time.RealtimeSinceStartup;
                // Set once and then kept, so later frames do not push the closing time on. If the
                // end is first seen at 12.0 s, the window closes on the first frame at or after
                // 15.0 s.
                closeAt ??= now + EndSeconds;
                if (now >= closeAt) runtime.App.Quit();
            },
        });
        var result = host.Run();
        if (result.Error is not null) error.WriteLine(result.Error);
        // The host can stop before the stage does, for example when --frames runs out. There is
        // then no end to compare, so the host's own exit code is returned. The frame is clamped so
        // that a negative one prints as 0.
        if (!driver.Done)
        {
            output.WriteLine($"stopped at frame {Math.Max(0, driver.Playback.Frame)} of the stage, before its end");
            return result.ExitCode;
        }
        var code = Report(driver, output);
        // A host failure outranks the verdict: the report is still printed, but its code counts
        // only when the host ended with 0.
        return result.ExitCode != ExitCodes.Ok ? result.ExitCode : code;
    }

    /// <summary>
    /// Prints the outcome and picks the code: 1 with a reason if the driver met a problem, 0 if the
    /// ends match, 1 with the recorded end if they differ.
    /// </summary>
    private static int Report(ReplayDriver driver, TextWriter output)
    {
        var recorded = driver.Playback.Record.End;
        if (driver.Problem is not null)
        {
            output.WriteLine($"replay did NOT reach the recorded end: {driver.Problem}");
            return ExitCodes.Failure;
        }
        // End is read as non-null here, which relies on the problem case having returned above.
        foreach (var line in driver.Playback.End!.Lines()) output.WriteLine(line);
        if (driver.Matches)
        {
            output.WriteLine("same end as the recording: yes");
            return ExitCodes.Ok;
        }
        // Camps are numbered from 0 by their position in the recorded list, so the recorded end
        // can be set against the lines printed above.
        output.WriteLine($"same end as the recording: NO (recorded: {ReplayFormat.Word(recorded.Result)} at frame {recorded.Frame}, " +
            string.Join(", ", recorded.Camps.Select((c, i) => $"camp {i} team {c.Team} {c.Count}")) + ")");
        return ExitCodes.Failure;
    }
}
