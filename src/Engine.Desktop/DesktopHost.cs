using System.Diagnostics;
using Raylib_cs;

namespace Flagfall.Engine.Desktop;

/// <summary>Runs a runtime in a native window: opens it, feeds the pointer, steps the runtime on real time, draws it
/// letterboxed, paces the frames and closes on request.</summary>
/// <remarks>
/// <para>Each frame, in order: <see cref="DesktopHostOptions.FrameStarting"/>, window events and keys (F11 and Alt+Enter toggle fullscreen, other keys go to
/// <see cref="Runtime.Keyboard"/>;
/// a resize re-fits the view and sets <see cref="Runtime.Screen"/> to its size; focus and minimising become the
/// runtime's focus and pause events), frame pacing and vertical sync as <see cref="Runtime.App"/> asks (none when
/// <see cref="DesktopHostOptions.Unpaced"/>), the pointer (mouse button 0, in view pixels), one
/// fixed steps of <see cref="Runtime.Step(double)"/>, one frame of the paced rate each, as many as the real time since
/// the previous frame holds (see <see cref="FramePacer.StepsFor"/>; one when unpaced),
/// then drawing and <see cref="DesktopHostOptions.FrameEnded"/>. The loop ends when the
/// window is closed, the game quits or the frame limit is reached; the runtime is told it is quitting before the
/// window closes.</para>
/// <para>Runs on the calling thread, which must be the runtime's thread, and returns when the window has closed.</para>
/// </remarks>
public sealed class DesktopHost
{
    private readonly Runtime _runtime;
    private readonly DesktopHostOptions _options;
    private int _appliedFrameRate = -1;
    private bool? _appliedVSync;

    public DesktopHost(Runtime runtime, DesktopHostOptions? options = null)
    {
        _runtime = runtime;
        _options = options ?? new DesktopHostOptions();
        if (_options.WindowWidth <= 0 || _options.WindowHeight <= 0)
            throw new ArgumentOutOfRangeException(nameof(options), "window size must be positive");
    }

    /// <summary>The renderer, while the window is open.</summary>
    public RaylibRenderer? Renderer { get; private set; }

    /// <summary>How the last <see cref="Run"/> paced its frames; none before it.</summary>
    public FramePacer? Pacer { get; private set; }

    /// <summary>Frames drawn by the last <see cref="Run"/>.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Where the last frame's time went, in stopwatch ticks; read it from <see cref="DesktopHostOptions.FrameEnded"/>.</summary>
    public FramePhases LastFrame { get; private set; }

    /// <summary>The frame rate the host paces to for a requested target (-1 or 0: the desktop's 60).</summary>
    public static int PacedFrameRate(int targetFrameRate) => targetFrameRate > 0 ? targetFrameRate : 60;

    /// <summary>Opens the window and runs frames until the window closes, the game quits or the frame limit is reached.</summary>
    public HostResult Run()
    {
        if (!DisplayProbe.HasDisplay()) return HostResult.NoDisplay;

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        RaylibFileGuard.Install(_options.F12Screenshots);
        var flags = ConfigFlags.ResizableWindow;
        if (WantsVSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.WindowWidth, _options.WindowHeight, _options.Title);
        if (!Raylib.IsWindowReady())
        {
            Raylib.CloseWindow();
            return HostResult.NoDisplay;
        }
        NativeLibraryPin.KeepLoaded();
        _appliedVSync = WantsVSync;
        _appliedFrameRate = -1;

        RaylibAudioBackend? audio = null;
        IAudioBackend? previousAudio = null;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            if (_options.Icon is { } icon) SetIcon(icon);
            PlaceWindow();
            Raylib.SetWindowMinSize(Math.Max(1, _options.AspectWidth * 10), Math.Max(1, _options.AspectHeight * 10));
            if (_options.Audio)
            {
                audio = RaylibAudioBackend.Open(_runtime.Log);
                previousAudio = AudioSystem.Of(_runtime).Backend;
                AudioSystem.Of(_runtime).Backend = audio;
            }
            Renderer = new RaylibRenderer(_runtime, _options.FontsDirectory);
            if (_options.PreloadSprites is not null) Renderer.Preload(_options.PreloadSprites);
            return Loop();
        }
        finally
        {
            RememberPlacement();
            Renderer?.Dispose();
            Renderer = null;
            if (audio is not null)
            {
                audio.Dispose();
                AudioSystem.Of(_runtime).Backend = previousAudio!;
            }
            Raylib.CloseWindow();
        }
    }

    private HostResult Loop()
    {
        var runtime = _runtime;
        var limit = _options.EffectiveFrameLimit;
        var view = FitView();
        if (view.Width > 0) runtime.Screen.SetSize(view.Width, view.Height);
        bool focused = Raylib.IsWindowFocused();
        bool minimised = Raylib.IsWindowMinimized();
        var result = HostResult.Success;
        var last = Stopwatch.GetTimestamp();
        var first = true;
        FramesDrawn = 0;

        var frameStarting = _options.FrameStarting;
        var frameEnded = _options.FrameEnded;
        // Frames that are counted (screenshots, tests) keep the full rate; an open-ended run rests when it can.
        var pacer = new FramePacer(PacedFrameRate(runtime.App.TargetFrameRate), reducedRates: limit is null && !_options.Unpaced);
        Pacer = pacer;
        var mouse = Raylib.GetMousePosition();
        while (!Raylib.WindowShouldClose())
        {
            // Paced by sleeping whether or not vertical sync is asked: a software renderer's swap does not wait for it.
            if (!_options.Unpaced) SleepUntil(pacer.NextFrameAt);
            frameStarting?.Invoke();
            var clock = Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
            if (FeedKeys(runtime.Keyboard)) pacer.Activity(clock);
            view = FitView();
            if (view.Width > 0 && (view.Width != runtime.Screen.Width || view.Height != runtime.Screen.Height))
            {
                runtime.Screen.SetSize(view.Width, view.Height);
                pacer.Activity(clock);
            }

            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                runtime.SetFocused(focused = nowFocused);
                pacer.Activity(clock);
            }
            bool nowMinimised = Raylib.IsWindowMinimized();
            if (nowMinimised != minimised) runtime.SetPaused(minimised = nowMinimised);

            ApplyPacing();
            var nowMouse = Raylib.GetMousePosition();
            var held = Raylib.IsMouseButtonDown(MouseButton.Left);
            var wheel = Raylib.GetMouseWheelMove();
            if (nowMouse != mouse || held || Raylib.IsMouseButtonDown(MouseButton.Right) || wheel != 0f)
                pacer.Activity(clock);
            mouse = nowMouse;
            if (_options.MousePointer)
            {
                runtime.Pointer.Feed(Letterbox.WindowToView(view, nowMouse), held);
                if (wheel != 0f) runtime.Pointer.FeedWheel(wheel);
            }

            pacer.FullFrameRate = PacedFrameRate(runtime.App.TargetFrameRate);
            pacer.Choose(clock, focused, minimised, runtime.App.ScreenStill);
            var now = Stopwatch.GetTimestamp();
            var seconds = first || _options.Unpaced
                ? 1.0 / PacedFrameRate(runtime.App.TargetFrameRate)
                : Stopwatch.GetElapsedTime(last, now).TotalSeconds;
            last = now;
            first = false;
            // One drawn frame runs the fixed steps its time holds, so the game keeps its own pace at any frame rate
            // and never depends on how long a frame took.
            var steps = pacer.StepsFor(seconds);
            var stepStart = Stopwatch.GetTimestamp();
            for (var i = 0; i < steps && !runtime.App.QuitRequested; i++) runtime.Step(pacer.StepSeconds);

            ShowCursorFor(runtime);
            TrackWindowed();

            var drawStart = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Renderer!.Draw(view);
            var presentStart = Stopwatch.GetTimestamp();
            FramesDrawn++;
            var lastFrame = runtime.App.QuitRequested || (limit is { } l && FramesDrawn >= l);
            if (lastFrame && _options.ScreenshotPath is { } path)
            {
                Rlgl.DrawRenderBatchActive();
                var error = ScreenCapture.WriteView(view, path);
                if (error is not null) result = new HostResult(1, error);
            }
            if (lastFrame) _options.LastFrameDrawn?.Invoke();
            Raylib.EndDrawing();
            LastFrame = new FramePhases(drawStart - stepStart, presentStart - drawStart, Stopwatch.GetTimestamp() - presentStart);
            frameEnded?.Invoke();
            if (lastFrame) break;
        }

        runtime.NotifyQuitting();
        return result;
    }

    private (int X, int Y, int Width, int Height)? _windowed;

    /// <summary>Restores the remembered placement if it still fits a connected screen, or fits the window to its screen.</summary>
    private void PlaceWindow()
    {
        if (_options.PlacementPath is { } path && WindowPlacement.Load(path) is { } saved)
        {
            var screens = new List<(int, int, int, int)>();
            for (var m = 0; m < Raylib.GetMonitorCount(); m++)
            {
                var at = Raylib.GetMonitorPosition(m);
                screens.Add(((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m)));
            }
            if (WindowFit.ScreenHolding(saved.X, saved.Y, saved.Width, saved.Height, screens) >= 0)
            {
                Raylib.SetWindowSize(saved.Width, saved.Height);
                Raylib.SetWindowPosition(saved.X, saved.Y);
                if (saved.Fullscreen) Raylib.ToggleBorderlessWindowed();
                return;
            }
        }
        if (!_options.FitToScreen) return;
        var monitor = Raylib.GetCurrentMonitor();
        var (sw, sh) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (sw <= 0 || sh <= 0) return;
        var (w, h) = WindowFit.Largest(sw, sh, _options.AspectWidth, _options.AspectHeight);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition((int)origin.X + (sw - w) / 2, (int)origin.Y + Math.Max(WindowFit.TitleBar, (sh - WindowFit.PanelReserve - h) / 2));
    }

    /// <summary>Keeps the windowed size and place of this frame (not while fullscreen), for <see cref="RememberPlacement"/>.</summary>
    private void TrackWindowed()
    {
        if (_options.PlacementPath is null || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowMinimized()) return;
        var at = Raylib.GetWindowPosition();
        _windowed = ((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private void RememberPlacement()
    {
        if (_options.PlacementPath is not { } path || _windowed is not { } w) return;
        var fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (!new WindowPlacement(w.X, w.Y, w.Width, w.Height, fullscreen).Save(path))
            _runtime.Log.Warning("window: could not remember its size and place in " + path);
    }

    private static unsafe void SetIcon(PixelCanvas icon)
    {
        fixed (byte* pixels = icon.Pixels)
        {
            var image = new Raylib_cs.Image { Data = pixels, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image); // copied by the window system
        }
    }

    /// <summary>The hand over a control the pointer can press, the arrow elsewhere.</summary>
    private void ShowCursorFor(Runtime runtime)
    {
        var hand = EventSystem.Of(runtime)?.IsPointerOverControl() ?? false;
        if (hand == _handCursor) return;
        _handCursor = hand;
        Raylib.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    private bool _handCursor;

    /// <summary>Sleeps (never spins) until <paramref name="seconds"/> on the stopwatch's clock, to within a millisecond.</summary>
    private static void SleepUntil(double seconds)
    {
        var remaining = seconds - Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
        if (remaining <= 0) return;
        var ms = (int)(remaining * 1000.0);
        // The last part of a millisecond is slept whole only when more than half of it is left.
        if (remaining * 1000.0 - ms > 0.5) ms++;
        if (ms > 0) Thread.Sleep(ms);
    }

    /// <summary>Passes the keys pressed since the last frame to the game (true when there were any); F11 and Alt+Enter
    /// toggle fullscreen here.</summary>
    private static bool FeedKeys(KeyboardInput keyboard)
    {
        var any = false;
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        KeyboardKey pressed;
        while ((pressed = (KeyboardKey)Raylib.GetKeyPressed()) != KeyboardKey.Null)
        {
            any = true;
            var enter = pressed is KeyboardKey.Enter or KeyboardKey.KpEnter;
            if (pressed == KeyboardKey.F11 || (enter && alt))
            {
                Raylib.ToggleBorderlessWindowed();
                continue;
            }
            var key = KeyMap.From(pressed);
            if (key != Key.None) keyboard.Feed(key);
        }
        return any;
    }

    private bool WantsVSync => !_options.Unpaced && _runtime.App.VSyncCount > 0;

    private ViewRect FitView() =>
        Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _options.AspectWidth, _options.AspectHeight);

    private void ApplyPacing()
    {
        // raylib's own frame cap waits partly by spinning: the host paces by sleeping instead (0 is no cap).
        const int fps = 0;
        if (fps != _appliedFrameRate)
        {
            Raylib.SetTargetFPS(fps);
            _appliedFrameRate = fps;
        }
        var vsync = WantsVSync;
        if (vsync != _appliedVSync)
        {
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            _appliedVSync = vsync;
        }
    }
}
