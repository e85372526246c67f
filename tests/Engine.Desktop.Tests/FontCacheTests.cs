using Raylib_cs;

namespace Flagfall.Engine.Desktop.Tests;

/// <summary>When the font cache rasterises a size, with a stand-in rasteriser that records what it was asked for.</summary>
public class FontCacheTests
{
    private readonly List<(string File, int Size)> _rasterised = new();
    private readonly FontCache _cache;

    public FontCacheTests()
    {
        _cache = new FontCache("/fonts", null, (path, size) =>
        {
            _rasterised.Add((Path.GetFileName(path), size));
            return new Font { BaseSize = size };
        });
    }

    private int Frame(params float[] sizes)
    {
        _cache.BeginFrame();
        var drawnAt = 0;
        foreach (var px in sizes) drawnAt = _cache.Get(false, px, out _).PixelSize;
        return drawnAt;
    }

    [Fact]
    public void The_first_size_loads_at_once_and_a_new_one_only_once_it_held_for_three_frames()
    {
        Assert.Equal(20, Frame(20));
        Assert.Equal(20, Frame(40));   // a zoom passing through: drawn scaled from what is there
        Assert.Equal(20, Frame(40));
        Assert.Equal(40, Frame(40));   // settled: its own size, crisp
        Assert.Equal([("Lato-Bold.ttf", 20), ("Lato-Bold.ttf", 40)], _rasterised);
    }

    [Fact]
    public void A_gap_starts_the_count_again_and_sizes_that_only_pass_by_are_never_loaded()
    {
        Frame(20);
        for (var px = 21f; px < 60f; px += 1f) Frame(px);   // every frame a different size
        Frame(30); Frame(30); Frame(31); Frame(30); Frame(30);
        Assert.Equal([("Lato-Bold.ttf", 20)], _rasterised);
    }

    [Fact]
    public void Several_sizes_held_together_all_load_one_per_frame()
    {
        Frame(20);
        for (var i = 0; i < 6; i++) Frame(26, 48, 30);
        Assert.Equal([20, 26, 48, 30], _rasterised.Select(r => r.Size));
        Assert.Equal(48, Frame(26, 30, 48));
    }

    [Fact]
    public void The_scale_brings_the_loaded_size_to_the_size_asked_for_and_faces_are_separate()
    {
        _cache.BeginFrame();
        var font = _cache.Get(false, 20.4f, out var scale);
        Assert.Equal(20.4f, font.PixelSize * scale, 3);
        _cache.Get(true, 20.4f, out _);
        Assert.Equal([("Lato-Bold.ttf", 20), ("Lato-Black.ttf", 20)], _rasterised);
    }

    [Fact]
    public void Beyond_the_limit_the_size_unused_longest_is_dropped()
    {
        // Whole-pixel sizes below 32 are each a size of their own.
        var sizes = Enumerable.Range(6, FontCache.MaxSizesPerFace + 1).ToArray();
        Frame(sizes[0]);
        foreach (var s in sizes.Skip(1))
            for (var i = 0; i < 3; i++) Frame(s, 7);   // 7 stays in use throughout
        var kept = _cache.SizesOf(false).ToList();
        Assert.Equal(FontCache.MaxSizesPerFace, kept.Count);
        Assert.DoesNotContain(6, kept);
        Assert.Contains(7, kept);
        Assert.Contains(sizes[^1], kept);
    }
}
