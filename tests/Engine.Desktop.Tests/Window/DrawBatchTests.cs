using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Flagfall.Engine.Desktop.Tests;

/// <summary>The draw batch in a real window, read back pixel by pixel: what it draws, in which order, and how much.</summary>
[Collection(WindowCollection.Name)]
public sealed class DrawBatchTests
{
    private const int Size = 200;
    private static readonly RlColor Red = new(255, 0, 0, 255);
    private static readonly RlColor Green = new(0, 255, 0, 255);
    private static readonly RlColor Blue = new(0, 0, 255, 255);
    private static readonly RlColor Yellow = new(255, 255, 0, 255);
    private static readonly RlColor Magenta = new(255, 0, 255, 255);

    public DrawBatchTests(VirtualDisplay display) => _ = display;

    /// <summary>Draws one frame with <paramref name="draw"/> and returns what the window shows, (x, y) from the top left.</summary>
    private static RlColor[,] Frame(Action<DrawBatch, uint, uint> draw)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(Size, Size, "draw batch");
        NativeLibraryPin.KeepLoaded();
        try
        {
            // Two plain white textures: a change between them starts a new draw call.
            var first = Rlgl.GetTextureIdDefault();
            var image = Raylib.GenImageColor(2, 2, RlColor.White);
            var second = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            using var batch = new DrawBatch();
            Raylib.BeginDrawing();
            // As in the renderer's pass: mirrored quads and triangles of either winding draw alike.
            Rlgl.DisableBackfaceCulling();
            Raylib.ClearBackground(RlColor.Black);
            draw(batch, first, second.Id);
            batch.Flush();
            Rlgl.DrawRenderBatchActive();
            var screen = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            var pixels = new RlColor[screen.Width, screen.Height];
            for (var y = 0; y < screen.Height; y++)
            for (var x = 0; x < screen.Width; x++)
                pixels[x, y] = Raylib.GetImageColor(screen, x, y);
            Raylib.UnloadImage(screen);
            Raylib.UnloadTexture(second);
            return pixels;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void Square(DrawBatch batch, uint texture, float x, float y, float side, RlColor color) =>
        batch.Quad(texture, new Vector2(x, y), new Vector2(x, y + side), new Vector2(x + side, y + side), new Vector2(x + side, y),
            0f, 0f, 1f, 1f, color);

    [Fact]
    public void Quads_draw_over_what_raylib_queued_before_them_and_over_each_other_in_order_across_textures_and_uploads()
    {
        // More quads than one upload holds: one-pixel quads row by row over the bottom half, the last one yellow.
        const int many = DrawBatch.QuadCapacity + 3_000;
        var drawn = 0;
        var calls = 0;
        var pixels = Frame((batch, first, second) =>
        {
            Raylib.DrawRectangle(0, 0, 60, 60, Red);
            Square(batch, first, 30, 30, 60, Green);
            Square(batch, second, 60, 60, 60, Magenta);
            Square(batch, first, 100, 10, 20, Green);
            for (var i = 0; i < many; i++)
                batch.Rect(second, i % Size, 100 + i / Size, i % Size + 1, 101 + i / Size, 0f, 0f, 1f, 1f, i == many - 1 ? Yellow : Blue);
            batch.Flush();
            drawn = batch.QuadsDrawn;
            calls = batch.DrawCalls;
        });

        Assert.Equal(Red, pixels[10, 10]);         // raylib's own rectangle, queued first
        Assert.Equal(Green, pixels[45, 45]);       // the batch's first quad over it
        Assert.Equal(Magenta, pixels[70, 70]);     // the next quad, another texture, over that
        Assert.Equal(Green, pixels[110, 20]);      // back to the first texture
        Assert.Equal(Blue, pixels[0, 100]);        // the first of the many
        var lastOfFirstUpload = DrawBatch.QuadCapacity - 3 - 1;
        Assert.Equal(Blue, pixels[lastOfFirstUpload % Size, 100 + lastOfFirstUpload / Size]);
        Assert.Equal(Blue, pixels[(lastOfFirstUpload + 1) % Size, 100 + (lastOfFirstUpload + 1) / Size]);
        Assert.Equal(Yellow, pixels[(many - 1) % Size, 100 + (many - 1) / Size]);
        Assert.Equal(RlColor.Black, pixels[many % Size, 100 + many / Size]);
        Assert.Equal(3 + many, drawn);
        // Four runs of one texture, the last split in two by the full batch.
        Assert.Equal(5, calls);
    }

    [Fact]
    public void A_triangle_fills_itself_and_nothing_of_the_rest_of_its_box()
    {
        var pixels = Frame((batch, first, _) =>
        {
            batch.Triangle(first, new Vector2(0.5f, 0.5f), new Vector2(10, 10), Red, new Vector2(190, 10), Red, new Vector2(10, 190), Red);
            batch.TexturedTriangle(first, Blue, new Vector2(190, 190), Vector2.Zero, new Vector2(190, 60), Vector2.One, new Vector2(60, 190), Vector2.One);
        });

        Assert.Equal(Red, pixels[30, 30]);
        Assert.Equal(Blue, pixels[170, 170]);
        // Between the two, inside both boxes: neither drew a second half.
        Assert.Equal(RlColor.Black, pixels[110, 110]);
        Assert.Equal(RlColor.Black, pixels[180, 60]);
        Assert.Equal(RlColor.Black, pixels[60, 180]);
    }
}
