using System.Numerics;
using Raylib_cs;

namespace Flagfall.Engine.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class RaylibRendererTests
{
    public RaylibRendererTests(VirtualDisplay display) => _ = display;

    /// <summary>Every kind of thing the renderer draws, world and UI.</summary>
    private static void BuildScene(Runtime rt)
    {
        var camera = new SceneObject(rt, "Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = 8;
        var dot = Sprite.Procedural("dot", 24, 24, c => { for (var y = 4; y < 20; y++) for (var x = 4; x < 20; x++) c.SetPixel(x, y, Color.White); });
        for (var i = 0; i < 200; i++)
        {
            var unit = new SceneObject(rt, "unit");
            unit.Transform.Position = new Vector2(i % 20 - 10, i / 20 - 5);
            unit.Transform.LocalScale = new Vector2(i % 2 == 0 ? 1 : -1, 1);
            var r = unit.AddComponent<SpriteRenderer>();
            r.Sprite = dot;
            r.SortingOrder = i % 3;
            if (i % 10 == 0)
            {
                var label = new SceneObject(rt, "count", unit.Transform).AddComponent<WorldText>();
                label.Content = "12";
                label.OutlineThickness = 0.05f;
            }
        }
        var line = new SceneObject(rt, "arrow").AddComponent<LineRenderer>();
        line.SetPositions([new Vector2(-3, -3), new Vector2(0, 1), new Vector2(3, 2)]);
        line.WidthCurve = Curve.Linear(0, 0.1f, 1, 0.5f);
        var fx = new SceneObject(rt, "fx").AddComponent<ParticleEmitter>();
        fx.EmissionRate = 200;

        var canvas = UIObject.Create(rt, "Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().UiScaleMode = UiScaleMode.ScaleWithScreenSize;
        var panel = UIObject.Create(rt, "Panel", canvas.Transform);
        panel.GetRectTransform().SizeDelta = new Vector2(300, 120);
        var image = panel.AddComponent<Image>();
        image.Sprite = dot;
        image.Type = ImageType.Sliced;
        image.SliceBorder = new Vector4(4, 4, 4, 4);
        var fill = UIObject.Create(rt, "Fill", canvas.Transform).AddComponent<Image>();
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillAmount = 0.4f;
        var text = UIObject.Create(rt, "Text", panel.Transform);
        text.GetRectTransform().StretchToParent();
        var t = text.AddComponent<Text>();
        t.Content = "Wrapped words over two lines at least";
        t.FontSize = 30;
    }

    [Fact]
    public void A_steady_frame_of_every_kind_of_drawing_allocates_nothing()
    {
        using var rt = new Runtime();
        BuildScene(rt);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(540, 960, "Flagfall");
        try
        {
            using var renderer = new RaylibRenderer(rt, RaylibRenderer.FindFontsDirectory());
            var view = new ViewRect(0, 0, 540, 960);
            void Frame()
            {
                rt.Step();
                Raylib.BeginDrawing();
                renderer.Draw(view);
                Raylib.EndDrawing();
            }
            // Warm-up: sprites baked, font sizes settled, buffers grown.
            for (var i = 0; i < 30; i++) Frame();
            long during = 0;
            for (var i = 0; i < 60; i++)
            {
                rt.Step();
                Raylib.BeginDrawing();
                var before = GC.GetAllocatedBytesForCurrentThread();
                renderer.Draw(view);
                during += GC.GetAllocatedBytesForCurrentThread() - before;
                Raylib.EndDrawing();
            }
            Assert.Equal(0, during);
            Assert.Equal(1, renderer.AtlasPages);
            Assert.True(renderer.FontSizesLoaded is > 0 and <= 4, $"{renderer.FontSizesLoaded} font sizes for two sizes of text");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
