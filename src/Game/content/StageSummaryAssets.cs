/*
 * Lays out the battle summary that both the win and the lose card carry: six figures in a grid
 * above a framed strength plot. Build creates the nodes from top to bottom, keeps the texts and
 * rectangles that change, and hands them to a StageSummary component on the block, which it
 * returns. This class does the layout alone; the figures and the curve are left to that component.
 */
using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The summary block of an end panel ("StageSummary"): two rows of three figures and the strength plot with
/// its time labels and the turning marker.</summary>
internal static class StageSummaryAssets
{
    /// <summary>
    /// Both end cards build a block of this name, so search for it beneath one card and not across
    /// the whole screen.
    /// </summary>
    public const string Name = StageSummary.ObjectName;

    /// <summary>The block's size; it hangs from the top given to <see cref="Build"/>.</summary>
    public static readonly Vector2 Size = new(860, 490);

    /// <summary>
    /// The time labels and the turning marker are placed from this size, so they follow when it
    /// changes; the frame's height of 250 does not.
    /// </summary>
    public static readonly Vector2 PlotSize = new(720, 160);

    /// <summary>
    /// A colour, easily confused with Cell's caption parameter, which is the text.
    /// </summary>
    private static readonly Color Caption = new(0.42f, 0.48f, 0.6f, 1f);

    /// <summary>Adds the block to <paramref name="card"/>, its top edge <paramref name="top"/> below the card's top.</summary>
    public static StageSummary Build(Transform card, float top)
    {
        // A node is placed by its centre, hence the half height. The top is negative going down:
        // -320 gives a centre of -565 and a foot at -810.
        var block = UiKit.Node(Name, card, new Vector2(0.5f, 1f), new Vector2(0, top - Size.Y * 0.5f), Size);
        var t = block.Transform;
        Text Cell(string name, string caption, int column, int row)
        {
            // Columns are centred at -286, 0 and 286, rows at -55 and -160. The second row ends at
            // -210, which leaves 30 above the plot's frame.
            var cell = UiKit.Node(name, t, new Vector2(0.5f, 1f), new Vector2((column - 1) * 286, -55 - row * 105), new Vector2(280, 100));
            var value = UiKit.Label(name + "Value", cell.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 14), new Vector2(280, 76), "0", 54, Art.Ink);
            UiKit.Label(name + "Caption", cell.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(280, 36), caption, 30, Caption, bold: false);
            return value;
        }
        var time = Cell("SummaryTime", "time", 0, 0);
        var sent = Cell("SummarySent", "units sent", 1, 0);
        var lost = Cell("SummaryLost", "units lost", 2, 0);
        var defeated = Cell("SummaryDefeated", "enemies defeated", 0, 1);
        var captured = Cell("SummaryCaptured", "camps taken", 1, 1);
        var campsLost = Cell("SummaryCampsLost", "camps lost", 2, 1);

        var frame = UiKit.Node("PlotFrame", t, new Vector2(0.5f, 0f), new Vector2(0, 125), new Vector2(Size.X, 250));
        UiKit.Image(frame, Art.Panel, new Color(0.11f, 0.15f, 0.28f, 0.06f), Art.PanelBorder);
        UiKit.Label("PlotTitle", frame.Transform, new Vector2(0f, 1f), new Vector2(130, -26), new Vector2(220, 36), "strength", 28, Caption, TextAnchor.MiddleLeft, bold: false);
        var plot = UiKit.Node("StrengthPlot", frame.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 5), PlotSize);
        var baseline = UiKit.Node("PlotBaseline", plot.Transform, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(PlotSize.X, 3));
        UiKit.Image(baseline, null, new Color(0.11f, 0.15f, 0.28f, 0.3f));
        var start = UiKit.Label("PlotStart", frame.Transform, new Vector2(0.5f, 0.5f), new Vector2(-PlotSize.X * 0.5f + 30, -100), new Vector2(120, 34), "0:00", 28, Caption, bold: false);
        var end = UiKit.Label("PlotEnd", frame.Transform, new Vector2(0.5f, 0.5f), new Vector2(PlotSize.X * 0.5f - 30, -100), new Vector2(120, 34), "0:00", 28, Caption, bold: false);

        // The extra 16 of height and the shift of 8 cancel at the foot, so the line starts at the
        // plot's bottom and rises 16 above its top. The label is its child and moves and hides
        // with it.
        var marker = UiKit.Node("TurnMarker", plot.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 8), new Vector2(6, PlotSize.Y + 16));
        UiKit.Image(marker, null, Art.Red);
        var turn = UiKit.Label("TurnLabel", marker.Transform, new Vector2(0.5f, 1f), new Vector2(0, 18), new Vector2(400, 34), "", 28, Art.Red);
        marker.SetActive(false);

        var summary = block.AddComponent<StageSummary>();
        summary.EndDisc = Art.Circle;
        summary.TeamEmblem = TeamEmblemArt.Of;
        // The texts are passed by position and share one type, so swapping two of them still
        // compiles but shows figures under the wrong captions.
        summary.Bind(time, sent, lost, defeated, captured, campsLost, plot.GetRectTransform(), start, end, marker.GetRectTransform(), turn);
        return summary;
    }
}
