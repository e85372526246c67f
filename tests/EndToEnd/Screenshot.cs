using Raylib_cs;

namespace Flagfall.EndToEnd.Tests;

/// <summary>A PNG written by the game, read back for pixel checks (raylib's image loader needs no window).</summary>
internal sealed class Screenshot : IDisposable
{
    private Image _image;

    public Screenshot(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException("the game wrote no screenshot", path);
        _image = Raylib.LoadImage(path);
        if (_image.Width == 0) throw new InvalidDataException($"{path} is not a readable PNG");
    }

    public int Width => _image.Width;
    public int Height => _image.Height;

    public (int R, int G, int B) Pixel(int x, int y)
    {
        var c = Raylib.GetImageColor(_image, x, y);
        return (c.R, c.G, c.B);
    }

    /// <summary>How many pixels in the square of half-size <paramref name="radius"/> around (x, y) satisfy <paramref name="test"/>.</summary>
    public int Count(int x, int y, int radius, Func<(int R, int G, int B), bool> test)
    {
        var n = 0;
        for (var yy = Math.Max(0, y - radius); yy <= Math.Min(Height - 1, y + radius); yy++)
            for (var xx = Math.Max(0, x - radius); xx <= Math.Min(Width - 1, x + radius); xx++)
                if (test(Pixel(xx, yy))) n++;
        return n;
    }

    /// <summary>The number of distinct colours in the picture (a blank or failed frame has one or two).</summary>
    public int DistinctColours(int step = 4)
    {
        var seen = new HashSet<int>();
        for (var y = 0; y < Height; y += step)
            for (var x = 0; x < Width; x += step)
            {
                var (r, g, b) = Pixel(x, y);
                seen.Add(r << 16 | g << 8 | b);
            }
        return seen.Count;
    }

    public void Dispose()
    {
        if (_image.Width != 0) Raylib.UnloadImage(_image);
        _image = default;
    }
}
