using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Flagfall.Engine;
using Flagfall.Engine.Desktop;
using Raylib_cs;
using EngineColor = Flagfall.Engine.Color;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;

namespace Flagfall.Bench;

/// <summary>The desktop renderer against a bare raylib loop drawing the same number of textured quads, side by side in
/// one run, in a 540×960 window with vertical sync off and no frame cap: `-- render [--frames N] [--screenshot DIR]`.</summary>
/// <remarks>
/// <para>Run it under Xvfb where there is no display:
/// `xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Flagfall.Bench -- render`.</para>
/// <para>Two times a frame: the draw phase, from BeginDrawing until every quad of the frame has been handed to the
/// driver (the batch flushed), which is the renderer's own work; and the whole frame, to the end of EndDrawing (the
/// buffer swap included), which under Xvfb is mostly the software rasteriser filling pixels, the same for both sides.
/// The runtime's step is not counted. Bare and renderer frames alternate in blocks so drift on a shared machine hits
/// both alike. Each run is a process of its own (five by default, <c>--runs N</c>); the verdict takes the medians.</para>
/// <para>Targets: the draw phase ≤ 1.1× the bare loop's at 1,000 and 5,000 sprites; with a label on each of 1,000
/// sprites, the whole frame ≤ 1.25× (the bare loop's text is raylib's glyph loop over strings encoded once, ours lays
/// text out). The whole frames of the sprite cases are reported: the rasteriser decides them.</para>
/// </remarks>
public static class RenderBench
{
    private const int ViewWidth = 540;
    private const int ViewHeight = 960;
    private const int SpritePixels = 24;
    private const float PixelsPerUnit = 50f;
    private const int Blocks = 6;

    public static int Run(string[] args)
    {
        var frames = 240;
        var runs = 5;
        string? shots = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--runs" && i + 1 < args.Length) runs = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
            else if (args[i] == "--screenshot" && i + 1 < args.Length) shots = args[++i];
            else if (args[i] == SeparateRuns.ChildFlag) { }
            else { Console.Error.WriteLine($"render: unknown option {args[i]}"); return 2; }
        }
        if (!DisplayProbe.HasDisplay())
        {
            Console.Error.WriteLine(HostResult.NoDisplayMessage);
            return 2;
        }

        if (!SeparateRuns.IsChild(args))
        {
            Console.WriteLine(RuntimeLine.Describe());
            Console.WriteLine($"render: {runs} processes; load average {BattleBench.LoadAverage()}");
            string[] child = ["render", "--frames", frames.ToString(CultureInfo.InvariantCulture), .. shots is null ? Array.Empty<string>() : ["--screenshot", shots]];
            var results = SeparateRuns.Run(child, runs);
            if (results.Count == 0) return 1;
            var pass = true;
            foreach (var (key, label, target, gated) in new[]
            {
                ("draw.1000", "1000 sprites, draw phase", 1.1, true),
                ("draw.5000", "5000 sprites, draw phase", 1.1, true),
                ("frame.1000", "1000 sprites, whole frame", 0.0, false),
                ("frame.5000", "5000 sprites, whole frame", 0.0, false),
                ("frame.labels", "1000 sprites + labels, whole frame", 1.25, true),
            })
            {
                var median = SeparateRuns.Median(results, key);
                var met = !gated || median <= target;
                pass &= met;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {label,-36} ours/bare per run: {SeparateRuns.Each(results, key, "F2")}  median {median:F2}x {(gated ? $"(target ≤ {target:F2}x) {(met ? "ok" : "OVER")}" : "(reported: the software rasteriser's share)")}"));
            }
            Console.WriteLine($"verdict (medians of {results.Count} runs): {(pass ? "PASS" : "FAIL")}");
            return pass ? 0 : 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(ViewWidth, ViewHeight, "Flagfall render bench");
        Raylib.SetTargetFPS(0);
        try
        {
            Console.WriteLine($"render: {ViewWidth}x{ViewHeight}, {SpritePixels}-px sprites, {frames} frames per case, vsync off, no frame cap");
            Console.WriteLine("case                         whole frame: bare mean   p99 | ours mean   p99 | ratio | draw phase: bare  ours  ratio | alloc/frame");
            var measured = true;
            foreach (var n in new[] { 1_000, 5_000 })
                measured &= Compare($"{n} sprites", n.ToString(CultureInfo.InvariantCulture), n, withText: false, frames, shots);
            // Units with a label each: both sides draw the same labels, ours through world text.
            measured &= Compare("1000 sprites + 1000 labels", "labels", 1_000, withText: true, frames, shots);
            return measured ? 0 : 3;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Measures one case and reports its figures; false (and nothing reported) when our side did not draw the
    /// quads the case names.</summary>
    private static bool Compare(string name, string key, int count, bool withText, int frames, string? shots)
    {
        var rng = new Random(7);
        var positions = new Vector2[count];
        for (var i = 0; i < count; i++)
            positions[i] = new Vector2(rng.Next(0, ViewWidth - SpritePixels), rng.Next(0, ViewHeight - SpritePixels));

        using var runtime = new Runtime();
        var sprite = Sprite.Procedural("unit", SpritePixels, SpritePixels, PaintUnit, PixelsPerUnit);
        var cameraObject = new SceneObject(runtime, "Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = ViewHeight / (2f * PixelsPerUnit);
        var halfView = new Vector2(ViewWidth, ViewHeight) / (2f * PixelsPerUnit);
        for (var i = 0; i < count; i++)
        {
            var unit = new SceneObject(runtime, "Unit");
            // Top-left pixel positions to world points of the sprite's centre.
            var centre = positions[i] + new Vector2(SpritePixels / 2f);
            unit.Transform.Position = new Vector2(centre.X / PixelsPerUnit - halfView.X, halfView.Y - centre.Y / PixelsPerUnit);
            var r = unit.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = i & 3;
            if (withText)
            {
                var label = new SceneObject(runtime, "Count", unit.Transform);
                label.Transform.LocalPosition = new Vector2(0, 0.4f);
                var t = label.AddComponent<WorldText>();
                t.Content = (i % 40).ToString(CultureInfo.InvariantCulture);
                t.FontSize = 0.3f;
                t.SortingOrder = 10;
            }
        }
        runtime.Screen.SetSize(ViewWidth, ViewHeight);
        runtime.Step();

        using var renderer = new RaylibRenderer(runtime);
        renderer.Preload([sprite]);
        var view = new ViewRect(0, 0, ViewWidth, ViewHeight);
        var texture = LoadStandalone(sprite);
        var source = new Rectangle(0, 0, SpritePixels, SpritePixels);

        var background = new RlColor(135, 199, 219, 255);

        // The bare loop's labels: raylib's own text drawing with Lato at the size ours draws (15-pixel lines),
        // from strings encoded once.
        var labels = withText ? new byte[count][] : [];
        var labelAt = new Vector2[labels.Length];
        var font = withText ? Raylib.LoadFontEx(Path.Combine(RaylibRenderer.FindFontsDirectory(), "Lato-Bold.ttf"), 15, null, 0) : default;
        for (var i = 0; i < labels.Length; i++)
        {
            var content = (i % 40).ToString(CultureInfo.InvariantCulture);
            labels[i] = System.Text.Encoding.UTF8.GetBytes(content + "\0");
            var size = Raylib.MeasureTextEx(font, content, 15, 0);
            labelAt[i] = positions[i] + new Vector2(SpritePixels / 2f - size.X / 2f, SpritePixels / 2f - 0.4f * PixelsPerUnit - 7.5f);
        }
        unsafe void Bare()
        {
            Raylib.ClearBackground(background);
            for (var i = 0; i < positions.Length; i++)
            {
                var p = positions[i];
                Raylib.DrawTexturePro(texture, source, new Rectangle(p.X, p.Y, SpritePixels, SpritePixels), Vector2.Zero, 0f, RlColor.White);
            }
            for (var i = 0; i < labels.Length; i++)
            {
                fixed (byte* text = labels[i]) Raylib.DrawTextEx(font, (sbyte*)text, labelAt[i], 15, 0, RlColor.White);
            }
        }
        void Ours() => renderer.Draw(view);
        Action bareFrame = Bare, oursFrame = Ours;

        // Warm both paths (JIT, font sizes settling, driver caches).
        for (var i = 0; i < 30; i++) { Frame(Bare); Frame(Ours); }

        var bare = new List<double>(frames);
        var ours = new List<double>(frames);
        var bareDraw = new List<double>(frames);
        var oursDraw = new List<double>(frames);
        long allocated = 0;
        var perBlock = Math.Max(1, frames / Blocks);
        for (var b = 0; b < Blocks; b++)
        {
            for (var i = 0; i < perBlock; i++)
            {
                bare.Add(Frame(bareFrame, out var draw));
                bareDraw.Add(draw);
            }
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < perBlock; i++)
            {
                ours.Add(Frame(oursFrame, out var draw));
                oursDraw.Add(draw);
            }
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        if (shots is not null)
        {
            Directory.CreateDirectory(shots);
            Shot(Ours, Path.Combine(shots, $"render-ours-{Slug(name)}.png"));
            Shot(Bare, Path.Combine(shots, $"render-bare-{Slug(name)}.png"));
        }
        Raylib.UnloadTexture(texture);
        if (withText) Raylib.UnloadFont(font);

        var (bareMean, bareP99) = Stats(bare);
        var (oursMean, oursP99) = Stats(ours);
        var (bareDrawMean, _) = Stats(bareDraw);
        var (oursDrawMean, _) = Stats(oursDraw);
        var ratio = oursMean / bareMean;
        var drawRatio = oursDrawMean / bareDrawMean;
        var perFrame = allocated / (double)ours.Count;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-28} {bareMean,6:F2} ms {bareP99,5:F2} | {oursMean,6:F2} ms {oursP99,5:F2} | {ratio,5:F2}x | {bareDrawMean,6:F2} {oursDrawMean,6:F2} {drawRatio,5:F2}x | {perFrame,8:F0} B"));

        // The workload is the one named: every sprite (and each label's glyphs) reached the GPU, in as many draw calls.
        var glyphs = 0;
        for (var i = 0; withText && i < count; i++) glyphs += (i % 40).ToString(CultureInfo.InvariantCulture).Length;
        Console.WriteLine($"  ours: {renderer.QuadsLastFrame} quads a frame, draw calls: {renderer.DrawCallsLastFrame}");
        if (renderer.QuadsLastFrame != count + glyphs)
        {
            Console.Error.WriteLine($"render: {name}: ours drew {renderer.QuadsLastFrame} quads, not the {count + glyphs} of the case");
            return false;
        }
        SeparateRuns.Report("frame." + key, ratio);
        SeparateRuns.Report("draw." + key, drawRatio);
        return true;
    }

    /// <summary>One frame's whole time in ms; <paramref name="drawMs"/> is its draw phase (until the batch is flushed).</summary>
    private static double Frame(Action draw, out double drawMs)
    {
        var start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        draw();
        Rlgl.DrawRenderBatchActive();
        drawMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static double Frame(Action draw) => Frame(draw, out _);

    private static void Shot(Action draw, string path)
    {
        Raylib.BeginDrawing();
        draw();
        Rlgl.DrawRenderBatchActive();
        var error = ScreenCapture.WriteView(new ViewRect(0, 0, ViewWidth, ViewHeight), path);
        Raylib.EndDrawing();
        Console.WriteLine(error ?? $"  wrote {path}");
    }

    private static (double Mean, double P99) Stats(List<double> ms)
    {
        var stats = FrameStats.From(ms.ToArray());
        return (stats.Mean, stats.P99);
    }

    private static string Slug(string name) => name.Replace(' ', '-').Replace("+", "and").ToLowerInvariant();

    private static unsafe Texture2D LoadStandalone(Sprite sprite)
    {
        var canvas = sprite.Rasterize()!;
        var pixels = (byte[])canvas.Pixels.Clone();
        AtlasPixels.BleedIntoTransparent(pixels, canvas.Width, canvas.Height);
        fixed (byte* p = pixels)
        {
            var image = new RlImage { Data = p, Width = canvas.Width, Height = canvas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    // A small figure: a round body in a team colour with a darker rim, and a hand.
    private static void PaintUnit(PixelCanvas c)
    {
        var body = EngineColor.FromBytes(66, 133, 244);
        var rim = EngineColor.FromBytes(30, 70, 150);
        for (var y = 0; y < c.Height; y++)
        for (var x = 0; x < c.Width; x++)
        {
            var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(11, 13));
            var hand = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(19, 8));
            if (d < 8f) c.SetPixel(x, y, d < 6.5f ? body : rim);
            else if (d < 9f) c.SetPixel(x, y, rim.WithAlpha(9f - d));
            else if (hand < 3f) c.SetPixel(x, y, EngineColor.FromBytes(250, 220, 180, (int)(255 * Math.Clamp(3f - hand, 0f, 1f))));
        }
    }
}
