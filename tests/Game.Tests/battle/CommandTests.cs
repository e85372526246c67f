/*
 * Plays the drag that sends units from camp to camp through simulated pointer input, and checks
 * what is selected, hovered, drawn and sent at each stage. Each test boots its own stage through
 * CommandFixture and disposes it at the end, so no selection carries over between tests. Press,
 * MoveTo and Release each set the pointer and then step the game, so an assert straight after them
 * sees the state that step produced. Units leave over time, so tests that look for marching units
 * or sending camps first let a fraction of a second pass. The last two tests call the arrow
 * drawing and the delayed interstitial directly, without a drag.
 */
using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game.Tests;

public class CommandTests
{
    // Three player camps in a row, a neutral camp, an enemy camp of team 2 and one of team 3.
    private static readonly CampSpec[] Field =
    [
        new(-3, -4, 1), new(0, -4, 1), new(3, -4, 1),
        new(0, 0, 0),
        new(-3, 4, 2, Define.UnitType.Spear),
        new(3, 4, 3),
    ];

    [Fact]
    public void A_sweep_over_three_own_camps_sends_all_of_them_and_clears_circles_arrows_and_marker()
    {
        using var f = CommandFixture.Stage(Field);
        // Camps come in the order of the Field array: 0 to 2 are the player's, 3 is neutral, 4
        // belongs to team 2 and 5 to team 3.
        var (a, b, c, neutral) = (f.Camps[0], f.Camps[1], f.Camps[2], f.Camps[3]);
        // Drops anything played before the press, because the list is compared as a whole below.
        f.Game.Haptics.Played.Clear();

        f.Press(a);
        Assert.True(a.IsSelected);
        Assert.Equal(1, f.Input.SelectedCampCount);
        f.MoveTo(b);
        f.MoveTo(c);
        f.MoveTo(neutral);
        Assert.Equal([a, b, c], f.Input.SelectedCamps);
        Assert.Same(neutral, f.Input.TargetCamp);
        Assert.True(neutral.IsSelected);
        Assert.All(new[] { a, b, c }, camp => Assert.NotNull(camp.arrowLine));
        Assert.True(f.Input.PointerMarker.Exists());
        Assert.Equal(neutral.Transform.Position, f.Input.PointerMarker!.Position);
        // One medium haptic for the press and one for each camp swept in.
        Assert.Equal([HapticStrength.Medium, HapticStrength.Medium, HapticStrength.Medium], f.Game.Haptics.Played);

        // Taken before the release, since PointerMarker is null afterwards and the object could no
        // longer be reached through it.
        var marker = f.Input.PointerMarker.SceneObject;
        f.Release(neutral);
        Assert.Equal(0, f.Input.SelectedCampCount);
        Assert.Null(f.Input.TargetCamp);
        Assert.Null(f.Input.PointerMarker);
        // The marker counts as gone in any of three states: destroyed, waiting to be destroyed, or
        // inactive.
        Assert.False(marker.Exists() && !marker.IsDestroyPending && marker.ActiveInHierarchy);
        Assert.All(new[] { a, b, c, neutral }, camp => Assert.False(camp.IsSelected));
        Assert.All(new[] { a, b, c }, camp => Assert.Null(camp.arrowLine));
        f.Game.StepSeconds(0.5);
        // Marching counts the whole team's units, so it can't tell which camp sent them; the unit
        // count is what checks each camp on its own.
        Assert.All(new[] { a, b, c }, camp => Assert.True(f.Marching(1, neutral) > 0 && camp.UnitCount < 10));
    }

    [Fact]
    public void Releasing_over_an_enemy_camp_makes_it_answer_at_the_first_selected_camp()
    {
        using var f = CommandFixture.Stage(Field);
        var (a, b, enemy) = (f.Camps[0], f.Camps[1], f.Camps[4]);
        f.Press(a);
        f.MoveTo(b);
        f.MoveTo(enemy);
        f.Release(enemy);
        f.Game.StepSeconds(0.2);
        Assert.True(f.Marching(1, enemy) > 0);
        // Team 2 holds a single camp on this stage, so its units heading for a can only come from
        // the attacked camp.
        Assert.True(f.Marching(2, a) > 0, "the attacked camp sends back at the first camp");
        Assert.Equal(0, f.Marching(2, b));
    }

    [Fact]
    public void Releasing_on_a_selected_own_camp_sends_the_others_there_but_not_that_camp_to_itself()
    {
        using var f = CommandFixture.Stage(Field);
        var (a, b) = (f.Camps[0], f.Camps[1]);
        f.Press(a);
        f.MoveTo(b);
        Assert.Equal([a, b], f.Input.SelectedCamps);
        // Here b is both a selected camp and the target, so only a has somewhere to send its
        // units.
        f.Release(b);
        f.Game.StepSeconds(0.2);
        Assert.True(f.Marching(1, b) > 0);
        Assert.Equal(0, f.Marching(1, a));
        Assert.Equal(1, Managers.UnitCon.SendingCampCount);
    }

    [Fact]
    public void Hovering_shows_a_target_circle_that_the_ground_and_the_next_camp_take_away()
    {
        using var f = CommandFixture.Stage(Field);
        var (a, b, neutral, enemy2, enemy3) = (f.Camps[0], f.Camps[1], f.Camps[3], f.Camps[4], f.Camps[5]);
        f.Press(a);
        f.MoveTo(enemy2);
        Assert.True(enemy2.IsSelected);
        // The point is 2.5 from both the neutral camp and enemy2, well outside the camps' collider
        // radius of 0.7.
        f.MoveTo(new Vector2(-1.5f, 2f)); // bare ground between camps
        Assert.False(enemy2.IsSelected);
        Assert.Null(f.Input.TargetCamp);

        // Straight from one hovered camp to the next: the first one's circle goes.
        f.MoveTo(neutral);
        f.MoveTo(enemy3);
        Assert.False(neutral.IsSelected);
        Assert.True(enemy3.IsSelected);

        // Onto an own camp: it joins the selection, and stays selected when the pointer leaves it.
        f.MoveTo(b);
        Assert.False(enemy3.IsSelected);
        Assert.Equal([a, b], f.Input.SelectedCamps);
        f.Input.SelectCamp(b); // as a capture of the hovered camp would: the selection holds no camp twice
        Assert.Equal([a, b], f.Input.SelectedCamps);
        f.MoveTo(new Vector2(1.5f, -2f));
        Assert.True(b.IsSelected);
        // Unlike a hovered enemy camp, an own camp remains the target after the pointer moves to
        // bare ground.
        Assert.Same(b, f.Input.TargetCamp);

        // Released over the ground: nothing is sent and everything is deselected.
        f.Release(new Vector2(1.5f, -2f));
        // TargetCamp was still b before this release, so a remembered target alone must not send
        // a. The wait gives a wrongly started send time to put units on the field.
        f.Game.StepSeconds(0.5);
        Assert.Empty(Managers.UnitCon.ActiveUnits);
        Assert.All(f.Camps, camp => Assert.False(camp.IsSelected));
    }

    [Fact]
    public void Presses_that_do_not_select()
    {
        using var f = CommandFixture.Stage(Field, start: false);
        var (a, neutral) = (f.Camps[0], f.Camps[3]);
        // During the approach the stage is not yet being played.
        Assert.False(Managers.Game.IsStageStart);
        f.Press(a);
        Assert.False(a.IsSelected);
        f.Release(a);
        // The press made during the approach was released first, so the presses that follow start
        // with the pointer up.
        Assert.True(f.Runtime.StepUntil(() => Managers.Game.IsStageStart, 300));

        // On a neutral camp, on the ground.
        f.Press(neutral);
        f.Release(neutral);
        // The fixture's Press takes only a camp, so a press on the ground sets the pointer and
        // steps by hand.
        f.Runtime.Pointer.Press(f.ScreenOf(new Vector2(-1.5f, 2f)));
        f.Game.Step();
        f.Release(new Vector2(-1.5f, 2f));
        Assert.All(f.Camps, camp => Assert.False(camp.IsSelected));

        // On a camp under a UI element of the game screen, which hands its raycaster over when it is created.
        Assert.Same(Managers.Game.UI_GameScene!.GetComponent<GraphicRaycaster>(), f.Input.Raycaster);
        var screen = UIObject.Create(f.Runtime, "Screen");
        var canvas = screen.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        var raycaster = screen.AddComponent<GraphicRaycaster>();
        var cover = UIObject.Create(f.Runtime, "Cover", screen.Transform);
        var rect = cover.GetRectTransform();
        // Anchors from zero to one with zero offsets stretch the cover over the whole screen, so
        // it lies over camp a wherever the camera shows it.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        cover.AddComponent<Image>().RaycastTarget = true;
        f.Game.Step();
        // The input checks the raycaster it holds, so the cover blocks the press only once its own
        // canvas's raycaster is put in. The stage is running and a is the player's camp, which
        // leaves the cover as the reason the press fails.
        f.Input.Raycaster = raycaster;
        f.Press(a);
        Assert.False(a.IsSelected);
        Assert.Equal(0, f.Input.SelectedCampCount);
    }

    [Fact]
    public void A_selected_camp_lost_during_the_drag_leaves_the_selection_and_sends_nothing()
    {
        using var f = CommandFixture.Stage(Field);
        var (a, b, neutral) = (f.Camps[0], f.Camps[1], f.Camps[3]);
        f.Press(a);
        f.MoveTo(b);
        f.MoveTo(neutral);
        f.Input.UnselectCamp(b);
        // The test clears this flag itself, so the asserts below speak only for the selection list
        // and the arrow.
        b.IsSelected = false;
        Assert.Equal([a], f.Input.SelectedCamps);
        Assert.Null(b.arrowLine);
        f.Release(neutral);
        f.Game.StepSeconds(0.2);
        Assert.Equal(1, Managers.UnitCon.SendingCampCount);
    }

    [Fact]
    public void Leaving_the_stage_mid_drag_drops_the_selection_on_the_next_held_frame()
    {
        using var f = CommandFixture.Stage(Field);
        var (a, neutral) = (f.Camps[0], f.Camps[3]);
        f.Press(a);
        f.MoveTo(neutral);
        Managers.Game.GoToMain();
        // The pointer stays where it was; the call is there for its step, the held frame in which
        // the selection is dropped.
        f.MoveTo(neutral);
        Assert.Equal(0, f.Input.SelectedCampCount);
        Assert.False(a.IsSelected);
        f.Release(neutral);
        Assert.Null(f.Input.PointerMarker);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stage_that_ends_mid_drag_clears_the_hovered_circle_and_the_marker_at_once(bool won)
    {
        using var f = CommandFixture.Stage(Field);
        var (a, neutral) = (f.Camps[0], f.Camps[3]);
        f.Press(a);
        f.MoveTo(neutral);
        Assert.True(neutral.IsSelected);
        Assert.NotNull(f.Input.PointerMarker);

        if (won) Managers.Game.StageVictory();
        else Managers.Game.StageOver();
        // No step runs between the end of the stage and these asserts, so the clearing has to
        // happen inside the call itself.
        Assert.False(neutral.IsSelected);
        Assert.False(a.IsSelected);
        Assert.Null(f.Input.TargetCamp);
        Assert.Null(f.Input.PointerMarker);
        Assert.Equal(0, f.Input.SelectedCampCount);

        // The pointer is still held, so the rest of the drag must neither select the camp again
        // nor send anything.
        f.MoveTo(neutral);
        f.Release(neutral);
        Assert.Equal(0, Managers.UnitCon.SendingCampCount);
        Assert.False(neutral.IsSelected);
    }

    [Theory]
    // Distance, then the expected fractions of the shaft's end and the head's base along the arrow.
    [InlineData(10f, 0.899f, 0.9f)]
    [InlineData(0.5f, 0f, 0f)]
    public void The_arrow_has_four_points_and_a_head_one_unit_long(float distance, float shaftEnd, float headBase)
    {
        using var f = CommandFixture.Stage(Field);
        var camp = f.Camps[1];
        var s = camp.Transform.Position;
        // The arrow points straight up, so its length lies wholly in Y and the fractions can be
        // checked on that axis alone.
        var tip = s + new Vector2(0, distance);
        camp.DrawArrow(tip);
        var line = camp.arrowLine!;
        Assert.Equal(4, line.PositionCount);
        Assert.Equal(s, line.GetPosition(0));
        Assert.Equal(shaftEnd * distance, line.GetPosition(1).Y - s.Y, 3);
        Assert.Equal(headBase * distance, line.GetPosition(2).Y - s.Y, 3);
        Assert.Equal(tip, line.GetPosition(3));
        // The head's share of the arrow's length. At distance 10 it is 0.1, so the head starts at
        // 0.9, or 9 units along, and the shaft ends at 8.99. At 0.5 it is 2: both inner points
        // stay at the start, and the full width is read at 1 - 2 = -1.
        var h = 1f / distance;
        Assert.Equal(0.4f, line.WidthCurve.Evaluate(0f), 3);
        Assert.Equal(1f, line.WidthCurve.Evaluate(1f - h), 3);
        Assert.Equal(0f, line.WidthCurve.Evaluate(1f), 3);
        Assert.Equal(ArrowAssets.LineColor, line.StartColor);
        camp.HideArrow();
        Assert.Null(camp.arrowLine);
    }

    [Fact]
    public void The_delayed_interstitial_waits_a_fifth_of_a_second_and_runs_once()
    {
        using var f = CommandFixture.Stage(Field);
        Publisher.PalloraSettings.SetLogLevel(Publisher.LogLevel.Info);
        f.Game.Log.Clear();
        f.Input.ShowInterstitialDelayed();
        // The second call comes while the first is still waiting and must not add a second
        // showing.
        f.Input.ShowInterstitialDelayed();
        // At 60 frames a second, 6 frames are 0.1 s, short of the delay; the 8 after them make 14,
        // about 0.23 s, just past it.
        f.Game.Step(6);
        Assert.Empty(InterstitialLines(f));
        f.Game.Step(8);
        Assert.Single(InterstitialLines(f));
    }

    /// <summary>
    /// Finds the calls by their text in the game's log, so the test sets the log level to Info
    /// first.
    /// </summary>
    private static List<string> InterstitialLines(CommandFixture f) =>
        f.Game.Log.Messages.Where(m => m.Contains("ShowInterstitial", StringComparison.Ordinal)).ToList();
}
