using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game.Tests.Battle;

/// <summary>The view of a stage under a banner along the top: moved as little as it can and widened only when a move
/// alone leaves a camp under a cover or past the view's edge, in the 540×960 view.</summary>
public class StageViewFitTests
{
    private static readonly Vector2 Screen = new(540f, 960f);
    private static readonly Rect TopBand = new(0f, 0f, 540f, 100f);

    private static WorldRect Box(float x0, float y0, float x1, float y1) => new(new Vector2(x0, y0), new Vector2(x1, y1));

    [Fact]
    public void A_view_with_every_camp_clear_stays_as_the_stage_frames_it()
    {
        var camps = new[] { Box(-1f, -1f, 1f, 1f), Box(-4f, -8f, -2f, -6f) };
        Assert.Equal((10f, 0f), StageViewFit.Fit(camps, Vector2.Zero, 10f, Screen, [TopBand]));
        // A cover beside a camp near the top, not over it, moves nothing either.
        Assert.Equal((10f, 0f), StageViewFit.Fit([Box(3f, 8f, 4f, 9.5f)], Vector2.Zero, 10f, Screen, [new Rect(0f, 0f, 200f, 100f)]));
    }

    [Fact]
    public void A_camp_under_the_top_moves_the_view_down_on_screen_through_the_same_lens()
    {
        // Drawn from y 24 to 96 at lens 10: under the band; the camp near the bottom leaves room to move.
        var camps = new[] { Box(-1f, 8f, 1f, 9.5f), Box(-1f, -8f, 1f, -7f) };
        var (lens, y) = StageViewFit.Fit(camps, Vector2.Zero, 10f, Screen, [TopBand]);
        Assert.Equal(10f, lens);
        Assert.InRange(y, 1.6f, 1.75f);
        AllClear(camps, lens, y, [TopBand]);
    }

    [Fact]
    public void Camps_from_the_top_edge_to_the_bottom_edge_widen_the_lens_as_little_as_needed()
    {
        var camps = new[] { Box(-1f, 8.5f, 1f, 9.8f), Box(-1f, -9.8f, 1f, -8.5f) };
        var (lens, y) = StageViewFit.Fit(camps, Vector2.Zero, 10f, Screen, [TopBand]);
        AllClear(camps, lens, y, [TopBand]);
        // The band takes 100 of 960 pixels: the 19.6 units of camps need a lens of about 10.9, not more.
        Assert.InRange(lens, 10.8f, 11.1f);
    }

    [Fact]
    public void A_stage_that_no_lens_can_show_whole_keeps_its_own_framing()
    {
        Assert.Equal((10f, 0f), StageViewFit.Fit([Box(-30f, 0f, 30f, 1f)], Vector2.Zero, 10f, Screen, [TopBand]));
        Assert.Equal((10f, 2f), StageViewFit.Fit([], new Vector2(0f, 2f), 10f, Screen, [TopBand]));
    }

    // Every camp lies inside the view and off every cover through this lens and camera y.
    private static void AllClear(IEnumerable<WorldRect> camps, float lens, float y, Rect[] covers)
    {
        var k = Screen.Y / (2f * lens);
        foreach (var camp in camps)
        {
            var rect = new Rect(Screen.X / 2 + camp.Min.X * k, Screen.Y / 2 - (camp.Max.Y - y) * k, camp.Width * k, camp.Height * k);
            Assert.True(rect.X >= 0f && rect.XMax <= Screen.X && rect.Y >= 0f && rect.YMax <= Screen.Y, $"{rect} is cut by the view's edge");
            foreach (var cover in covers)
                Assert.False(rect.X < cover.XMax && cover.X < rect.XMax && rect.Y < cover.YMax && cover.Y < rect.YMax, $"{rect} lies under {cover}");
        }
    }
}
