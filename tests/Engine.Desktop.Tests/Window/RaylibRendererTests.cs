/*
 * Checks the renderer in a real 540 by 960 window by its counters and memory use, not by its
 * pixels. Each test first builds a scene in a Runtime, then opens the window, creates the renderer
 * and repeats one cycle: step the runtime, begin drawing, draw the view, end drawing. One test
 * measures the managed memory that drawing costs once the scene has settled; the other follows the
 * count of baked sprites while a cover is held. The window must be open before the renderer is
 * created and must outlive it.
 */
using System.Numerics;
using Raylib_cs;

namespace Flagfall.Engine.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class RaylibRendererTests
{
    /// <summary>
    /// Taking the fixture as a parameter makes xUnit create it first, so a display is there before
    /// InitWindow runs; nothing is read from it here.
    /// </summary>
    public RaylibRendererTests(VirtualDisplay display) => _ = display;

    /// <summary>Every kind of thing the renderer draws, world and UI.</summary>
    private static void BuildScene(Runtime rt)
    {
        var camera = new SceneObject(rt, "Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = 8;
        // Only the 16 by 16 block from 4 to 19 is painted, which leaves an unpainted margin of 4
        // pixels on each side.
        var dot = Sprite.Procedural("dot", 24, 24, c => { for (var y = 4; y < 20; y++) for (var x = 4; x < 20; x++) c.SetPixel(x, y, Color.White); });
        for (var i = 0; i < 200; i++)
        {
            var unit = new SceneObject(rt, "unit");
            // Integer division lays the 200 units out in 10 rows of 20, x from -10 to 9 and y from
            // -5 to 4: unit 37 stands at (7, -4).
            unit.Transform.Position = new Vector2(i % 20 - 10, i / 20 - 5);
            // Odd units are mirrored by a negative x scale, so both windings are drawn.
            unit.Transform.LocalScale = new Vector2(i % 2 == 0 ? 1 : -1, 1);
            var r = unit.AddComponent<SpriteRenderer>();
            r.Sprite = dot;
            r.SortingOrder = i % 3;
            // One unit in ten carries a label, 20 in all, parented to the unit and so placed with
            // it.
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
        // The border is as wide as the sprite's unpainted margin, so the painted block is exactly
        // the centre slice.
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

    /// <summary>
    /// Allocation is summed over 60 frames after 30 unmeasured ones, and a single managed byte in
    /// any of them fails the test.
    /// </summary>
    [Fact]
    public void A_steady_frame_of_every_kind_of_drawing_allocates_nothing()
    {
        using var rt = new Runtime();
        BuildScene(rt);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(540, 960, "Flagfall");
        NativeLibraryPin.KeepLoaded();
        try
        {
            // Declared inside the try, so it is disposed before the finally block closes the
            // window.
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
                // Read after the step and BeginDrawing, so only Draw is measured. The counter
                // covers this thread alone; what other threads allocate is not seen.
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

    /// <summary>
    /// Progress is read from BakedSprites as steps above a baseline: 1 for the card's face, 3 with
    /// the two hidden squares, 4 with the one asked for ahead.
    /// </summary>
    [Fact]
    public void Art_behind_a_held_cover_is_prepared_over_frames_while_the_cover_and_art_asked_for_ahead_are_not_left_out()
    {
        using var rt = new Runtime();
        var camera = new SceneObject(rt, "Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = 8;
        static Sprite Square(string name, int side) => Sprite.Procedural(name, side, side, c => c.FillRoundedRect(0, 0, side, side, 4, Color.White));
        var hidden = new[] { Square("hidden-small", 64), Square("hidden-large", 600) };
        foreach (var sprite in hidden) new SceneObject(rt, sprite.Name).AddComponent<SpriteRenderer>().Sprite = sprite;
        var card = UIObject.Create(rt, "Card");
        card.AddComponent<Canvas>().SortingOrder = 900;
        var face = UIObject.Create(rt, "Face", card.Transform).AddComponent<Image>();
        face.Sprite = Square("card-face", 32);
        face.SceneObject.GetRectTransform().SizeDelta = new Vector2(200, 200);
        // No scene object uses this sprite, so only the request made later can get it baked.
        var ahead = Square("ahead", 48);

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(540, 960, "Flagfall");
        NativeLibraryPin.KeepLoaded();
        try
        {
            using var renderer = new RaylibRenderer(rt, RaylibRenderer.FindFontsDirectory());
            var cover = ScreenCover.Of(rt);
            cover.Hold(card, 900);
            // Taken before the first frame, so sprites the renderer may already have counted do
            // not upset the sums below.
            var baked = renderer.BakedSprites;
            void Frame()
            {
                rt.Step();
                Raylib.BeginDrawing();
                renderer.Draw(new ViewRect(0, 0, 540, 960));
                Raylib.EndDrawing();
            }

            Frame();
            // The card's own face is drawn at once; the two pictures behind it are being painted elsewhere.
            Assert.Equal(baked + 1, renderer.BakedSprites);
            Assert.Equal(2, cover.PendingArt);
            Assert.False(cover.IsArtReady(rt.Time.FrameCount));
            // The frame above counts as the first, so the loop adds at most 599 and gives up at
            // 600 in all rather than hanging.
            var frames = 1;
            while (!cover.IsArtReady(rt.Time.FrameCount) && frames++ < 600) Frame();
            Assert.True(cover.IsArtReady(rt.Time.FrameCount), "the art behind the cover was never ready");
            Assert.Equal(baked + 3, renderer.BakedSprites);

            // Asked for ahead: uploaded without being drawn, and never holding a cover up.
            ArtPreparation.Of(rt).Ahead([ahead]);
            frames = 0;
            while (renderer.BakedSprites < baked + 4 && frames++ < 600)
            {
                Frame();
                // Checked after each frame, since a pending count that rose only briefly would be
                // missed by a single check at the end.
                Assert.Equal(0, cover.PendingArt);
            }
            Assert.Equal(baked + 4, renderer.BakedSprites);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
