/*
 * Checks the pixel work done on sprites in memory: bleeding colour into transparent pixels,
 * extruding a border and building mipmaps. The images are small RGBA byte arrays, four bytes a
 * pixel, row after row from the top, with expected values that can be worked out by hand. Canvas
 * makes a fully transparent image and At reads one pixel back. BleedIntoTransparent changes the
 * array it is given, while the other two return a new, larger one.
 */
namespace Flagfall.Engine.Desktop.Tests;

public class AtlasPixelsTests
{
    private static byte[] Canvas(int w, int h) => new byte[w * h * 4];

    private static (byte R, byte G, byte B, byte A) At(byte[] px, int w, int x, int y)
    {
        // Needs the width of the image being read, which for an extruded block is the padded width
        // and not the sprite's.
        var i = (y * w + x) * 4;
        return (px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    [Fact]
    public void Transparent_pixels_take_their_visible_neighbours_colour_for_as_many_rings_as_passes_and_stay_transparent()
    {
        var px = Canvas(7, 7);
        var centre = (3 * 7 + 3) * 4;
        px[centre] = 200; px[centre + 1] = 40; px[centre + 2] = 10; px[centre + 3] = 255;

        AtlasPixels.BleedIntoTransparent(px, 7, 7, passes: 2);

        Assert.Equal((200, 40, 10, 255), At(px, 7, 3, 3));
        Assert.Equal((200, 40, 10, 0), At(px, 7, 2, 3));   // first ring
        // Diagonal neighbours count: (1, 1) touches the first ring only at (2, 2), which itself
        // touches the centre only at its corner.
        Assert.Equal((200, 40, 10, 0), At(px, 7, 1, 1));   // second ring
        Assert.Equal((0, 0, 0, 0), At(px, 7, 0, 0));       // beyond the passes: untouched
    }

    [Fact]
    public void Bleeding_averages_the_neighbours_it_has()
    {
        var px = Canvas(3, 1);
        px[0] = 100; px[3] = 255;             // left: (100,0,0) opaque
        px[8] = 200; px[10] = 50; px[11] = 128; // right: (200,0,50) half visible
        AtlasPixels.BleedIntoTransparent(px, 3, 1, passes: 1);
        // Each visible neighbour counts the same whatever its alpha: (100 + 200) / 2 is 150 and (0
        // + 50) / 2 is 25. Weighting by alpha would pull the red towards the opaque left pixel, to
        // about 133.
        Assert.Equal((150, 0, 25, 0), At(px, 3, 1, 0));
    }

    [Fact]
    public void The_border_repeats_the_outermost_rows_and_columns()
    {
        // 2×2: red, green / blue, white.
        byte[] px = [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255];
        // Two pixels of padding on each side make the block 2 + 2 * 2 = 6 wide. A border pixel
        // takes the nearest sprite pixel: (5, 1) lies at (3, -1) from the sprite's corner, which
        // clamps to (1, 0), the green one.
        var block = AtlasPixels.WithExtrudedBorder(px, 2, 2, padding: 2);
        const int w = 6;
        Assert.Equal(w * w * 4, block.Length);
        Assert.Equal((255, 0, 0, 255), At(block, w, 0, 0));     // corner copies the corner
        Assert.Equal((255, 0, 0, 255), At(block, w, 2, 2));     // the sprite itself
        Assert.Equal((0, 255, 0, 255), At(block, w, 5, 1));     // right of green, above the sprite
        Assert.Equal((0, 0, 255, 255), At(block, w, 1, 5));     // below-left copies blue
        Assert.Equal((255, 255, 255, 255), At(block, w, 5, 5));
    }

    [Fact]
    public void A_mipmap_chain_halves_each_level_down_to_one_pixel_averaging_two_by_two()
    {
        // 4×2: a left half of (200, 0, 0, 255) and a right half of (0, 100, 0, 255), except one (0, 0, 0, 0) pixel.
        var px = new byte[4 * 2 * 4];
        for (var y = 0; y < 2; y++)
            for (var x = 0; x < 4; x++)
            {
                var o = (y * 4 + x) * 4;
                if (x < 2) { px[o] = 200; px[o + 3] = 255; }
                else if (!(x == 3 && y == 1)) { px[o + 1] = 100; px[o + 3] = 255; }
            }
        var chain = AtlasPixels.WithMipmaps(px, 4, 2, out var levels);
        Assert.Equal(3, levels);
        // The levels lie one after another, largest first: 4×2, 2×1 and 1×1 pixels, so they start
        // at bytes 0, 32 and 40.
        Assert.Equal((8 + 2 + 1) * 4, chain.Length);
        Assert.Equal(px, chain[..32]);
        Assert.Equal([200, 0, 0, 255], chain[32..36]);
        // The empty pixel counts as zero in every channel: green is 3 * 100 / 4 = 75 and alpha 3 *
        // 255 / 4 = 191.25, stored as 191.
        Assert.Equal([0, 75, 0, 191], chain[36..40]);
        // Made from the level above, where a side of one pixel has only two pixels to average:
        // green is (0 + 75) / 2 = 37.5, rounded up to 38.
        Assert.Equal([100, 38, 0, 223], chain[40..44]);
    }
}
