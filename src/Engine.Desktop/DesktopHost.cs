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
/// <see cref="Runtime.Step(double)"/> of the real time since the previous frame (of one paced frame when unpaced),
/// then drawing. The loop ends when the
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

    /// <summary>Frames drawn by the last <see cref="Run"/>.</summary>
    public int FramesDrawn { get; private set; }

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
        _appliedVSync = WantsVSync;
        _appliedFrameRate = -1;

        RaylibAudioBackend? audio = null;
        IAudioBackend? previousAudio = null;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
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
        while (!Raylib.WindowShouldClose())
        {
            frameStarting?.Invoke();
            FeedKeys(runtime.Keyboard);
            view = FitView();
            if (view.Width > 0) runtime.Screen.SetSize(view.Width, view.Height);

            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused) runtime.SetFocused(focused = nowFocused);
            bool nowMinimised = Raylib.IsWindowMinimized();
            if (nowMinimised != minimised) runtime.SetPaused(minimised = nowMinimised);

            ApplyPacing();
            runtime.Pointer.Feed(Letterbox.WindowToView(view, Raylib.GetMousePosition()), Raylib.IsMouseButtonDown(MouseButton.Left));

            var now = Stopwatch.GetTimestamp();
            var seconds = first || _options.Unpaced
                ? 1.0 / PacedFrameRate(runtime.App.TargetFrameRate)
                : Stopwatch.GetElapsedTime(last, now).TotalSeconds;
            last = now;
            first = false;
            runtime.Step(seconds);

            Raylib.BeginDrawing();
            Renderer!.Draw(view);
            FramesDrawn++;
            var lastFrame = runtime.App.QuitRequested || (limit is { } l && FramesDrawn >= l);
            if (lastFrame && _options.ScreenshotPath is { } path)
            {
                Rlgl.DrawRenderBatchActive();
                var error = ScreenCapture.WriteView(view, path);
                if (error is not null) result = new HostResult(1, error);
            }
            Raylib.EndDrawing();
            if (lastFrame) break;
        }

        runtime.NotifyQuitting();
        return result;
    }

    /// <summary>Passes the keys pressed since the last frame to the game; F11 and Alt+Enter toggle fullscreen here.</summary>
    private static void FeedKeys(KeyboardInput keyboard)
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        KeyboardKey pressed;
        while ((pressed = (KeyboardKey)Raylib.GetKeyPressed()) != KeyboardKey.Null)
        {
            var enter = pressed is KeyboardKey.Enter or KeyboardKey.KpEnter;
            if (pressed == KeyboardKey.F11 || (enter && alt))
            {
                Raylib.ToggleBorderlessWindowed();
                continue;
            }
            var key = KeyMap.From(pressed);
            if (key != Key.None) keyboard.Feed(key);
        }
    }

    private bool WantsVSync => !_options.Unpaced && _runtime.App.VSyncCount > 0;

    private ViewRect FitView() =>
        Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _options.AspectWidth, _options.AspectHeight);

    private void ApplyPacing()
    {
        // raylib reads a target of 0 as no cap.
        var fps = _options.Unpaced ? 0 : PacedFrameRate(_runtime.App.TargetFrameRate);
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
