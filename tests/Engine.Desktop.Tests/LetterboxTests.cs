using System.Numerics;

namespace Flagfall.Engine.Desktop.Tests;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]       // the default window is exactly the view
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]   // same shape, larger: no bars, more pixels
    [InlineData(1280, 1024, 352, 0, 576, 1024)]  // wider: bars left and right
    [InlineData(500, 1200, 0, 155, 500, 889)]    // taller: bars above and below
    [InlineData(1000, 1000, 218, 0, 563, 1000)]  // square: 562.5 rounds up, and stays centred
    [InlineData(1, 1000, 0, 499, 1, 2)]          // a sliver still gets a view of at least a pixel each way
    public void Fits_the_9_by_16_view_centred_in_the_window(int w, int h, int x, int y, int vw, int vh)
    {
        Assert.Equal(new ViewRect(x, y, vw, vh), Letterbox.Fit(w, h));
    }

    [Theory]
    [InlineData(0, 960)]
    [InlineData(540, 0)]
    public void A_minimised_window_has_an_empty_view(int w, int h)
    {
        Assert.Equal(0, Letterbox.Fit(w, h).Width);
    }

    [Fact]
    public void Window_points_map_into_view_pixels()
    {
        var view = Letterbox.Fit(1280, 1024);
        Assert.Equal(Vector2.Zero, Letterbox.WindowToView(view, new Vector2(352, 0)));
        Assert.Equal(new Vector2(288, 512), Letterbox.WindowToView(view, new Vector2(640, 512)));
        // Over a bar the point lies outside the view, where nothing in the game is hit.
        Assert.False(view.Contains(new Vector2(100, 500)));
        Assert.True(Letterbox.WindowToView(view, new Vector2(100, 500)).X < 0);
    }
}
