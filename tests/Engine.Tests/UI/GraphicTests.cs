/*
 * Tests what text and image components compute for drawing: line breaks, alignment and preferred
 * sizes for Text, and draw rectangles, partial fills and native size for Image. Nothing is
 * rendered and no frame is stepped; each test creates a runtime, sets properties and reads the
 * results straight back. Label builds the text cases on a canvas of their own, while the image
 * cases use UIFixture or UIObject.
 */
using System.Numerics;

namespace Flagfall.Engine.Tests.UI;

public class GraphicTests
{
    // Monospace default: a character is half the font size wide, a line 1.2 font sizes tall.
    public static TheoryData<string, HorizontalWrapMode, string[]> Wrapping => new()
    {
        { "hello world foo", HorizontalWrapMode.Wrap, ["hello", "world foo"] },
        { "abcdefghijklmno", HorizontalWrapMode.Wrap, ["abcdefghij", "klmno"] },
        { "ab  cdefghij", HorizontalWrapMode.Wrap, ["ab", "cdefghij"] },
        { "a\n\nb c", HorizontalWrapMode.Wrap, ["a", "", "b c"] },
        { "", HorizontalWrapMode.Wrap, [""] },
        { "hello world foo", HorizontalWrapMode.Overflow, ["hello world foo"] },
    };

    /// <summary>
    /// At font size 20 a character is 10 wide, so the 100-wide rect holds 10. "hello world" needs
    /// 11 and breaks, "world foo" needs 9 and stays together, and a 15-letter word is cut after 10.
    /// Spaces at a break belong to neither line, and empty content still yields one empty line.
    /// </summary>
    [Theory]
    [MemberData(nameof(Wrapping))]
    public void Text_wraps_between_words_at_the_rect_width(string content, HorizontalWrapMode mode, string[] expected)
    {
        using var rt = new Runtime();
        var text = Label(content, new Vector2(100, 500), fontSize: 20);
        text.HorizontalOverflow = mode;
        var lines = new List<TextLine>();
        text.GetLines(lines);
        // Start and Length index into the original content, so cutting it with them must give back
        // the exact line.
        Assert.Equal(expected, lines.Select(l => content.Substring(l.Start, l.Length)));
        Assert.All(lines, l => Assert.Equal(l.Length * 10f, l.Width, 3));
    }

    [Fact]
    public void Text_truncates_aligns_and_reports_preferred_sizes()
    {
        using var rt = new Runtime();
        var text = Label("one two three", new Vector2(80, 50), fontSize: 20); // 8 chars a line, 24 a line tall
        var lines = new List<TextLine>();
        text.GetLines(lines);
        Assert.Equal(2, lines.Count); // "one two", "three"; a third line would not fit 50 tall
        Assert.Equal(48f, text.PreferredHeight, 3);

        text.Content = "a b c";
        text.Alignment = TextAnchor.MiddleCenter;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        lines.Clear();
        text.GetLines(lines);
        // The values are start 0, length 5, width 5 * 10 = 50, x = (80 - 50) / 2 = 15 and y = (50
        // - 24) / 2 = 13.
        Assert.Equal(new TextLine(0, 5, 50, 15, 13), lines.Single());

        text.Content = "ab\nabcd\nx";
        text.LineSpacing = 1.5f;
        text.Alignment = TextAnchor.LowerRight;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        // The widest line decides: "abcd" is 4 * 10 = 40.
        Assert.Equal(40f, text.PreferredWidth, 3);
        // Line spacing stretches the two advances between lines but not the last line: 36 + 36 +
        // 24 = 96.
        Assert.Equal(24f * 1.5f * 2 + 24f, text.PreferredHeight, 3);
        lines.Clear();
        text.GetLines(lines);
        // "ab" is 20 wide, so right alignment puts it at 80 - 20 = 60. The 96-tall block rests on
        // the bottom of the 50-tall box, so its first line starts at -46, above the top edge.
        Assert.Equal((60f, 50f - 96f), (lines[0].X, lines[0].Y));

        // Content stays unchanged here, so the preferred width must follow the measurer now in
        // place: 4 * 20 = 80.
        UIRegistry.Of(rt).TextMeasurer = new WideMeasurer();
        Assert.Equal(80f, text.PreferredWidth, 3);
    }

    private sealed class WideMeasurer : ITextMeasurer
    {
        /// <summary>
        /// One full font size per character, twice the default width, so a result from the old
        /// measurer can't pass by chance.
        /// </summary>
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize;
        public float LineHeight(float fontSize, bool bold) => fontSize;
    }

    [Fact]
    public void Image_fits_fills_and_takes_its_native_size()
    {
        using var rt = new Runtime();
        var canvas = UIFixture.RootCanvas();
        var image = UIFixture.ImageAt(canvas.Transform, "img", Vector2.Zero, new Vector2(100, 100));
        image.Sprite = Sprite.Procedural("bar", 64, 32, _ => { });
        image.RectTransform!.Pivot = new Vector2(0, 1);
        // The rectangle is relative to the image's own pivot with y pointing up. A top-left pivot
        // therefore gives y from -100 to 0.
        Assert.Equal(new Rect(0, -100, 100, 100), image.GetDrawRect());
        // The sprite is 2:1, so a width of 100 leaves a height of 50.
        image.PreserveAspect = true;
        Assert.Equal(new Rect(0, -50, 100, 50), image.GetDrawRect()); // pinned to the top-left pivot

        image.Type = ImageType.Filled;
        image.FillAmount = 0.25f;
        // Origin 1 fills from the right end here: a quarter of 100 is 25, starting at 75, and the
        // uv rectangle is cut by the same share.
        image.FillOrigin = 1;
        image.GetFillRect(out var local, out var uv);
        Assert.Equal((new Rect(75, -50, 25, 50), new Rect(0.75f, 0, 0.25f, 1)), (local, uv));

        image.SetNativeSize();
        Assert.Equal(new Vector2(64, 32), image.RectTransform.SizeDelta);
        // Halves the native size, from 64x32 to 32x16.
        canvas.SceneObject.AddComponent<CanvasScaler>().ReferencePixelsPerUnit = 50;
        image.SetNativeSize();
        Assert.Equal(new Vector2(32, 16), image.RectTransform.SizeDelta);
    }

    /// <summary>
    /// Points are flattened x, y pairs around the centre, y up: the centre, the start on the edge,
    /// the corners passed, then the end. An eighth from the right side ends exactly on a corner,
    /// which is listed once. A zero amount gives no points.
    /// </summary>
    public static TheoryData<float, int, bool, float[]> RadialFills => new()
    {
        { 0.25f, 0, true, [0, 0, 0, -50, -50, -50, -50, 0] },
        { 0.5f, 2, false, [0, 0, 0, 50, -50, 50, -50, -50, 0, -50] },
        { 0.125f, 1, false, [0, 0, 50, 0, 50, 50] },
        { 0f, 0, true, [] },
    };

    [Theory]
    [MemberData(nameof(RadialFills))]
    public void Radial_fill_fans_from_the_centre_through_the_corners_it_passes(float amount, int origin, bool clockwise, float[] xy)
    {
        using var rt = new Runtime();
        var canvas = UIFixture.RootCanvas();
        var image = UIObject.Create("dial", canvas.Transform).AddComponent<Image>(); // 100x100 about its centre
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = amount;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        // Seven is enough for the longest fan: the centre, the start, four corners and the end.
        Span<Vector2> points = stackalloc Vector2[7];
        var n = image.GetRadialFill(points);
        Assert.Equal(xy.Length / 2, n);
        for (var i = 0; i < n; i++)
            Assert.True(Vector2.Distance(new Vector2(xy[2 * i], xy[2 * i + 1]), points[i]) < 1e-3f, $"point {i}: {points[i]}");
    }

    /// <summary>
    /// Needs a live runtime, which the caller creates first. The caller still sets alignment,
    /// overflow and spacing.
    /// </summary>
    private static Text Label(string content, Vector2 size, float fontSize)
    {
        var canvas = UIFixture.RootCanvas();
        var obj = UIObject.Create("label", canvas.Transform);
        obj.GetRectTransform().SizeDelta = size;
        var text = obj.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        return text;
    }
}
