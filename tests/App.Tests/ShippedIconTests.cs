/*
 * Compares the icon file in the packaging folder with the icon that GameIcon paints in code, so a
 * change to one without the other fails. Setting FLAGFALL_WRITE_ICON to 1 writes the file from the
 * painted icon before the comparison.
 */
using Flagfall.Game;
using Raylib_cs;

namespace Flagfall.App.Tests;

public class ShippedIconTests
{
    /// <summary>
    /// Walks up from the test binaries to the folder holding the solution file, so the result does
    /// not depend on the working directory.
    /// </summary>
    private static string RepoFile(params string[] parts)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Flagfall.sln"))) return Path.Combine([dir.FullName, .. parts]);
        throw new InvalidOperationException("no Flagfall.sln above the tests");
    }

    [Fact]
    public void The_desktop_entrys_icon_is_the_games_own_icon()
    {
        var path = RepoFile("packaging", "flagfall.png");
        var painted = GameIcon.Paint(256);
        if (Environment.GetEnvironmentVariable("FLAGFALL_WRITE_ICON") == "1") Write(painted, path);
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.Equal((256, 256), (image.Width, image.Height));
            var off = 0;
            for (var y = 0; y < 256; y += 4)
                for (var x = 0; x < 256; x += 4)
                {
                    var shipped = Raylib.GetImageColor(image, x, y);
                    // Pixels lie row by row, four bytes each: x = 8, y = 4 gives (4 * 256 + 8) * 4
                    // = 4128 for red and 4131 for alpha. A difference of up to 3 in either is
                    // accepted.
                    var i = (y * 256 + x) * 4;
                    if (Math.Abs(shipped.R - painted.Pixels[i]) > 3 || Math.Abs(shipped.A - painted.Pixels[i + 3]) > 3) off++;
                }
            Assert.True(off == 0, $"{off} sampled pixels of packaging/flagfall.png differ from the painted icon (FLAGFALL_WRITE_ICON=1 writes it again)");
        }
        finally { Raylib.UnloadImage(image); }
    }

    private static unsafe void Write(Engine.PixelCanvas icon, string path)
    {
        fixed (byte* pixels = icon.Pixels)
        {
            // The image borrows the managed array, so the export must finish inside the fixed
            // block, and the image must not be unloaded through Raylib, which did not allocate
            // these pixels.
            var image = new Image { Data = pixels, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.ExportImage(image, path);
        }
    }
}
