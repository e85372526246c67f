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
/// <remarks>Run it under Xvfb where there is no display:
/// `xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Flagfall.Bench -- render`.
/// Frame time is BeginDrawing to the end of EndDrawing (the buffer swap included); the runtime's step is not counted.
/// Bare and renderer frames alternate in blocks so drift on a shared machine hits both alike.</remarks>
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
        string? shots = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--screenshot" && i + 1 < args.Length) shots = args[++i];
            else { Console.Error.WriteLine($"render: unknown option {args[i]}"); return 2; }
        }
        if (!DisplayProbe.HasDisplay())
        {
            Console.Error.WriteLine(HostResult.NoDisplayMessage);
            return 2;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(ViewWidth, ViewHeight, "Flagfall render bench");
        Raylib.SetTargetFPS(0);
        try
        {
            Console.WriteLine($"render: {ViewWidth}x{ViewHeight}, {SpritePixels}-px sprites, {frames} frames per case, vsync off, no frame cap");
            Console.WriteLine("case                         bare mean   p99 | ours mean   p99 | ratio (mean)  alloc/frame");
            var ok = true;
            foreach (var n in new[] { 1_000, 5_000 })
                ok &= Compare($"{n} sprites", n, withText: false, frames, shots);
            // Units with a label each: both sides draw the same labels, ours through world text.
            ok &= Compare("1000 sprites + 1000 labels", 1_000, withText: true, frames, shots);
            Console.WriteLine("1,000 units need 16.7 ms a frame for 60 fps; a frame here also holds the game's step.");
            return ok ? 0 : 1;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static bool Compare(string name, int count, bool withText, int frames, string? shots)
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
        long allocated = 0;
        var perBlock = Math.Max(1, frames / Blocks);
        for (var b = 0; b < Blocks; b++)
        {
            for (var i = 0; i < perBlock; i++) bare.Add(Frame(bareFrame));
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < perBlock; i++) ours.Add(Frame(oursFrame));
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
        var ratio = oursMean / bareMean;
        var perFrame = allocated / (double)ours.Count;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-28} {bareMean,6:F2} ms {bareP99,5:F2} | {oursMean,6:F2} ms {oursP99,5:F2} | {ratio,5:F2}x{(ratio <= 1.25 ? " ok    " : " OVER  ")} {perFrame,8:F0} B"));
        return ratio <= 1.25;
    }

    private static double Frame(Action draw)
    {
        var start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        draw();
        Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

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
