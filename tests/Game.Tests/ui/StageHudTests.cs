/*
 * Starts each level that shows the counter chart and compares screen rectangles: the caption's
 * words, the difficulty plate and the chart against the camps' parts, then against other fixed
 * widgets. The test waits for the overlay before it measures, since CampParts needs the running
 * stage and its camera. All rectangles are in screen pixels, with world sprites projected through
 * the main camera, so Overlap can compare them directly.
 */
using System.Numerics;
using Flagfall.Engine;
using static Flagfall.Game.Tests.Ui.ScreenKit;

namespace Flagfall.Game.Tests.Ui;

/// <summary>The level caption and the counter chart over crowded stages: no camp's base, weapon badge or count plate
/// lies under them.</summary>
public class StageHudTests
{
    /// <summary>
    /// Object names, matched exactly; a camp's other sprites, such as its flag, may lie under the
    /// overlay.
    /// </summary>
    private static readonly string[] _readable = ["Base", "Weapon", "TextBackground"];

    /// <summary>
    /// Gives one screen rectangle for each readable sprite of each camp, labelled "camp/part" for
    /// the failure messages. Call it only once a stage is running.
    /// </summary>
    private static List<(string Camp, Rect Rect)> CampParts()
    {
        var camera = Camera.MainOf(Runtime.Current)!;
        var parts = new List<(string, Rect)>();
        Span<Vector2> c = stackalloc Vector2[4];
        foreach (var camp in Managers.Game.currentStageObj!.GetComponentsInChildren<Camp>())
            foreach (var r in camp.SceneObject.GetComponentsInChildren<SpriteRenderer>())
            {
                if (!_readable.Contains(r.SceneObject.Name) || !r.GetWorldCorners(c)) continue;
                // Two opposite corners are enough for the box. Min and Max put them in order,
                // since the projection may swap which one is upper or lower.
                var a = camera.WorldToScreen(c[0]);
                var b = camera.WorldToScreen(c[2]);
                parts.Add((camp.SceneObject.Name + "/" + r.SceneObject.Name, Rect.MinMax(Vector2.Min(a, b), Vector2.Max(a, b))));
            }
        return parts;
    }

    /// <summary>
    /// Strict comparisons let rectangles that only share an edge pass: one ending at x = 100 does
    /// not overlap one starting there.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    // Every level of the world that shows the chart.
    public static TheoryData<int> Levels() { var levels = new TheoryData<int>(); for (var i = 4; i < 35; i++) levels.Add(i); return levels; }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Neither_the_caption_nor_the_chart_covers_a_camp(int level)
    {
        using var game = new GameFixture(Store(more: [("Level", level), ("TryLevel", level)]));
        game.Step(2);
        Press("StartStageButton");
        // Waits at most 900 frames, 15 seconds at 60 a second, so a stage that never starts fails
        // at the next check instead of hanging.
        for (var i = 0; i < 900 && !Shown("CounterImage"); i++) game.Step();
        Assert.True(Shown("LevelText") && Shown("CounterImage"), "the stage overlay did not show");
        game.Step();

        var caption = Node("LevelText");
        var text = caption.GetComponent<Text>()!;
        var node = caption.GetRectTransform().GetScreenRect();
        // The caption's box can be wider than its words, so only the words are measured, scaled
        // from layout units to pixels. With a preferred width of 200 in a box 400 units wide drawn
        // at 300 pixels, the words take 150, centred in the box.
        var width = text.PreferredWidth * node.Width / caption.GetRectTransform().SizeDelta.X;
        var words = new Rect(node.Center.X - width / 2, node.Y, width, node.Height);
        var chart = Node("CounterImage").GetRectTransform().GetScreenRect();
        var difficulty = Node(UI_GameScene.DifficultyPlateName);
        Assert.True(difficulty.ActiveInHierarchy, "no difficulty plate under the caption");
        var plate = difficulty.GetRectTransform().GetScreenRect();
        var parts = CampParts();
        // Three readable parts a camp make 15 for five camps; with an empty list the loop below
        // would check nothing.
        Assert.True(parts.Count >= 15, "the camps were not found");
        foreach (var (camp, rect) in parts)
        {
            Assert.False(Overlap(words, rect), $"'{text.Content}' covers {camp}");
            Assert.False(Overlap(chart, rect), $"the chart {chart} covers {camp} {rect}");
            Assert.False(Overlap(plate, rect), $"the difficulty plate {plate} covers {camp} {rect}");
        }
        Assert.False(Overlap(words, chart) || Overlap(plate, chart), "the caption or its difficulty plate and the chart overlap");
        Assert.False(Overlap(chart, Node("ExitPopupBtn").GetRectTransform().GetScreenRect()), "the chart covers the home button");
        var bar = Node("BalanceBar").GetRectTransform().GetScreenRect();
        Assert.False(Overlap(chart, bar) || Overlap(words, bar), "the chart or the caption covers the balance bar");
        Assert.True(chart.X >= 0 && chart.XMax <= game.Runtime.Screen.Width && chart.Y >= 0 && chart.YMax <= game.Runtime.Screen.Height, "the chart leaves the view");
    }
}
