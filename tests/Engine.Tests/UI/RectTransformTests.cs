/*
 * Tests how anchors, pivots, offsets, scale and the canvas scale factor turn into rectangles. Each
 * test sets values on rect transforms under a root canvas and reads the layout back at once,
 * without stepping a frame. Screen rectangles are in pixels with y down from the top left, canvas
 * rectangles in canvas units with y up from the bottom left, so a wrong conversion shows up in y
 * or in size. Comparisons go through AssertRect or Vector2Comparer where float rounding is
 * expected.
 */
using System.Numerics;

namespace Flagfall.Engine.Tests.UI;

public class RectTransformTests
{
    // Reference 540x960; (screen, match) -> scale factor, blended in log space.
    public static TheoryData<int, int, float, float> Screens => new()
    {
        { 540, 960, 0f, 1f },
        { 1080, 1920, 0f, 2f },
        { 540, 1200, 0f, 1f },
        { 540, 1200, 1f, 1.25f },
        { 1080, 960, 0.5f, 1.41421356f },
        { 270, 960, 0.5f, 0.70710678f },
    };

    /// <summary>
    /// The factor blends the width and height ratios by match on a log scale. For 1080x960 the
    /// ratios are 2 and 1, and at match 0.5 they give the square root of 2, not 1.5. At match 0 the
    /// width alone decides, at match 1 the height: 1200 / 960 = 1.25.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void Anchored_and_stretched_rects_follow_the_screen_under_a_scaler(int width, int height, float match, float scale)
    {
        using var rt = new Runtime();
        rt.Screen.SetSize(width, height);
        var canvas = UIFixture.RootCanvas();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = UiScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(540, 960);
        scaler.MatchWidthOrHeight = match;

        // A badge pinned 10 right-margin, 20 top-margin to the top-right corner.
        var badge = UIObject.Create("badge", canvas.Transform).GetRectTransform();
        // With anchors and pivot all in the top-right corner, the position is the distance between
        // the two corners, so negative values move the badge inward.
        badge.AnchorMin = badge.AnchorMax = badge.Pivot = Vector2.One;
        badge.AnchoredPosition = new Vector2(-10, -20);
        badge.SizeDelta = new Vector2(100, 50);

        // A panel stretched over the canvas with a 10-unit margin, and a centred child half its size.
        var panel = UIObject.Create("panel", canvas.Transform).GetRectTransform();
        panel.StretchToParent();
        panel.OffsetMin = new Vector2(10, 10);
        // Measured from the upper-right anchor, so the margin is negative here and positive in
        // OffsetMin.
        panel.OffsetMax = new Vector2(-10, -10);
        var inner = UIObject.Create("inner", panel).GetRectTransform();
        inner.AnchorMin = new Vector2(0.25f);
        inner.AnchorMax = new Vector2(0.75f);
        // A size delta of zero makes the rectangle equal to its anchor box, the middle half of the
        // panel.
        inner.SizeDelta = Vector2.Zero;

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        var canvasWidth = width / scale;
        // At 1080x1920 and scale 2 the badge starts at 1080 - 220 = 860, 40 px from the top, and
        // measures 200x100.
        AssertRect(new Rect(width - 110 * scale, 20 * scale, 100 * scale, 50 * scale), badge.GetScreenRect());
        AssertRect(new Rect(10 * scale, 10 * scale, width - 20 * scale, height - 20 * scale), panel.GetScreenRect());
        // Same badge in canvas units, y up: its lower edge is 20 + 50 = 70 below the canvas top.
        AssertRect(new Rect(canvasWidth - 110, height / scale - 70, 100, 50), badge.GetCanvasRect());
        var p = panel.GetScreenRect();
        AssertRect(new Rect(p.X + p.Width / 4, p.Y + p.Height / 4, p.Width / 2, p.Height / 2), inner.GetScreenRect());
        Assert.Equal(new Vector2(canvasWidth - 20, height / scale - 20), panel.Size, new Vector2Comparer(1e-3f));
    }

    [Fact]
    public void Resizing_the_screen_moves_the_layout_without_touching_the_values()
    {
        using var rt = new Runtime();
        var canvas = UIFixture.RootCanvas();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = UiScaleMode.ScaleWithScreenSize;
        // The match value is left at its default, which makes no difference: after the resize both
        // ratios are 2.
        scaler.ReferenceResolution = new Vector2(540, 960);
        var bar = UIObject.Create("bar", canvas.Transform).GetRectTransform();
        bar.AnchorMin = new Vector2(0, 0);
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = new Vector2(0.5f, 0);
        bar.SizeDelta = new Vector2(0, 80);

        AssertRect(new Rect(0, 880, 540, 80), bar.GetScreenRect());
        // No step follows, so the next read must already use the new size: the 80-unit bar becomes
        // 160 px tall and starts at 1920 - 160 = 1760.
        rt.Screen.SetSize(1080, 1920);
        AssertRect(new Rect(0, 1760, 1080, 160), bar.GetScreenRect());
        Assert.Equal(new Vector2(0, 80), bar.SizeDelta);
    }

    [Fact]
    public void Offsets_size_and_local_position_round_trip()
    {
        using var rt = new Runtime();
        var canvas = UIFixture.RootCanvas();
        var r = UIObject.Create("r", canvas.Transform).GetRectTransform();
        r.AnchorMin = new Vector2(0, 0);
        r.AnchorMax = new Vector2(1, 0.5f);
        // An off-centre pivot, so that converting between offsets and position plus size has to
        // take the pivot into account.
        r.Pivot = new Vector2(0.25f, 0.75f);
        r.OffsetMin = new Vector2(20, 30);
        r.OffsetMax = new Vector2(-40, -10);
        // Canvas 540x960 -> anchor box 540x480; offsets shrink it to 480x440 starting at (20, 30).
        AssertRect(new Rect(20 - 270, 30 - 480, 480, 440), r.Rect);
        Assert.Equal(new Vector2(20, 30), r.OffsetMin, new Vector2Comparer(1e-3f));
        Assert.Equal(new Vector2(-40, -10), r.OffsetMax, new Vector2Comparer(1e-3f));

        // The anchors stay stretched, so the size delta takes up the difference from the 540x480
        // anchor box: 100 - 540 = -440 across and 60 - 480 = -420 up.
        r.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 100);
        r.SetSizeWithCurrentAnchors(RectAxis.Vertical, 60);
        Assert.Equal(new Vector2(100, 60), r.Size, new Vector2Comparer(1e-3f));

        var world = r.Position;
        // Writing the position has to move the rectangle without changing its size, even with
        // stretched anchors.
        r.Position = world + new Vector2(7, -3);
        Assert.Equal(world + new Vector2(7, -3), r.Position, new Vector2Comparer(1e-3f));
        Assert.Equal(new Vector2(100, 60), r.Size, new Vector2Comparer(1e-3f));
    }

    [Fact]
    public void Scale_applies_around_the_pivot_and_reaches_children()
    {
        using var rt = new Runtime();
        var canvas = UIFixture.RootCanvas();
        var popup = UIObject.Create("popup", canvas.Transform).GetRectTransform();
        popup.SizeDelta = new Vector2(200, 100); // centred on the 540x960 screen
        var corner = UIObject.Create("corner", popup).GetRectTransform();
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.Zero;
        corner.SizeDelta = new Vector2(20, 20);

        // Centred: (540 - 200) / 2 = 170 and (960 - 100) / 2 = 430.
        AssertRect(new Rect(170, 430, 200, 100), popup.GetScreenRect());
        popup.LocalScale = new Vector2(0.5f);
        AssertRect(new Rect(220, 455, 100, 50), popup.GetScreenRect());
        // The corner inherits the half scale, so 20 units become 10 px. The popup's bottom is at
        // 455 + 50 = 505, which puts the corner's top at 495.
        AssertRect(new Rect(220, 495, 10, 10), corner.GetScreenRect());

        popup.Pivot = Vector2.Zero; // now scales toward its bottom-left corner, which sits at the anchor
        AssertRect(new Rect(270, 430, 100, 50), popup.GetScreenRect());

        popup.LocalScale = Vector2.Zero;
        // The point is exactly where the pivot sits, yet a rectangle collapsed to nothing contains
        // no point.
        Assert.False(popup.ContainsScreenPoint(new Vector2(270, 480)));
    }

    [Fact]
    public void A_root_canvas_covers_the_screen_whatever_its_parent_is()
    {
        using var rt = new Runtime();
        var uiRoot = new SceneObject("@UI_Root");
        // This offset and scale would shift and enlarge an ordinary child; a root canvas must
        // ignore both.
        uiRoot.Transform.LocalPosition = new Vector2(1000, -50);
        uiRoot.Transform.LocalScale = new Vector2(3);
        var canvas = UIFixture.RootCanvas(parent: uiRoot.Transform);
        canvas.ScaleFactor = 2;
        var rect = canvas.RectTransform!;
        AssertRect(new Rect(0, 0, 540, 960), rect.GetScreenRect());
        Assert.Equal(new Vector2(270, 480), rect.Position);
        // 540x960 pixels at factor 2 leave 270x480 canvas units, while the position above is the
        // screen centre in pixels.
        Assert.Equal(new Vector2(270, 480), rect.Size);
        Assert.Equal(new Vector2(2), rect.LossyScale);

        var image = UIFixture.ImageAt(canvas.Transform, "img", new Vector2(-135, -240), new Vector2(10, 10));
        // Re-anchoring keeps the anchored position, which now counts from the canvas centre.
        // (-135, -240) is half of 270x480, so the image lands in the bottom-left corner, 20 px
        // wide and with its top at 960 - 20 = 940.
        image.RectTransform!.AnchorMin = image.RectTransform.AnchorMax = new Vector2(0.5f);
        AssertRect(new Rect(0, 940, 20, 20), image.RectTransform.GetScreenRect());
    }

    /// <summary>
    /// Expand takes the smaller of the two ratios and Shrink the larger. 1080x960 against 540x960
    /// gives 2 and 1, so Expand yields 1 and Shrink 2.
    /// </summary>
    [Theory]
    [InlineData(ScreenMatchMode.Expand, 1080, 960, 1f)]
    [InlineData(ScreenMatchMode.Shrink, 1080, 960, 2f)]
    [InlineData(ScreenMatchMode.Expand, 270, 1920, 0.5f)]
    public void Expand_and_shrink_keep_the_whole_reference_inside_or_around_the_screen(ScreenMatchMode mode, int width, int height, float scale)
    {
        using var rt = new Runtime();
        var scaler = UIFixture.RootCanvas().SceneObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = UiScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(540, 960);
        scaler.ScreenMatchMode = mode;
        // The size is passed in directly, so the runtime's screen keeps its own size.
        Assert.Equal(scale, scaler.ComputeScaleFactor(width, height), 4);
    }

    [Fact]
    public void A_ui_prefab_has_a_rect_root_and_keeps_its_screen_place_when_moved_under_a_canvas()
    {
        using var rt = new Runtime();
        var canvas = UIFixture.RootCanvas();
        canvas.ScaleFactor = 2f;
        var target = UIFixture.ImageAt(canvas.Transform, "target", new Vector2(100, 100), new Vector2(20, 20));
        var coin = UIObject.CreatePrefab("GoldEffect", root => UIObject.Create("glow", root.Transform).AddComponent<Image>())
            .Instantiate(rt);
        Assert.IsType<RectTransform>(coin.Transform);
        Assert.Equal(UIObject.Layer, coin.Layer);

        // The position is set while the coin has no canvas above it. Reparenting must then keep
        // that world position, and it halves the local scale to cancel the canvas factor of 2.
        coin.Transform.Position = target.Transform.Position;
        coin.Transform.SetParent(canvas.Transform, worldPositionStays: true);
        Assert.Equal(target.Transform.Position, coin.Transform.Position, new Vector2Comparer(1e-3f));
        Assert.Equal(new Vector2(0.5f), coin.Transform.LocalScale);
        // Centred on the target's pivot (canvas (100, 100) = world (200, 200)), 100 units at half scale on a 2x canvas.
        AssertRect(new Rect(150, 960 - 250, 100, 100), coin.GetRectTransform().GetScreenRect());
    }

    /// <summary>
    /// Compares each field with an absolute tolerance, since factors such as the square root of 2
    /// don't give exact floats. A NaN field fails, because its comparison is false.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual, float tolerance = 1e-2f)
    {
        var ok = MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
            && MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance;
        Assert.True(ok, $"expected {expected}, got {actual}");
    }
}

/// <summary>
/// Treats two vectors as equal when their distance is within the tolerance, for asserts on computed
/// positions and sizes.
/// </summary>
internal sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that differ slightly can count as equal, so a hash of their values could break the
    /// rule that equal items share a hash. A constant keeps it.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
