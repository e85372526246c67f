/*
 * Checks the triangle strip that a LineRenderer builds from its points: widths, colours, winding,
 * mitred corners and degenerate input. Most tests make a line in the current runtime, adjust it
 * and pass it to Build, which returns the vertices for comparison with worked positions. The
 * vertices come in pairs, one pair per point, with the left side of the direction of travel at the
 * even index and the right side at the odd one.
 */
using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Engine.Tests.Drawing;

public class LineRendererTests
{
    private static LineRenderer Line(params Vector2[] points)
    {
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.SetPositions(points);
        return line;
    }

    /// <summary>
    /// Sizes the buffer from StripVertexCount and requires BuildStrip to fill it exactly. Lines
    /// expected to build nothing call BuildStrip directly instead.
    /// </summary>
    private static LineVertex[] Build(LineRenderer line)
    {
        var buffer = new LineVertex[line.StripVertexCount];
        Assert.Equal(buffer.Length, line.BuildStrip(buffer));
        return buffer;
    }

    [Fact]
    public void The_drag_arrow_takes_its_widths_from_the_curve_and_its_colours_along_its_length()
    {
        using var rt = new Runtime();
        // Shaft to 8.99, head base at 9, tip at 10: the shape the command input builds.
        var line = Line(new(0, 0), new(8.99f, 0), new(9, 0), new(10, 0));
        // Curve times are fractions of the line's length: the point at 8.99 of 10 is at 0.899,
        // where the shaft ends and the head begins at 0.9.
        line.WidthCurve = new Curve((0f, 0.4f), (0.899f, 0.4f), (0.9f, 1f), (1f, 0f));
        line.WidthMultiplier = 0.5f;
        line.StartColor = Color.Red;
        line.EndColor = Color.Blue.WithAlpha(0f);

        var v = Build(line);
        Assert.Equal(8, v.Length);
        // Half of the curve value times the multiplier: 0.4 * 0.5 / 2 = 0.1 along the shaft, and 1
        // * 0.5 / 2 = 0.25 at the base of the head.
        float[] halfWidths = [0.1f, 0.1f, 0.25f, 0f];
        float[] along = [0f, 0.899f, 0.9f, 1f];
        for (var i = 0; i < 4; i++)
        {
            var left = v[2 * i];
            var right = v[2 * i + 1];
            // The line runs along +x, so its left side lies at positive y and its right side at
            // negative y.
            Assert.Equal(halfWidths[i], left.Position.Y, 3);
            Assert.Equal(-halfWidths[i], right.Position.Y, 3);
            Assert.Equal(line.GetPosition(i).X, left.Position.X, 4);
            var expected = Color.Lerp(Color.Red, Color.Blue.WithAlpha(0f), along[i]);
            Assert.Equal(expected.R, left.Color.R, 3);
            Assert.Equal(expected.B, left.Color.B, 3);
            Assert.Equal(expected.A, right.Color.A, 3);
        }
    }

    [Fact]
    public void Every_triangle_of_the_strip_winds_counter_clockwise_on_screen()
    {
        using var rt = new Runtime();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        // Turns both ways, a doubled point and a tip of zero width.
        var line = Line(new(-3, -3), new(0, -3), new(0, -3), new(1, 0), new(-2, 2), new(2, 4));
        line.WidthCurve = Curve.Linear(0f, 1f, 1f, 0f);
        var v = Build(line);

        var checkedTriangles = 0;
        for (var i = 2; i < v.Length; i++)
        {
            // The strip order a renderer reads: (v0 v1 v2), (v2 v1 v3), (v2 v3 v4), ...
            var (a, b, c) = i % 2 == 0 ? (v[i - 2], v[i - 1], v[i]) : (v[i - 1], v[i - 2], v[i]);
            var sa = Visual(cam.WorldToScreen(a.Position));
            var sb = Visual(cam.WorldToScreen(b.Position));
            var sc = Visual(cam.WorldToScreen(c.Position));
            // Twice the signed area of the triangle, positive when it winds counter-clockwise with
            // y pointing up.
            var cross = (sb.X - sa.X) * (sc.Y - sa.Y) - (sb.Y - sa.Y) * (sc.X - sa.X);
            // The doubled point and the zero-width tip can give triangles without area, which have
            // no winding to check.
            if (MathF.Abs(cross) < 1e-3f) continue;
            Assert.True(cross > 0, $"triangle {i - 2} winds clockwise on screen");
            checkedTriangles++;
        }
        // Guards against passing merely because nearly every triangle was skipped as flat.
        Assert.True(checkedTriangles >= 6);

        // Screen pixels are y down; seen on the monitor "up" is -y.
        static Vector2 Visual(Vector2 screen) => new(screen.X, -screen.Y);
    }

    [Fact]
    public void Corners_are_mitred_and_sharp_turns_are_limited()
    {
        using var rt = new Runtime();
        var line = Line(new(0, 0), new(1, 0), new(1, 1));
        line.WidthMultiplier = 0.2f;
        var v = Build(line);
        // The half width is 0.1, and at a right angle the mitre moves both sides by 0.1 in x and
        // in y from the corner (1, 0).
        AssertNear(new Vector2(0.9f, 0.1f), v[2].Position);  // inside of the left turn
        AssertNear(new Vector2(1.1f, -0.1f), v[3].Position);

        // The line almost doubles back on itself. An unlimited mitre here would reach about 0.1 /
        // sin(0.01), or 10 units, from the corner.
        line.SetPositions([new(0, 0), new(1, 0), new(0, 0.02f)]);
        v = Build(line);
        Assert.True(Vector2.Distance(v[2].Position, new Vector2(1, 0)) <= LineRenderer.MiterLimit * 0.1f + 1e-4f);
    }

    [Fact]
    public void Local_points_follow_the_object_and_degenerate_lines_build_nothing()
    {
        using var rt = new Runtime();
        var line = Line(new(0, 0), new(1, 0));
        line.UseWorldSpace = false;
        line.Transform.Position = new Vector2(5, 5);
        line.Transform.LocalScale = new Vector2(2, 2);
        var v = Build(line);
        // The second point goes through the object's scale and position to (7, 5), and its left
        // vertex sits half a width above that.
        AssertNear(new Vector2(7, 5.5f), v[2].Position);

        // Coinciding points have no direction to offset the sides from, so nothing is written even
        // though the buffer has room.
        line.SetPositions([new(3, 3), new(3, 3)]);
        Assert.Equal(0, line.BuildStrip(new LineVertex[4]));
        line.PositionCount = 1;
        Assert.Equal(0, line.StripVertexCount);
        Assert.Equal(0, line.BuildStrip(new LineVertex[4]));
        // Growing the count fills the new places with zero, and the valid indices become 0 to 2,
        // so setting index 3 throws.
        line.PositionCount = 3;
        Assert.Equal(Vector2.Zero, line.GetPosition(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector2.One));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
