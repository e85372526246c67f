/*
 * Checks how large a window may be, which connected screen holds a stored window rectangle, and
 * how a placement is saved and loaded. The first two tests pass screens in as plain numbers, so
 * their results do not depend on the machine's displays. The last writes a real file in a
 * temporary directory of its own and deletes it even when an assertion fails.
 */
using Flagfall.Engine.Desktop;

namespace Flagfall.Engine.Desktop.Tests;

public class WindowFitTests
{
    /// <summary>
    /// In each row the height is the work area's less 128, and the width is nine sixteenths of
    /// that, cut to a whole number: 1080 - 128 = 952, and 952 * 9 / 16 = 535.5 gives 535.
    /// </summary>
    [Theory]
    [InlineData(1366, 768, 360, 640)]   // a small laptop: the upgrade buttons stay on screen
    [InlineData(1920, 1080, 535, 952)]
    [InlineData(2560, 1440, 738, 1312)]
    [InlineData(1080, 1920, 1008, 1792)] // a portrait screen: the width limits
    public void The_window_is_the_largest_nine_by_sixteen_that_fits_the_work_area_with_a_margin(int sw, int sh, int w, int h)
    {
        var (width, height) = WindowFit.Largest(sw, sh, 9, 16);
        Assert.Equal((w, h), (width, height));
        Assert.True(height + WindowFit.PanelReserve + WindowFit.TitleBar <= sh && width < sw);
    }

    [Theory]
    [InlineData(100, 60, 450, 800, 0)]
    [InlineData(1500, 100, 450, 800, 1)]   // on the second screen
    [InlineData(1800, 100, 450, 800, -1)]  // off the second screen's right edge
    [InlineData(100, 400, 450, 800, -1)]   // its bottom below the first screen's
    [InlineData(-500, 60, 450, 800, -1)]   // a screen that is no longer connected
    public void A_remembered_place_counts_only_while_a_connected_screen_holds_it(int x, int y, int w, int h, int screen)
    {
        (int, int, int, int)[] screens = [(0, 0, 1366, 1080), (1366, 0, 800, 1200)];
        // One screen must contain the whole rectangle. The second spans x from 1366 to 2166, so a
        // window 450 wide at x 1800 ends at 2250 and gives -1.
        Assert.Equal(screen, WindowFit.ScreenHolding(x, y, w, h, screens));
    }

    [Fact]
    public void A_placement_survives_the_round_trip_and_a_damaged_file_is_no_placement()
    {
        var dir = Directory.CreateTempSubdirectory("flagfall-placement-").FullName;
        try
        {
            var path = Path.Combine(dir, "window.json");
            Assert.Null(WindowPlacement.Load(path));
            var placement = new WindowPlacement(10, 20, 450, 800, true);
            Assert.True(placement.Save(path));
            Assert.Equal(placement, WindowPlacement.Load(path));
            File.WriteAllText(path, "{ not json");
            Assert.Null(WindowPlacement.Load(path));
            // This text parses as JSON, but its negative width must still make the load return
            // null.
            File.WriteAllText(path, """{"X":0,"Y":0,"Width":-4,"Height":800,"Fullscreen":false}""");
            Assert.Null(WindowPlacement.Load(path));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
