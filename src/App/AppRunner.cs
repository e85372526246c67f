using Flagfall.Engine;
using Flagfall.Engine.Desktop;
using Flagfall.Game;
using Flagfall.Publisher;
using Flagfall.Publisher.Vendors;

namespace Flagfall.App;

/// <summary>Boots a runtime on the data folder and runs it, headless for a number of frames or in the window.</summary>
public static class AppRunner
{
    public static int Run(AppOptions options)
    {
        // The publisher's settings are read before the window opens, and the JSON reader takes about 0.1 s to prepare
        // itself for their type on first use: it is prepared on a worker meanwhile, while the data folder and the fonts
        // open (the preparation is shared by the whole process).
        _ = Task.Run(PrepareSettingsReader);
        var log = new ConsoleLog();
        KeyValueStore store;
        try
        {
            store = KeyValueStore.Open(options.DataDir, log);
        }
        catch (StoreLockedException e)
        {
            Console.Error.WriteLine(e.Message);
            // A player who double-clicked the game twice sees why the second one does not open.
            if (!options.Headless
                && !MessageWindow.Show("Flagfall is already running", "Flagfall is already running on this data folder:\n" + Wrap(options.DataDir) + "\nSwitch to the open game, or close it first."))
                Console.Error.WriteLine(MessageWindow.NotShown);
            return ExitCodes.DataFolderInUse;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"cannot use data folder {options.DataDir}: {e.Message}");
            return ExitCodes.Failure;
        }

        using (store)
        {
            if (options.ColorBlind)
            {
                store.SetInt(Game.TeamPalette.StoreKey, 1);
                store.Flush();
            }
            if (!options.Headless && !DisplayProbe.HasDisplay())
            {
                Console.Error.WriteLine(HostResult.NoDisplayMessage);
                return ExitCodes.Usage;
            }

            var services = PlatformServices.Desktop(options.DataDir, options.Seed, new CameraShakeHaptics(), log: log);
            using var runtime = new Runtime(new RuntimeOptions { Services = services, Store = store });
            // Layout measures text with the same Lato metrics the window draws with, headless too.
            try { UIRegistry.Of(runtime).TextMeasurer = LatoTextMeasurer.Load(RaylibRenderer.FindFontsDirectory()); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                log.Warning($"fonts not readable ({e.Message}); text layout uses rough metrics");
            }
            UseAds(runtime, options);
            // Every stage played is kept as a replay in the data folder.
            var replays = options.Showcase ? null : ReplayShelf.Install(runtime, options.DataDir);
            // The publisher SDK starts itself once the first scene has loaded (keys and events.jsonl from the data folder).
            if (!options.Showcase) PalloraHost.Install(runtime, options.DataDir);
            // In the window the game starts with sound as the player last left it (headless runs stay silent).
            if (!options.Headless) SoundDirector.SoundOnAtStart.Set(runtime, true);
            Boot(runtime, options.Showcase, options.Capture, rehearseStart: !options.Headless);
            var exit = options.Headless ? RunHeadless(runtime, options.Frames!.Value) : RunWindow(runtime, options);
            // The replay of a stage that just ended reaches the disk before the game closes.
            replays?.WaitIdle(TimeSpan.FromSeconds(5));
            return exit;
        }
    }

    private static void PrepareSettingsReader()
    {
        try { PalloraSettings.Parse("{}", "(preparing the reader)"); }
        catch (InvalidDataException) { }
    }

    /// <summary>Sets the run's ads up from <c>--ads</c>: off turns every video button and ad space of the game off; in
    /// the window the game draws the ads (cards, banner, audio logo), headless the ad services play them out unseen.</summary>
    public static void UseAds(Runtime runtime, AppOptions options)
    {
        var preset = options.Ads switch
        {
            AdsMode.Off => AdStandInOptions.Off,
            AdsMode.Flaky => AdStandInOptions.Flaky,
            _ => AdStandInOptions.Fill,
        };
        // --seed repeats a flaky run's faults too.
        if (options.Seed is { } seed) preset = preset with { Seed = seed };
        AdVendors.Configure(runtime, preset);
        if (!options.Headless && !options.Showcase) GameAdPresenter.Install(runtime);
    }

    private static string Wrap(string path) => path.Length <= 48 ? path : "..." + path[^45..];

    /// <summary>Registers the game's assets and scenes (or the engine showcase) and opens the first scene; a capture mode
    /// puts the game scene into that state once it has loaded.</summary>
    /// <param name="rehearseStart">True in a window: the start of the game is rehearsed in a hidden runtime while the
    /// loading card shows (see <see cref="GameBoot.Register(Runtime, bool)"/>).</param>
    /// <param name="runtime">The runtime to boot.</param>
    /// <param name="showcase">True opens the engine showcase instead of the game.</param>
    /// <param name="capture">The capture mode to stage the game scene in (see <c>--capture</c>); none for play.</param>
    public static void Boot(Runtime runtime, bool showcase = false, string? capture = null, bool rehearseStart = false)
    {
        if (showcase)
        {
            runtime.Scenes.Register(ShowcaseScene.Name, ShowcaseScene.Build);
            runtime.Scenes.Load(ShowcaseScene.Name);
            return;
        }
        GameBoot.Register(runtime, rehearseStart);
        if (capture is not null) CaptureDirector.Install(runtime, capture);
        runtime.Scenes.Load(GameBoot.FirstScene);
    }

    /// <summary>Runs the window until it closes (or for the frames asked, writing the screenshot asked for).</summary>
    public static int RunWindow(Runtime runtime, AppOptions options)
    {
        var frameLog = FrameTimeLog.FromEnvironment(runtime);
        // Counted runs (screenshots, tests) and an asked size keep a fixed window; otherwise it fits and remembers.
        var free = options.Window is null && options.Frames is null;
        var pilot = StagePilot.FromEnvironment(runtime, frameLog);
        var host = new DesktopHost(runtime, new DesktopHostOptions
        {
            WindowWidth = options.Window?.Width ?? 540,
            WindowHeight = options.Window?.Height ?? 960,
            FitToScreen = free,
            PlacementPath = free ? Path.Combine(options.DataDir, "window.json") : null,
            // A scripted player, or a capture that stages a drag, gives its orders through the pointer itself.
            MousePointer = pilot is null && !CaptureDirector.DrivesPointer(options.Capture),
            FrameStarting = frameLog is null ? null : () =>
            {
                frameLog.FrameStarting();
                pilot?.FrameStarting();
            },
            FrameEnded = frameLog is null ? null : frameLog.FrameEnded,
            MaxFrames = options.Frames,
            ScreenshotPath = options.Screenshot is null ? null : Path.GetFullPath(options.Screenshot),
            F12Screenshots = options.KeyScreenshots,
            Icon = GameIcon.Paint(64),
            LastFrameDrawn = options.Layout is null ? null : () => WriteLayout(runtime, options.Layout),
        });
        var result = host.Run();
        frameLog?.Write();
        if (result.Error is not null) Console.Error.WriteLine(result.Error);
        return result.ExitCode;
    }

    private static void WriteLayout(Runtime runtime, string path)
    {
        try { LayoutReport.Write(runtime, Path.GetFullPath(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"cannot write the layout to {path}: {e.Message}"); }
    }

    /// <summary>Steps the virtual clock <paramref name="frames"/> times (1/60 s each) and quits like the window would.</summary>
    public static int RunHeadless(Runtime runtime, int frames)
    {
        runtime.StepFrames(frames);
        runtime.NotifyQuitting();
        return ExitCodes.Ok;
    }
}
