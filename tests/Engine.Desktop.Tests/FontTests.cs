/*
 * Checks the three steps from a requested text size to a measured width. FontSizes.Quantise maps
 * any size to one of a limited set of whole-pixel sizes, FontMetrics reads advances and line
 * height from a font file, and LatoTextMeasurer turns those into pixel widths. The last two need
 * the real Lato files, found through RaylibRenderer.FindFontsDirectory.
 */
namespace Flagfall.Engine.Desktop.Tests;

public class FontTests
{
    private static string FontsDirectory => RaylibRenderer.FindFontsDirectory();

    [Fact]
    public void Sizes_quantise_to_within_half_a_pixel_or_a_few_percent_and_never_shrink_as_the_size_grows()
    {
        var previous = 0;
        var distinct = new HashSet<int>();
        for (var px = 6f; px <= 256f; px += 0.25f)
        {
            var q = FontSizes.Quantise(px);
            Assert.True(q >= previous, $"{px}px maps to {q}, below {previous}");
            // Whole pixels while small, then never more than about 3% off.
            Assert.True(MathF.Abs(q - px) <= MathF.Max(0.5f, 0.032f * px), $"{px}px maps to {q}");
            previous = q;
            distinct.Add(q);
        }
        // The cache stays small however sizes drift (a zoom sweeping through every size).
        Assert.InRange(distinct.Count, 40, 80);
    }

    [Theory]
    [InlineData(0f, FontSizes.Smallest)]
    [InlineData(-3f, FontSizes.Smallest)]
    [InlineData(float.NaN, FontSizes.Smallest)]
    [InlineData(10_000f, FontSizes.Largest)]
    [InlineData(17.4f, 17)]
    [InlineData(41f, 42)]
    public void Sizes_out_of_range_are_clamped(float px, int expected) => Assert.Equal(expected, FontSizes.Quantise(px));

    [Fact]
    public void Lato_metrics_come_from_the_font_file()
    {
        var m = FontMetrics.Load(Path.Combine(FontsDirectory, "Lato-Bold.ttf"));
        Assert.Equal(2000, m.UnitsPerEm);
        // Metrics are in ems, not font units, so a line height of 1.2 at size 20 gives the 24
        // pixels the measurer test expects.
        Assert.Equal(1.2f, m.LineHeight, 2);
        Assert.True(m.Advance('W') > m.Advance('i') * 2, "W should be far wider than i");
        Assert.True(m.Advance(' ') > 0.1f && m.Advance(' ') < 0.5f);
        Assert.Equal(m.Advance('1'), m.Advance('8'));   // Lato's figures are tabular: counts do not jiggle
    }

    [Fact]
    public void The_measurer_sums_advances_scales_with_size_and_measures_unknown_characters_as_question_marks()
    {
        var measurer = LatoTextMeasurer.Load(FontsDirectory);
        var a = measurer.MeasureWidth("Gold", 20, false);
        Assert.Equal(2 * a, measurer.MeasureWidth("Gold", 40, false), 3);
        // Splitting a word must not change its width, which holds only while no kerning is applied
        // between "o" and "l".
        Assert.Equal(a, measurer.MeasureWidth("Go", 20, false) + measurer.MeasureWidth("ld", 20, false), 3);
        Assert.NotEqual(measurer.MeasureWidth("Gold", 20, true), a);   // the heavy face is its own
        // U+4E00 is a Chinese character that Lato has no glyph for, so it takes the width of the
        // question mark.
        Assert.Equal(measurer.MeasureWidth("?", 20, false), measurer.MeasureWidth("\u4E00", 20, false), 3);
        Assert.Equal(24f, measurer.LineHeight(20, false), 1);
    }
}
