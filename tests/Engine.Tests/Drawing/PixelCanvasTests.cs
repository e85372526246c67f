using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Engine.Tests.Drawing;

public class PixelCanvasTests
{
    private const float Byte = 1f / 255f;

    private static float TotalAlpha(PixelCanvas c)
    {
        var sum = 0f;
        for (var y = 0; y < c.Height; y++)
            for (var x = 0; x < c.Width; x++) sum += c.GetAlpha(x, y);
        return sum;
    }

    [Fact]
    public void A_disc_is_opaque_inside_clear_outside_and_partial_across_one_pixel_of_edge()
    {
        var c = new PixelCanvas(32, 32);
        c.FillCircle(new Vector2(16.5f, 16.5f), 9.75f, Color.Red);
        Assert.Equal(Color.Red, c.GetPixel(16, 16));
        Assert.Equal(1f, c.GetAlpha(25, 16));       // pixel centre 9 from the centre
        Assert.Equal(0.25f, c.GetAlpha(26, 16), Byte); // pixel centre on 10: a quarter of a pixel inside the ramp
        Assert.Equal(0f, c.GetAlpha(27, 16));
        Assert.Equal(0f, c.GetAlpha(0, 0));
        Assert.Equal(MathF.PI * 9.75f * 9.75f, TotalAlpha(c), 0.01f * 300f);
    }

    [Fact]
    public void Shapes_cover_what_their_geometry_says()
    {
        var ring = new PixelCanvas(40, 40);
        ring.FillRing(new Vector2(20, 20), 12f, 4f, Color.White);
        Assert.Equal(0f, ring.GetAlpha(20, 20));
        Assert.Equal(1f, ring.GetAlpha(31, 19)); // centre (31.5, 19.5) is 11.5 out: inside the band 10..14
        Assert.Equal(MathF.PI * (14 * 14 - 10 * 10), TotalAlpha(ring), 0.01f * 300f);

        var ellipse = new PixelCanvas(40, 20);
        ellipse.FillEllipse(new Vector2(20.5f, 10.5f), new Vector2(15, 5), Color.White);
        Assert.Equal(0.5f, ellipse.GetAlpha(35, 10), 0.02f); // pixel centre on the end of the 15 axis
        Assert.Equal(1f, ellipse.GetAlpha(20, 7));
        Assert.Equal(0f, ellipse.GetAlpha(20, 2));

        var box = new PixelCanvas(30, 30);
        box.FillRoundedRect(5, 5, 20, 20, 6, Color.White);
        Assert.Equal(0f, box.GetAlpha(5, 5));   // the corner is cut away
        Assert.Equal(1f, box.GetAlpha(5, 15));  // the middle of an edge is not
        Assert.Equal(1f, box.GetAlpha(24, 15));
        Assert.Equal(0f, box.GetAlpha(25, 15));
        Assert.Equal(400 - (4 - MathF.PI) * 36, TotalAlpha(box), 0.01f * 400);

        var line = new PixelCanvas(24, 20);
        line.StrokeLine(new Vector2(5, 10.5f), new Vector2(15, 10.5f), 4f, Color.White);
        Assert.Equal(1f, line.GetAlpha(10, 10));
        Assert.Equal(1f, line.GetAlpha(16, 10));  // the round cap reaches past the end point...
        Assert.Equal(0f, line.GetAlpha(16, 12));  // ...but not into the corner a square cap would fill
        Assert.Equal(0f, line.GetAlpha(10, 13));
    }

    [Fact]
    public void Polygons_fill_concave_shapes_with_exact_edge_coverage()
    {
        var square = new PixelCanvas(16, 16);
        square.FillPolygon([new(2, 2), new(10.5f, 2), new(10.5f, 10), new(2, 10)], Color.White);
        Assert.Equal(1f, square.GetAlpha(5, 5));
        Assert.Equal(0.5f, square.GetAlpha(10, 5), Byte);
        Assert.Equal(0f, square.GetAlpha(11, 5));
        Assert.Equal(0f, square.GetAlpha(1, 5));

        // A swallow-tailed flag: the notch stays empty.
        var flag = new PixelCanvas(20, 20);
        flag.FillPolygon([new(0, 0), new(20, 0), new(20, 20), new(10, 8), new(0, 20)], Color.White);
        Assert.Equal(0f, flag.GetAlpha(10, 15));
        Assert.Equal(1f, flag.GetAlpha(2, 15));
        Assert.Equal(1f, flag.GetAlpha(10, 4));
        Assert.Equal(400 - 120, TotalAlpha(flag), 0.005f * 280);

        // Winding does not matter, and a diagonal edge is soft rather than stepped.
        var reversed = new PixelCanvas(20, 20);
        reversed.FillPolygon([new(0, 20), new(10, 8), new(20, 20), new(20, 0), new(0, 0)], Color.White);
        Assert.Equal(flag.Pixels, reversed.Pixels);
        var partial = 0;
        for (var x = 0; x < 20; x++)
            if (flag.GetAlpha(x, 14) is > 0f and < 1f) partial++;
        Assert.InRange(partial, 2, 6);
    }

    [Fact]
    public void Blending_is_straight_alpha_over()
    {
        var c = new PixelCanvas(2, 1);
        c.SetPixel(0, 0, Color.Blue);
        c.BlendPixel(0, 0, Color.Red.WithAlpha(0.5f));
        AssertColor(new Color(0.5f, 0, 0.5f, 1), c.GetPixel(0, 0));

        // Over a clear pixel the colour keeps its full strength; only alpha is partial.
        c.BlendPixel(1, 0, Color.Red, 0.5f);
        AssertColor(new Color(1, 0, 0, 0.5f), c.GetPixel(1, 0));
        c.BlendPixel(1, 0, Color.Blue.WithAlpha(0.5f));
        AssertColor(new Color(1 / 3f, 0, 2 / 3f, 0.75f), c.GetPixel(1, 0));

        var top = new PixelCanvas(1, 1);
        top.SetPixel(0, 0, Color.Green.WithAlpha(0.5f));
        var under = new PixelCanvas(3, 3);
        under.Clear(Color.Blue);
        under.DrawCanvas(top, 1, 1);
        AssertColor(new Color(0, 0.5f, 0.5f, 1), under.GetPixel(1, 1));
        AssertColor(Color.Blue, under.GetPixel(0, 0));
    }

    [Fact]
    public void Gradients_run_between_their_points()
    {
        var c = new PixelCanvas(100, 10);
        c.FillRect(0, 0, 100, 10, CanvasBrush.Linear(new Vector2(0, 0), Color.Red, new Vector2(100, 0), Color.Blue));
        Assert.True(c.GetPixel(0, 5).R > 0.98f);
        Assert.True(c.GetPixel(99, 5).B > 0.98f);
        AssertColor(new Color(0.5f, 0, 0.5f, 1), c.GetPixel(50, 5), 0.01f);

        var r = new PixelCanvas(41, 41);
        r.FillCircle(new Vector2(20.5f, 20.5f), 20f, CanvasBrush.Radial(new Vector2(20.5f, 20.5f), 20f, Color.White, Color.Black));
        AssertColor(Color.White, r.GetPixel(20, 20), 0.01f);
        AssertColor(new Color(0.5f, 0.5f, 0.5f, 1), r.GetPixel(30, 20), 0.01f);
    }

    [Fact]
    public void A_drop_shadow_is_offset_blurred_and_tinted()
    {
        var c = new PixelCanvas(64, 64);
        var shadow = Color.Black.WithAlpha(0.5f);
        c.DropShadow(s => s.FillCircle(new Vector2(32, 28), 12, Color.White), shadow, new Vector2(0, 4), 6f);

        Assert.Equal(0.5f, c.GetAlpha(31, 31), 0.01f);                 // the middle of the moved shape
        Assert.True(c.GetAlpha(31, 47) > c.GetAlpha(31, 11) + 0.05f);   // moved down: more below than above
        Assert.Equal(Color.Black.R, c.GetPixel(31, 31).R);
        // The edge is soft: alpha falls off gradually, with no step near the old hard edge.
        var previous = c.GetAlpha(31, 32);
        for (var y = 33; y < 64; y++)
        {
            var a = c.GetAlpha(31, y);
            Assert.True(a <= previous + Byte);
            Assert.True(previous - a < 0.12f, $"step of {previous - a} at row {y}");
            previous = a;
        }
        Assert.True(c.GetAlpha(31, 44) is > 0.05f and < 0.45f);
    }

    private static void AssertColor(Color expected, Color actual, float tolerance = 1.5f / 255f)
    {
        Assert.True(MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance
            && MathF.Abs(expected.B - actual.B) <= tolerance && MathF.Abs(expected.A - actual.A) <= tolerance,
            $"expected {expected}, got {actual}");
    }

    private static PixelCanvas Checker()
    {
        // 4 x 2: a red, a half-transparent green, a blue and a clear pixel, over a row of white.
        var c = new PixelCanvas(4, 2);
        c.SetPixel(0, 0, Color.Red);
        c.SetPixel(1, 0, new Color(0, 1, 0, 0.5f));
        c.SetPixel(2, 0, Color.Blue);
        for (var x = 0; x < 4; x++) c.SetPixel(x, 1, Color.White);
        return c;
    }

    [Fact]
    public void A_placement_by_whole_pixels_blends_the_pixels_themselves()
    {
        var source = Checker();
        var c = new PixelCanvas(8, 8);
        c.Clear(Color.Black);
        c.DrawCanvas(source, Matrix3x2.CreateTranslation(3, 5));
        Assert.Equal(Color.Red, c.GetPixel(3, 5));
        // Half a green over black, exactly as the integer blend gives it.
        var expected = new PixelCanvas(8, 8);
        expected.Clear(Color.Black);
        expected.DrawCanvas(source, 3, 5);
        Assert.Equal(expected.Pixels, c.Pixels);
    }

    [Fact]
    public void A_turned_placement_moves_each_pixel_where_the_turn_takes_it()
    {
        var c = new PixelCanvas(8, 8);
        // A quarter turn about the origin, then 4 right: source (x, y) lands on (4 - y - 1, x) as a pixel.
        c.DrawCanvas(Checker(), Matrix3x2.CreateRotation(MathF.PI / 2) * Matrix3x2.CreateTranslation(4, 0));
        Assert.Equal(Color.Red, c.GetPixel(3, 0));
        Assert.Equal(Color.Blue, c.GetPixel(3, 2));
        Assert.Equal(Color.White, c.GetPixel(2, 3));
        Assert.Equal(0f, c.GetAlpha(3, 3));
        Assert.Equal(0f, c.GetAlpha(4, 0));
    }

    [Fact]
    public void Half_a_pixel_off_the_grid_mixes_neighbours_by_alpha_and_fades_at_the_edge()
    {
        var source = new PixelCanvas(2, 1);
        source.SetPixel(0, 0, Color.Red);
        var c = new PixelCanvas(4, 1);
        c.DrawCanvas(source, Matrix3x2.CreateTranslation(0.5f, 0));
        // Half of the red and half of nothing: red at half alpha, with no darkening from the clear pixel.
        Assert.Equal(0.5f, c.GetAlpha(0, 0), 2 * Byte);
        Assert.Equal(1f, c.GetPixel(0, 0).R, Byte);
        Assert.Equal(0.5f, c.GetAlpha(1, 0), 2 * Byte);
        Assert.Equal(1f, c.GetPixel(1, 0).R, Byte);
        Assert.Equal(0f, c.GetAlpha(2, 0));
    }
}
