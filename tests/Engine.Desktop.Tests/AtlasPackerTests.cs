/*
 * Checks where AtlasPacker puts rectangles on a page and when it refuses them. Each test packs
 * into a fresh packer made from a page width, a page height and a padding. The positions it hands
 * out are those of the item itself, inside its padding, so the tests add the padding back to get
 * the space really taken.
 */
namespace Flagfall.Engine.Desktop.Tests;

public class AtlasPackerTests
{
    private readonly record struct Placed(int X, int Y, int W, int H);

    [Fact]
    public void Packed_items_never_overlap_and_stay_on_the_page_with_their_padding()
    {
        const int padding = 2;
        var packer = new AtlasPacker(256, 256, padding);
        var rng = new Random(3);
        var placed = new List<Placed>();
        for (var i = 0; i < 400; i++)
        {
            var w = rng.Next(1, 40);
            var h = rng.Next(1, 40);
            // A refusal does not end the run, because a smaller item may still fit in a gap a
            // larger one could not use.
            if (!packer.TryPack(w, h, out var x, out var y)) continue;
            placed.Add(new Placed(x - padding, y - padding, w + 2 * padding, h + 2 * padding));
        }

        Assert.True(placed.Count > 40, $"only {placed.Count} items fitted a 256×256 page");
        foreach (var p in placed)
        {
            Assert.True(p.X >= 0 && p.Y >= 0 && p.X + p.W <= 256 && p.Y + p.H <= 256, $"{p} leaves the page");
        }
        for (var i = 0; i < placed.Count; i++)
        for (var j = i + 1; j < placed.Count; j++)
        {
            var a = placed[i];
            var b = placed[j];
            // Strict comparisons let padded boxes share an edge: boxes at x 0 and 10, both 10
            // wide, do not overlap.
            var overlap = a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;
            Assert.False(overlap, $"{a} overlaps {b}");
        }
    }

    [Fact]
    public void A_full_page_refuses_and_an_item_larger_than_a_page_never_fits()
    {
        var packer = new AtlasPacker(64, 64, 1);
        // Padding counts on both sides: 63 + 2 is 65, one too many for 64, while 62 + 2 fills the
        // page exactly and puts the item at (1, 1).
        Assert.False(packer.Fits(63, 10));
        Assert.False(packer.TryPack(63, 10, out _, out _));
        Assert.True(packer.TryPack(62, 62, out var x, out var y));
        Assert.Equal((1, 1), (x, y));
        Assert.False(packer.TryPack(1, 1, out _, out _));
    }

    [Fact]
    public void Tallest_first_fills_rows_of_equal_items_edge_to_edge()
    {
        var packer = new AtlasPacker(100, 100, 0);
        var count = 0;
        while (packer.TryPack(10, 10, out _, out _)) count++;
        Assert.Equal(100, count);
    }
}
