using System.Globalization;
using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The summary on an end panel: the stage's time, the player's units sent, lost and defeated, the camps taken
/// and lost, and a small plot of every side's strength over the stage, with the moment the battle turned marked after
/// a defeat.</summary>
/// <remarks>The plot's lines are made the first time a summary is shown (not with the screen, which the lobby must
/// open quickly) and reused from then on; each line is <see cref="PlotPoints"/> points joined by thin bars, each
/// team in its colour with its emblem at the line's end.</remarks>
public sealed class StageSummary : Behaviour
{
    /// <summary>Points of each team's line.</summary>
    public const int PlotPoints = 40;

    /// <summary>The teams plotted, the player first: the neutral camps only wait, so they have no line.</summary>
    public static readonly int[] PlottedTeams = [1, 2, 3, 4];

    /// <summary>The summary's object on an end panel.</summary>
    public const string ObjectName = "StageSummary";

    /// <summary>The disc under each line's end and the emblem of each team on it; set by the builder.</summary>
    internal Sprite? EndDisc;
    internal Func<int, Sprite?> TeamEmblem = _ => null;

    private const float LineWidth = 7f;

    private Text? _time, _sent, _lost, _defeated, _captured, _campsLost;
    private RectTransform? _plot;
    private Text? _startLabel, _endLabel, _turnLabel;
    private RectTransform? _turnMarker;
    private RectTransform?[][] _lines = [];
    private SceneObject?[] _ends = [];
    private Vector2 _plotSize;

    /// <summary>The moment the turning marker points at, in seconds from the start; none when it is hidden.</summary>
    public float? MarkedTurn { get; private set; }

    /// <summary>Where on the plot (0 to 1 of its width) the turning marker stands; none when it is hidden.</summary>
    public float? MarkerPosition { get; private set; }

    /// <summary>Connects the texts and the plot area; the end panel's asset calls it.</summary>
    public void Bind(Text time, Text sent, Text lost, Text defeated, Text captured, Text campsLost,
        RectTransform plot, Text startLabel, Text endLabel, RectTransform turnMarker, Text turnLabel)
    {
        (_time, _sent, _lost, _defeated, _captured, _campsLost) = (time, sent, lost, defeated, captured, campsLost);
        (_plot, _startLabel, _endLabel, _turnMarker, _turnLabel) = (plot, startLabel, endLabel, turnMarker, turnLabel);
        _plotSize = plot.SizeDelta;
    }

    /// <summary>"m:ss" for <paramref name="seconds"/> of play, truncated to the whole second.</summary>
    public static string Clock(double seconds)
    {
        var whole = (long)Math.Max(0, Math.Floor(seconds + 1e-6));
        return (whole / 60).ToString(CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>Fills the summary from <paramref name="stats"/>; with <paramref name="markTurn"/> the moment the
    /// battle turned is marked on the plot.</summary>
    public void Show(BattleStats stats, bool markTurn)
    {
        Set(_time, Clock(stats.Duration));
        Set(_sent, Number(stats.UnitsSent));
        Set(_lost, Number(stats.UnitsLost));
        Set(_defeated, Number(stats.UnitsDefeated));
        Set(_captured, Number(stats.CampsCaptured));
        Set(_campsLost, Number(stats.CampsLost));
        Set(_startLabel, "0:00");
        Set(_endLabel, Clock(stats.Duration));
        DrawLines(stats);

        MarkedTurn = null;
        MarkerPosition = null;
        var turn = markTurn ? stats.TurningSample : null;
        if (turn is { } at && stats.Duration > 0 && _turnMarker is not null)
        {
            var seconds = stats.SampleTime(at);
            var x = (float)Math.Clamp(seconds / stats.Duration, 0, 1);
            MarkedTurn = seconds;
            MarkerPosition = x;
            var mx = -_plotSize.X * 0.5f + x * _plotSize.X;
            _turnMarker.AnchoredPosition = _turnMarker.AnchoredPosition with { X = mx };
            // The label stays over the plot, however near an edge the marker stands.
            if (_turnLabel is not null)
            {
                var rect = _turnLabel.SceneObject.GetRectTransform();
                var half = Math.Min(rect.SizeDelta.X * 0.5f, _plotSize.X * 0.5f);
                rect.AnchoredPosition = rect.AnchoredPosition with { X = Math.Clamp(0f, -_plotSize.X * 0.5f + half - mx, _plotSize.X * 0.5f - half - mx) };
            }
            Set(_turnLabel, at == 0 ? "behind from the start" : "turned at " + Clock(seconds));
        }
        _turnMarker?.SceneObject.SetActive(MarkedTurn is not null);
    }

    private void DrawLines(BattleStats stats)
    {
        if (_plot is null) return;
        if (_lines.Length == 0) MakeLines();
        var count = stats.SampleCount;
        var duration = stats.Duration;
        var top = 1;
        for (var i = 0; i < count; i++)
            foreach (var team in PlottedTeams)
                top = Math.Max(top, stats.Strength(team, i));
        var colorBlind = Managers.Data.ColorBlindPalette;
        for (var l = 0; l < PlottedTeams.Length; l++)
        {
            var team = PlottedTeams[l];
            var present = false;
            for (var i = 0; i < count && !present; i++) present = stats.Strength(team, i) > 0;
            // A team that never stood on the stage gets no line; the player's line is always drawn.
            var drawn = count >= 1 && duration > 0 && (present || team == 1);
            var color = TeamPalette.Of(team, colorBlind);
            var previous = Vector2.Zero;
            for (var p = 0; p < PlotPoints; p++)
            {
                var t = PlotPoints == 1 ? 0 : (double)p / (PlotPoints - 1);
                var value = drawn ? ValueAt(stats, team, t * duration) : 0f;
                var point = new Vector2(-_plotSize.X * 0.5f + (float)t * _plotSize.X, -_plotSize.Y * 0.5f + value / top * _plotSize.Y);
                if (p > 0) Segment(_lines[l][p - 1]!, previous, point, color, drawn);
                previous = point;
            }
            if (_ends[l] is { } end)
            {
                end.SetActive(drawn);
                end.GetRectTransform().AnchoredPosition = previous;
                if (Util.FindChild<Image>(end, "Icon") is { } icon) icon.Color = color;
            }
        }
    }

    // The strength of a team at a moment, read between the two samples around it.
    private static float ValueAt(BattleStats stats, int team, double seconds)
    {
        var count = stats.SampleCount;
        if (count == 1 || seconds <= stats.SampleTime(0)) return stats.Strength(team, 0);
        for (var i = 1; i < count; i++)
        {
            var t1 = stats.SampleTime(i);
            if (seconds > t1) continue;
            var t0 = stats.SampleTime(i - 1);
            var f = t1 > t0 ? (float)((seconds - t0) / (t1 - t0)) : 1f;
            return stats.Strength(team, i - 1) + (stats.Strength(team, i) - stats.Strength(team, i - 1)) * f;
        }
        return stats.Strength(team, count - 1);
    }

    private static void Segment(RectTransform bar, Vector2 from, Vector2 to, Color color, bool shown)
    {
        bar.SceneObject.SetActive(shown);
        if (!shown) return;
        var delta = to - from;
        bar.AnchoredPosition = (from + to) * 0.5f;
        bar.SizeDelta = new Vector2(delta.Length() + LineWidth * 0.5f, LineWidth);
        bar.LocalRotation = MathF.Atan2(delta.Y, delta.X) * 180f / MathF.PI;
        if (bar.SceneObject.GetComponent<Image>() is { } image) image.Color = color;
    }

    private void MakeLines()
    {
        Transform plot = _plot!;
        _lines = new RectTransform?[PlottedTeams.Length][];
        _ends = new SceneObject?[PlottedTeams.Length];
        // The player's line is drawn last, over the others.
        for (var l = PlottedTeams.Length - 1; l >= 0; l--)
        {
            var team = PlottedTeams[l];
            var bars = new RectTransform?[PlotPoints - 1];
            for (var p = 0; p < bars.Length; p++)
            {
                var node = UiBuilder.Node("Line" + team, plot, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1, LineWidth));
                UiBuilder.Image(node, null, Color.White);
                bars[p] = node.GetRectTransform();
            }
            _lines[l] = bars;
        }
        for (var l = PlottedTeams.Length - 1; l >= 0; l--)
        {
            var team = PlottedTeams[l];
            var end = UiBuilder.Node("LineEnd" + team, plot, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40));
            UiBuilder.Image(end, EndDisc, new Color(0.11f, 0.15f, 0.28f, 0.9f));
            UiBuilder.Image(UiBuilder.Node("Icon", end.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(28)), TeamEmblem(team), Color.White);
            _ends[l] = end;
        }
        // The marker stays over the lines.
        _turnMarker?.SetAsLastSibling();
    }

    private static string Number(int value) => UI_GameScene.Number(value);

    private static void Set(Text? text, string content)
    {
        if (text is not null) text.Content = content;
    }
}
