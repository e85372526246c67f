/*
 * Checks two helpers driven directly by the tests: a level caption that grows and fades, and an
 * arrow drawn from a fixed point to the pointer. Each test builds its helper's scene objects by
 * hand, wires the public fields, then steps the game and reads back colours, scales and line
 * points. The fields must be set before the helper is called.
 */
using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game.Tests.Content;

public class CaptureToolTests
{
    [Fact]
    public void The_level_caption_doubles_in_a_second_fades_from_0_7_to_1_2_s_and_hides_and_can_restart()
    {
        using var game = new GameFixture();
        var holder = UIObject.Create(game.Runtime, "Caption", Managers.Game.UI_GameScene!.Transform);
        var text = UIObject.Create(game.Runtime, "levelText", holder.Transform).AddComponent<Text>();
        text.SceneObject.SetActive(false);
        var ui = holder.AddComponent<CPI_UI>();
        ui.levelText = text;

        ui.ShowLevelText(7);
        Assert.True(text.SceneObject.ActiveSelf);
        Assert.Equal(("Level 7", 1f), (text.Content, text.Color.A));
        game.StepSeconds(0.5);
        Assert.InRange(text.Transform.LocalScale.X, 1.2f, 1.99f);
        Assert.Equal(1f, text.Color.A);
        // Now inside the fade from 0.7 to 1.2 s, so the alpha lies strictly between 0 and 1.
        game.StepSeconds(0.45); // 0.95 s
        Assert.InRange(text.Color.A, 0.05f, 0.95f);
        game.StepSeconds(0.1);
        Assert.Equal(2f, text.Transform.LocalScale.X, 3);

        // Restarted midway: the old fade dies and the caption shows whole again.
        ui.ShowLevelText(8);
        Assert.Equal(("Level 8", 1f, 1f), (text.Content, text.Color.A, text.Transform.LocalScale.X));
        // The first fade would have ended 0.15 s after the restart. Full alpha at 0.6 s shows that
        // it no longer acts on the text.
        game.StepSeconds(0.6);
        Assert.Equal(1f, text.Color.A);
        game.StepSeconds(0.7);
        Assert.False(text.SceneObject.ActiveSelf);
        Assert.Equal(0f, text.Color.A);
    }

    [Fact]
    public void The_free_arrow_runs_from_its_start_to_the_pointer_with_a_head_at_the_end()
    {
        using var game = new GameFixture();
        var go = new SceneObject(game.Runtime, "Arrow");
        var line = go.AddComponent<LineRenderer>();
        var tool = go.AddComponent<DrawArrowTest>();
        tool.arrowLine = line;
        tool.startPosition = new Vector2(-1, 0);
        game.Step();
        Assert.Equal(0.02f, tool.arrowheadSize);

        var camera = Camera.Main!;
        var pointerAt = camera.WorldToScreen(new Vector2(1, 0));
        game.Runtime.Pointer.MoveTo(pointerAt);
        // The frame comes after the pointer move and before DrawArrow, so that the arrow is drawn
        // to the new position.
        game.Step();
        tool.DrawArrow();
        Assert.Equal(1f, tool.mouseWorld.X, 3);
        Assert.Equal(4, line.PositionCount);
        // The head's share of the whole length: 0.02 over a distance of 2 is 0.01. The four points
        // then lie at 0, 0.989, 0.99 and 1, and the tiny gap between the middle two lets the width
        // jump from shaft to head.
        var p = 0.02f / Vector2.Distance(tool.startPosition, tool.mouseWorld);
        Assert.Equal(tool.startPosition, line.GetPosition(0));
        Assert.Equal(Vector2.Lerp(tool.startPosition, tool.mouseWorld, 0.999f - p), line.GetPosition(1));
        Assert.Equal(Vector2.Lerp(tool.startPosition, tool.mouseWorld, 1f - p), line.GetPosition(2));
        Assert.Equal(tool.mouseWorld, line.GetPosition(3));
        Assert.Equal(0.4f, line.WidthCurve.Evaluate(0.5f), 3);
        Assert.Equal(1f, line.WidthCurve.Evaluate(1f - p), 3);
        Assert.Equal(0f, line.WidthCurve.Evaluate(1f), 3);

        // On the start itself there is no direction: the arrow stays as it was, with no NaN anywhere.
        tool.startPosition = tool.mouseWorld;
        // With a length of zero the head's share would be a division by zero, and the interpolated
        // points would turn into NaN.
        tool.DrawArrow();
        Assert.False(float.IsNaN(line.GetPosition(1).X));
        Assert.Equal(new Vector2(1, 0), line.GetPosition(3), new Vector2Comparer());
    }

    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Equality within a tolerance admits no finer hash: two nearby vectors count as equal and
        /// must hash alike, so all share one value.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
