using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Flagfall.Engine.Desktop.Tests;

/// <summary>The host in a real window: what it draws where, what it writes, how it ends, what it feeds the engine.</summary>
[Collection(WindowCollection.Name)]
public sealed class DesktopHostTests : IDisposable
{
    private static readonly Color Background = new(0, 1, 0);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "flagfall-host-" + Guid.NewGuid().ToString("N"));
    private readonly Runtime _runtime = new();

    public DesktopHostTests(VirtualDisplay display) => _ = display;

    public void Dispose()
    {
        _runtime.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private static readonly Sprite Block = Sprite.Procedural("block", 10, 10, c =>
    {
        for (var y = 0; y < 10; y++) for (var x = 0; x < 10; x++) c.SetPixel(x, y, Color.White);
    });

    private static DesktopHostOptions Options(int frames, string? screenshot = null, bool unpaced = false, Action? frameStarting = null, Action? frameEnded = null) => new()
    {
        WindowWidth = 900,
        WindowHeight = 800,
        MaxFrames = frames,
        ScreenshotPath = screenshot,
        Audio = false,
        FontsDirectory = RaylibRenderer.FindFontsDirectory(),
        Unpaced = unpaced,
        FrameStarting = frameStarting,
        FrameEnded = frameEnded,
    };

    /// <summary>A camera of size 8 over a green background: the 800-pixel-tall view shows 50 pixels per unit.</summary>
    private void Camera()
    {
        var obj = new SceneObject(_runtime, "Main Camera") { Tag = Engine.Camera.MainCameraTag };
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = 8;
        camera.BackgroundColor = Background;
    }

    private SceneObject Block2x2(Vector2 at, Color color, int order, Sprite? sprite = null)
    {
        var obj = new SceneObject(_runtime, "block");
        obj.Transform.Position = at;
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = sprite ?? Block;
        r.Size = new Vector2(2, 2);
        r.Color = color;
        r.SortingOrder = order;
        return obj;
    }

    private static RlPixel[,] ReadPng(string path, out int width, out int height)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            width = image.Width;
            height = image.Height;
            var pixels = new RlPixel[width, height];
            for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                pixels[x, y] = new RlPixel(c.R, c.G, c.B);
            }
            return pixels;
        }
        finally { Raylib.UnloadImage(image); }
    }

    private readonly record struct RlPixel(byte R, byte G, byte B);

    [Fact]
    public void The_view_is_letterboxed_in_the_window_and_the_screenshot_is_exactly_the_view()
    {
        Camera();
        Block2x2(Vector2.Zero, Color.Red, 0);
        Block2x2(new Vector2(0, 5), Color.Blue, 1);
        Block2x2(new Vector2(0, 5.5f), Color.Red, 0); // under the blue one: sorting order wins over creation order
        var canvas = UIObject.Create(_runtime, "Canvas");
        canvas.AddComponent<Canvas>();
        var corner = UIObject.Create(_runtime, "Corner", canvas.Transform);
        var rt = corner.GetRectTransform();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(60, 60);
        corner.AddComponent<Image>().Color = Color.White;
        // A picture from a file, and one too large for an atlas page (a texture of its own).
        Directory.CreateDirectory(_folder);
        var file = Path.Combine(_folder, "yellow.png");
        var picture = Raylib.GenImageColor(16, 16, new Raylib_cs.Color(255, 255, 0, 255));
        Raylib.ExportImage(picture, file);
        Raylib.UnloadImage(picture);
        Block2x2(new Vector2(-3, -4), Color.White, 0, Sprite.FromImage("yellow", file, 16, 16));
        Block2x2(new Vector2(3, -4), Color.White, 0, Sprite.Procedural("huge", 600, 600, c =>
        {
            for (var y = 0; y < 600; y++) for (var x = 0; x < 600; x++) c.SetPixel(x, y, new Color(1, 0, 1));
        }));
        // Mirrored (facing left), which reverses its corners' winding on the screen.
        Block2x2(new Vector2(-3, 4), Color.Red, 0).Transform.LocalScale = new Vector2(-1, 1);
        // A yellow band one unit wide across the view, and a tall black "I" centred on (3, 5).
        var line = new SceneObject(_runtime, "line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector2(-4, -6), new Vector2(4, -6)]);
        line.StartColor = line.EndColor = new Color(1, 1, 0);
        var letter = new SceneObject(_runtime, "letter");
        letter.Transform.Position = new Vector2(3, 5);
        var text = letter.AddComponent<WorldText>();
        text.Content = "I";
        text.FontSize = 4;
        text.Color = Color.Black;
        var quit = new SceneObject(_runtime, "probe").AddComponent<QuitProbe>();
        var shot = Path.Combine(_folder, "nested", "folder", "shot.png");

        var host = new DesktopHost(_runtime, Options(5, shot));
        var result = host.Run();

        Assert.True(result.Succeeded, result.Error);
        Assert.Equal(5, host.FramesDrawn);
        Assert.Equal((450, 800), (_runtime.Screen.Width, _runtime.Screen.Height));
        Assert.Equal(1, quit.Quits);
        var px = ReadPng(shot, out var w, out var h);
        Assert.Equal((450, 800), (w, h));
        Assert.Equal(new RlPixel(255, 0, 0), px[225, 400]);     // the red block at the world origin, mid-view
        Assert.Equal(new RlPixel(0, 0, 255), px[225, 150]);     // y up: five units above is 250 pixels higher
        Assert.Equal(new RlPixel(0, 0, 255), px[225, 130]);
        Assert.Equal(new RlPixel(0, 255, 0), px[10, 790]);      // the camera's background
        Assert.Equal(new RlPixel(0, 255, 0), px[280, 400]);     // just right of the 100-pixel block
        Assert.Equal(new RlPixel(255, 255, 255), px[5, 5]);     // UI above the world, in the view's top left
        Assert.Equal(new RlPixel(255, 255, 255), px[55, 55]);
        Assert.Equal(new RlPixel(0, 255, 0), px[65, 65]);
        Assert.Equal(new RlPixel(255, 255, 0), px[75, 600]);     // the picture read from its file
        Assert.Equal(new RlPixel(255, 0, 255), px[375, 600]);    // the large one, mipmapped down to 100 pixels
        Assert.Equal(new RlPixel(255, 0, 0), px[75, 200]);       // mirrored, still drawn
        Assert.Equal(new RlPixel(255, 255, 0), px[225, 700]);    // the line's strip
        Assert.Equal(new RlPixel(255, 255, 0), px[40, 680]);
        Assert.Equal(new RlPixel(0, 255, 0), px[225, 730]);      // half a unit each side, no more
        Assert.Equal(new RlPixel(0, 0, 0), px[375, 150]);        // the letter's stem on its anchor
        Assert.Equal(new RlPixel(0, 0, 0), px[375, 110]);
        Assert.Equal(new RlPixel(0, 255, 0), px[340, 150]);      // and nothing beside it
    }

    [Fact]
    public void The_graphics_driver_the_window_loaded_stays_loaded_after_the_window_closes()
    {
        // Its threads may still be finishing as the window closes; unmapped under them, the process dies.
        Camera();
        var result = new DesktopHost(_runtime, Options(2)).Run();

        Assert.True(result.Succeeded, result.Error);
        Assert.False(Raylib.IsWindowReady());
        Assert.True(NativeLibraryPin.IsMapped("swrast_dri") || NativeLibraryPin.IsMapped("libgallium"),
            "the OpenGL driver was unloaded with the window");
    }

    [Fact]
    public void A_game_that_quits_ends_the_loop_after_that_frame_and_hears_it_is_quitting_once()
    {
        Camera();
        var probe = new SceneObject(_runtime, "probe").AddComponent<QuitProbe>();
        probe.QuitAtFrame = 3;

        var host = new DesktopHost(_runtime, Options(600));
        var result = host.Run();

        Assert.True(result.Succeeded, result.Error);
        // Not one game step after the one that quit; a drawn frame that ran long may have run two of the three.
        Assert.Equal(3, probe.Frames);
        Assert.InRange(host.FramesDrawn, 2, 3);
        Assert.Equal(1, probe.Quits);
        Assert.True(probe.RealTime > 0, "real time should have passed between the frames");
    }

    [Fact]
    public void A_click_reaches_the_engine_in_view_pixels_and_F12_writes_no_file()
    {
        Camera();
        var probe = new SceneObject(_runtime, "probe").AddComponent<PointerProbe>();
        probe.ViewPoint = new Vector2(100, 200);
        var cwd = Directory.CreateDirectory(Path.Combine(_folder, "cwd")).FullName;
        var previous = Environment.CurrentDirectory;
        Environment.CurrentDirectory = cwd;
        try
        {
            var result = new DesktopHost(_runtime, Options(1200)).Run();
            Assert.True(result.Succeeded, result.Error);
        }
        finally { Environment.CurrentDirectory = previous; }

        Assert.True(probe.Down.HasValue, "the press never reached the engine");
        Assert.True(Vector2.Distance(probe.ViewPoint, probe.Down!.Value) <= 1f, $"pressed at {probe.Down} in the view, clicked {probe.ViewPoint}");
        Assert.True(probe.Released, "the release never reached the engine");
        Assert.Empty(Directory.GetFiles(cwd));
    }

    [Fact]
    public void F11_fills_the_screen_and_the_view_refits_to_it()
    {
        Camera();
        var resizes = 0;
        _runtime.Screen.Resized += () => resizes++;
        var probe = new SceneObject(_runtime, "probe").AddComponent<KeyProbe>();

        var result = new DesktopHost(_runtime, Options(300)).Run();

        Assert.True(result.Succeeded, result.Error);
        Assert.True(probe.Filled, "the view never grew to the 1280×1024 screen");
        // The virtual screen is 1280×1024: the view is its full height, 9:16 wide.
        Assert.Equal((576, 1024), (_runtime.Screen.Width, _runtime.Screen.Height));
        Assert.Equal(2, resizes); // the first fit of the 900×800 window, then the screen
    }

    [Fact]
    public void Unpaced_frames_run_faster_than_the_games_frame_rate_each_stepping_one_paced_frame_after_the_hook()
    {
        Camera();
        _runtime.App.TargetFrameRate = 60;
        _runtime.App.VSyncCount = 1;
        var stepsSeen = new List<int>();
        var stepsDone = new List<int>();
        // Timed from the first frame to the last, so that opening the window does not count.
        var clock = new Stopwatch();

        var host = new DesktopHost(_runtime, Options(120, unpaced: true, frameStarting: () =>
        {
            if (stepsSeen.Count == 0) clock.Start();
            stepsSeen.Add(_runtime.Time.FrameCount);
        }, frameEnded: () => stepsDone.Add(_runtime.Time.FrameCount)));
        var result = host.Run();
        clock.Stop();

        Assert.True(result.Succeeded, result.Error);
        Assert.Equal(120, stepsSeen.Count);
        // Called once a frame, each time before that frame's step.
        Assert.Equal(Enumerable.Range(stepsSeen[0], 120), stepsSeen);
        // And the end of each frame is told once, after its step, the last frame's too.
        Assert.Equal(Enumerable.Range(stepsSeen[0] + 1, 120), stepsDone);
        // The game plays two seconds of 60 fps frames, whatever the wall clock did.
        Assert.Equal(2.0, _runtime.Time.GameTime, 6);
        // Paced at 60 these frames would take two seconds; an empty view draws far faster than that.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1.5), $"120 unpaced frames took {clock.Elapsed.TotalSeconds:F2} s after the first");
    }

    /// <summary>Spins for a set time in its update: a step whose length is known.</summary>
    private sealed class SlowStep : Behaviour
    {
        public static readonly TimeSpan Length = TimeSpan.FromMilliseconds(4);

        protected override void Update()
        {
            var start = Stopwatch.GetTimestamp();
            while (Stopwatch.GetElapsedTime(start) < Length) { }
        }
    }

    [Fact]
    public void Each_frame_tells_its_step_its_draw_and_its_swap_apart_within_the_frame()
    {
        Camera();
        Block2x2(Vector2.Zero, Color.White, 0);
        new SceneObject(_runtime, "slow").AddComponent<SlowStep>();
        var phases = new List<FramePhases>();
        var frames = new List<long>();
        DesktopHost? host = null;
        var started = 0L;
        host = new DesktopHost(_runtime, Options(30, unpaced: true,
            frameStarting: () => started = Stopwatch.GetTimestamp(),
            frameEnded: () =>
            {
                phases.Add(host!.LastFrame);
                frames.Add(Stopwatch.GetTimestamp() - started);
            }));
        var result = host.Run();

        Assert.True(result.Succeeded, result.Error);
        Assert.Equal(30, phases.Count);
        var stepLength = SlowStep.Length.TotalMilliseconds;
        for (var i = 0; i < phases.Count; i++)
        {
            var p = phases[i];
            // The slow update lands in the step, not in the drawing or the swap after it.
            Assert.InRange(FramePhases.Milliseconds(p.StepTicks), stepLength, double.MaxValue);
            Assert.True(p.DrawTicks > 0 && p.PresentTicks > 0, $"frame {i}: phases {p}");
            // The three are parts of the frame, which also holds its events.
            Assert.True(p.StepTicks + p.DrawTicks + p.PresentTicks <= frames[i], $"frame {i}: phases {p} longer than the frame {frames[i]}");
        }
    }

    /// <summary>Presses F11 a few frames in and quits once the view has grown to the screen's height.</summary>
    private sealed class KeyProbe : Behaviour
    {
        public bool Filled;
        private int _frames;
        private Process? _xdotool;

        protected override void Update()
        {
            if (++_frames == 5)
            {
                var window = Raylib.GetWindowPosition();
                _xdotool = Process.Start(new ProcessStartInfo("xdotool",
                    $"mousemove --sync {(int)window.X + 50} {(int)window.Y + 50} keydown F11 sleep 0.1 keyup F11") { UseShellExecute = false });
            }
            if (Runtime.Screen.Height != 1024) return;
            Filled = true;
            Runtime.App.Quit();
        }

        protected override void OnDestroy()
        {
            _xdotool?.WaitForExit(5000);
            _xdotool?.Dispose();
        }
    }

    private sealed class QuitProbe : Behaviour
    {
        public int QuitAtFrame = -1;
        public int Quits;
        public double RealTime;
        private int _frames;

        public int Frames => _frames;

        protected override void Update()
        {
            _frames++;
            RealTime = Time.RealtimeSinceStartup;
            if (_frames == QuitAtFrame) Runtime.App.Quit();
        }

        protected override void OnApplicationQuit() => Quits++;
    }

    /// <summary>Clicks a view point with xdotool a few frames in (pressing F12 on the way), and records what the
    /// engine's pointer saw; quits once the release arrived.</summary>
    private sealed class PointerProbe : Behaviour
    {
        public Vector2 ViewPoint;
        public Vector2? Down;
        public bool Released;
        private int _frames;
        private Process? _xdotool;

        protected override void Update()
        {
            _frames++;
            var pointer = Runtime.Pointer;
            if (pointer.WentDown) Down = pointer.Position;
            if (pointer.WentUp && Down.HasValue)
            {
                Released = true;
                Runtime.App.Quit();
            }
            // A loaded machine may place or map the window late: click again every 120 frames until a press arrives.
            if (_frames < 10 || (_frames - 10) % 120 != 0 || Down.HasValue || _xdotool is { HasExited: false }) return;
            _xdotool?.Dispose();
            var window = Raylib.GetWindowPosition();
            var view = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var x = (int)(window.X + view.X + ViewPoint.X);
            var y = (int)(window.Y + view.Y + ViewPoint.Y);
            _xdotool = Process.Start(new ProcessStartInfo("xdotool",
                $"mousemove --sync {x} {y} keydown F12 sleep 0.1 keyup F12 sleep 0.1 mousedown 1 sleep 0.15 mouseup 1") { UseShellExecute = false });
        }

        protected override void OnDestroy()
        {
            _xdotool?.WaitForExit(5000);
            _xdotool?.Dispose();
        }
    }
}
