/*
 * Plays four named pictures on a SpriteRenderer, advances the clock by chosen steps and reads the
 * current picture back by name. Playing returns the runtime, which the calling test must dispose,
 * and the very array given to the renderer, so a test can change a frame while it plays.
 */
using Flagfall.Engine;

namespace Flagfall.Engine.Tests.Drawing;

/// <summary>A sprite renderer that plays frames picks its picture from the game clock whenever it is asked.</summary>
public class SpriteFramesTests
{
    /// <summary>
    /// The draw callback does nothing because the tests tell pictures apart by name or reference.
    /// </summary>
    private static Sprite Picture(string name) => Sprite.Procedural(name, 4, 4, _ => { });

    private static (Runtime Rt, SpriteRenderer Renderer, Sprite?[] Frames) Playing(float loopSeconds = 0.4f)
    {
        var rt = new Runtime();
        var renderer = new SceneObject(rt, "figure").AddComponent<SpriteRenderer>();
        Sprite?[] frames = [Picture("a"), Picture("b"), Picture("c"), Picture("d")];
        renderer.PlayFrames(frames, loopSeconds);
        return (rt, renderer, frames);
    }

    [Fact]
    public void Each_frame_shows_for_its_share_of_the_loop_over_and_over()
    {
        // Four frames over 0.4 s: six frames of 60 a second each.
        var (rt, renderer, _) = Playing();
        // A deconstructed variable cannot be declared with using, so a second local takes over the
        // disposal.
        using var _rt = rt;
        var seen = new List<string>();
        for (var frame = 0; frame < 48; frame++)
        {
            // Read before stepping, so the first entry is the picture at time zero.
            seen.Add(renderer.Sprite!.Name);
            rt.Step(1 / 60.0);
        }
        string[] bob = [.. Enumerable.Repeat("a", 6), .. Enumerable.Repeat("b", 6), .. Enumerable.Repeat("c", 6), .. Enumerable.Repeat("d", 6)];
        Assert.Equal([.. bob, .. bob], seen);
        Assert.True(renderer.PlaysFrames);
    }

    [Fact]
    public void Time_standing_still_holds_the_frame_and_a_long_frame_lands_where_the_clock_is()
    {
        var (rt, renderer, _) = Playing();
        using var _rt = rt;
        // Raises the cap on a single step so that the 2.1 s step below counts in full.
        rt.Time.MaximumDeltaTime = 10f;
        rt.Step(0.15);
        // Each picture lasts 0.1 s, so 0.15 s falls in the second.
        Assert.Equal("b", renderer.Sprite!.Name);
        rt.Time.TimeScale = 0f;
        // Half a second of steps, more than a whole loop if the clock were running.
        for (var i = 0; i < 30; i++) rt.Step(1 / 60.0);
        Assert.Equal("b", renderer.Sprite!.Name);
        rt.Time.TimeScale = 1f;
        // 0.15 + 2.1 = 2.25 s: 5 loops and 0.25 s, in the third frame.
        rt.Step(2.1);
        Assert.Equal("c", renderer.Sprite!.Name);
    }

    [Fact]
    public void Frames_changed_in_place_show_at_once_and_a_picture_set_stops_them()
    {
        var (rt, renderer, frames) = Playing();
        using var _rt = rt;
        for (var i = 0; i < 7; i++) rt.Step(1 / 60.0);
        Assert.Equal("b", renderer.Sprite!.Name);
        // No new PlayFrames call or step follows, so the renderer must be reading this same array.
        frames[1] = Picture("B");
        Assert.Equal("B", renderer.Sprite!.Name);

        var still = Picture("still");
        renderer.Sprite = still;
        for (var i = 0; i < 20; i++) rt.Step(1 / 60.0);
        Assert.Same(still, renderer.Sprite);
        Assert.False(renderer.PlaysFrames);

        // Played again, from its first frame.
        renderer.PlayFrames(frames, 0.4f);
        Assert.Equal("a", renderer.Sprite!.Name);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_loop_needs_a_finite_length_above_zero_and_a_frame(float seconds)
    {
        using var rt = new Runtime();
        var renderer = new SceneObject(rt, "figure").AddComponent<SpriteRenderer>();
        Assert.Throws<ArgumentOutOfRangeException>(() => renderer.PlayFrames([Picture("a")], seconds));
        // Assert.Throws wants the exact type, so the ArgumentOutOfRangeException expected above
        // would not pass for an empty list.
        Assert.Throws<ArgumentException>(() => renderer.PlayFrames([], 0.4f));
        Assert.False(renderer.PlaysFrames);
    }
}
