using System.Diagnostics;
using System.Numerics;
using Flagfall.Engine;
using Flagfall.Engine.Desktop;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Flagfall.Bench;

public static class RenderBench
{
    public static int Run(string[] args)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Flagfall");
        Raylib.SetTargetFPS(0);
        var atlas = new SpriteAtlas(null);
        var sprite = Sprite.Procedural("dot", 24, 24, c => { for (var y = 0; y < 24; y++) for (var x = 0; x < 24; x++) if ((x-12)*(x-12)+(y-12)*(y-12) < 121) c.SetPixel(x, y, Engine.Color.FromBytes(200, 60, 60)); });
        var region = atlas.Get(sprite);
        var tex = LoadTex(sprite);
        var batch = new DrawBatch();
        var rng = new Random(1);
        foreach (var n in new[] { 1000, 5000 })
        {
            var pos = new Vector2[n];
            for (var i = 0; i < n; i++) pos[i] = new Vector2(rng.Next(0, 516), rng.Next(0, 936));
            for (var round = 0; round < 2; round++)
            {
                var bare = Measure(200, () => { for (var i = 0; i < n; i++) Raylib.DrawTexturePro(tex, new Rectangle(0, 0, 24, 24), new Rectangle(pos[i].X, pos[i].Y, 24, 24), Vector2.Zero, 0, RlColor.White); });
                var ours = Measure(200, () => { for (var i = 0; i < n; i++) { var p = pos[i]; batch.Rect(region.Texture, p.X, p.Y, p.X + 24, p.Y + 24, region.U0, region.V0, region.U1, region.V1, RlColor.White); } batch.Flush(); });
                Console.WriteLine($"n={n} bare {bare:F2} ms  ours {ours:F2} ms  ratio {ours / bare:F2}");
            }
        }
        Raylib.CloseWindow();
        return 0;
    }

    private static Texture2D LoadTex(Sprite s)
    {
        var px = s.Rasterize()!.Pixels;
        unsafe { fixed (byte* p = px) { var img = new Image { Data = p, Width = 24, Height = 24, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }; var t = Raylib.LoadTextureFromImage(img); Raylib.SetTextureFilter(t, TextureFilter.Bilinear); return t; } }
    }

    private static double Measure(int frames, Action draw)
    {
        var sw = new Stopwatch();
        for (var f = 0; f < frames + 20; f++)
        {
            if (f == 20) sw.Start();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(RlColor.SkyBlue);
            draw();
            Raylib.EndDrawing();
        }
        return sw.Elapsed.TotalMilliseconds / frames;
    }
}
