/*
 * Turns the command line into one checked set of options and hands it to the caller's run
 * delegate, giving back a process exit code. Invoke builds the options and the sim and replay
 * subcommands, parses, and stops at syntax errors before any action runs. Otherwise the root
 * action gathers the values, resolves the data folder, reads the size and ads texts through their
 * helpers, and calls Validate before run. The action's outcome travels in a captured local, which
 * is merged with the library's own code at the end.
 */
using System.CommandLine;

namespace Flagfall.App;

/// <summary>Parses the executable's options into <see cref="AppOptions"/> and runs them.</summary>
public static class CommandLine
{
    /// <summary>Parses <paramref name="args"/>; on success calls <paramref name="run"/>, otherwise prints usage and returns 2.</summary>
    public static int Invoke(string[] args, Func<AppOptions, int> run, TextWriter? output = null, TextWriter? error = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;

        var headless = new Option<bool>("--headless") { Description = "Run without a window (needs --frames)." };
        // Nullable, so a missing option stays apart from a typed number: --frames 0 reaches
        // Validate as 0 and is refused, while no --frames arrives as null.
        var frames = new Option<int?>("--frames") { Description = "Run this many frames, then exit (with --screenshot: frames before the picture, default 60)." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saved progress (default: the user's local application data + flagfall)." };
        var seed = new Option<int?>("--seed") { Description = "Seed for the game's random numbers (default: from the clock)." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the view after the frames to this file." };
        var keyScreenshots = new Option<bool>("--key-screenshots") { Description = "In the window, F12 writes screenshotNNN.png into the working folder." };
        var showcase = new Option<bool>("--showcase") { Description = "Open the engine showcase instead of the game." };
        var window = new Option<string?>("--window") { Description = "The window's size, WIDTHxHEIGHT (default: the largest 9:16 that fits the screen, or 540x960 when frames are counted)." };
        var capture = new Option<string?>("--capture") { Description = "Open the game in a state to record: " + string.Join(", ", Game.CaptureDirector.Modes) + " (it pays what it stages: use a scratch --data-dir)." };

        var layout = new Option<string?>("--layout") { Description = "In the window: with the last frame (see --frames, --screenshot) write the screen rectangles of everything drawn, as JSON, to this file." };
        var colorBlind = new Option<bool>("--colour-blind") { Description = "Switch to the colour-blind team palette (kept, as the settings switch keeps it)." };
        var ads = new Option<string?>("--ads") { Description = "How ads behave: off (no videos, banner or billboards), fill (every ad request is filled; the default) or flaky (no fill, failures, late and doubled callbacks)." };

        var root = new RootCommand("Flagfall: capture camps by dragging armies between them.")
        {
            headless, frames, dataDir, seed, screenshot, keyScreenshots, showcase, capture, window, ads, colorBlind, layout,
        };
        root.Subcommands.Add(SimCommand.Create(output));
        root.Subcommands.Add(ReplayCommand.Create(output, error));

        // The action below returns nothing, so it reports its result by writing this captured
        // variable; it stays Ok when help, version or a subcommand runs instead.
        var exit = ExitCodes.Ok;
        root.SetAction(parsed =>
        {
            var folder = parsed.GetValue(dataDir);
            // The default folder is looked up only when none was given, because that lookup can
            // throw; with --data-dir the game starts even without a home folder.
            if (folder is null)
            {
                try { folder = AppOptions.DefaultDataDir; }
                catch (IOException e)
                {
                    error.WriteLine(e.Message);
                    exit = ExitCodes.Usage;
                    return;
                }
            }
            // Window and Ads are left at their defaults here and filled in further down, since
            // their texts must be parsed first.
            var options = new AppOptions
            {
                Headless = parsed.GetValue(headless),
                Frames = parsed.GetValue(frames),
                DataDir = folder,
                Seed = parsed.GetValue(seed),
                Screenshot = parsed.GetValue(screenshot),
                Showcase = parsed.GetValue(showcase),
                KeyScreenshots = parsed.GetValue(keyScreenshots),
                Capture = parsed.GetValue(capture),
                ColorBlind = parsed.GetValue(colorBlind),
                Layout = parsed.GetValue(layout),
            };
            var windowText = parsed.GetValue(window);
            if (windowText is not null)
            {
                if (!TryParseSize(windowText, out var size))
                {
                    error.WriteLine($"--window takes a size like 540x960, not '{windowText}'.");
                    error.WriteLine("Try 'Flagfall --help'.");
                    exit = ExitCodes.Usage;
                    return;
                }
                options = options with { Window = size };
            }
            // ParseAds sets a mode even when it fails, so the copy on the next line is harmless:
            // the message then ends the action before run. An ads message also comes ahead of
            // anything Validate would find.
            var adsProblem = ParseAds(parsed.GetValue(ads), out var adsMode);
            options = options with { Ads = adsMode };
            var problem = adsProblem ?? Validate(options);
            if (problem is not null)
            {
                error.WriteLine(problem);
                error.WriteLine("Try 'Flagfall --help'.");
                exit = ExitCodes.Usage;
                return;
            }
            // This must follow Validate, which needs to see whether frames were really typed. With
            // only --screenshot a.png, Frames becomes 60 here; filled in earlier, it would let
            // --headless --screenshot past the check that asks for --frames.
            if (options.Screenshot is not null && options.Frames is null)
                options = options with { Frames = AppOptions.DefaultScreenshotFrames };
            exit = run(options);
        });

        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) error.WriteLine(PlainMessages.Of(e.Message));
            error.WriteLine("Usage: Flagfall [--headless --frames N] [--data-dir DIR] [--seed N] [--screenshot FILE [--frames N]] [--key-screenshots] [--showcase] [--capture MODE] [--layout FILE] [--ads off|fill|flaky] [--colour-blind] [--help] [--version] | Flagfall sim [--stage N]... [--bot strong|ai|both] [--seed N] | Flagfall replay FILE [--headless]");
            return ExitCodes.Usage;
        }
        var config = new InvocationConfiguration { Output = output, Error = error };
        var code = result.Invoke(config);
        // Only the root command's help gets the controls appended, after Invoke has printed the
        // help itself; help for sim or replay is left as it is.
        if (result.Action is System.CommandLine.Help.HelpAction && result.CommandResult.Command == root)
        {
            output.WriteLine();
            output.WriteLine(Controls.Text);
        }
        // A non-zero code from the library or a subcommand wins. A refused option leaves code at
        // 0, so the usage code stored in exit is returned.
        return code != 0 ? code : exit;
    }

    /// <summary>Reads the value of <c>--ads</c> (none means fill; any case); a message for a value that is not a mode.</summary>
    internal static string? ParseAds(string? value, out AdsMode mode)
    {
        // Assigned before the switch so that every path, the error one included, leaves the out
        // parameter set.
        mode = AdsMode.Fill;
        switch (value?.ToLowerInvariant())
        {
            case null or "fill": return null;
            case "off": mode = AdsMode.Off; return null;
            case "flaky": mode = AdsMode.Flaky; return null;
            default: return "--ads must be one of: off, fill, flaky.";
        }
    }

    /// <summary>Reads "WIDTHxHEIGHT" with both at least 90 and at most 16384.</summary>
    internal static bool TryParseSize(string text, out (int Width, int Height) size)
    {
        size = default;
        // Exactly two parts are needed: 540x960 and 540X960 pass, 540x960x2 gives three and fails.
        var parts = text.Split('x', 'X');
        if (parts.Length != 2) return false;
        // NumberStyles.None takes digits only, so a sign, a space or a separator fails, and so
        // does a number too big for an int.
        if (!int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var w)) return false;
        if (!int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var h)) return false;
        if (w is < 90 or > 16_384 || h is < 90 or > 16_384) return false;
        size = (w, h);
        return true;
    }

    /// <summary>
    /// Returns the message for the first broken rule, or null when the options can run; the order
    /// of the checks decides which message a player with several mistakes sees.
    /// </summary>
    internal static string? Validate(AppOptions o)
    {
        if (o.Frames is <= 0) return "--frames must be a positive number of frames.";
        // RunHeadless reads Frames without a null check and relies on this rule.
        if (o.Headless && o.Frames is null) return "--headless needs --frames N (a headless run must end).";
        if (o.Headless && o.Layout is not null) return "--layout needs a window; drop --headless (use xvfb-run without a display).";
        // A screenshot alone is enough because Invoke then supplies the default frame count after
        // this check.
        if (o.Layout is not null && o.Frames is null && o.Screenshot is null) return "--layout writes the last counted frame: give --frames N or --screenshot FILE.";
        if (o.Headless && o.Screenshot is not null) return "--screenshot needs a window; drop --headless (use xvfb-run without a display).";
        if (string.IsNullOrWhiteSpace(o.DataDir)) return "--data-dir must name a folder.";
        // Only an existing file is refused; a folder that does not exist yet passes.
        if (File.Exists(o.DataDir)) return $"--data-dir must name a folder; {o.DataDir} is a file.";
        if (o.Capture is not null && Game.CaptureDirector.Validate(o.Capture) is { } capture) return capture;
        if (o.Capture is not null && o.Showcase) return "--capture opens the game; drop --showcase.";
        return null;
    }
}
