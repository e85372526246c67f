using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The balance-of-power bar of the in-stage overlay ("BalanceBar"): a dark pill along the top row, right of the
/// home button, holding the player's count, the team segments and the enemies' count.</summary>
/// <remarks>It shares the top row with the gold and ticket counters, which are hidden while a stage is played; the
/// screen hides the bar whenever they show (the lobby and the end panels).</remarks>
internal static class BalanceBarAssets
{
    public const string Name = BalanceBar.ObjectName;

    /// <summary>The pill's size and place: right of the home button (which ends 158 from the left edge).</summary>
    public static readonly Vector2 Size = new(820, 54);
    public static readonly Vector2 Position = new(60, -90);

    private const float SegmentsWidth = 660f;
    private const float SegmentsHeight = 30f;

    public static void Build(Transform screen)
    {
        var bar = UiKit.Node(Name, screen, new Vector2(0.5f, 1f), Position, Size);
        UiKit.Image(bar, Art.Pill, new Color(0.11f, 0.15f, 0.28f, 0.85f), Art.PillBorder);
        var t = bar.Transform;
        var track = UiKit.Node("BalanceTrack", t, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(SegmentsWidth, SegmentsHeight));
        UiKit.Image(track, null, new Color(1f, 1f, 1f, 0.12f));

        var segments = new RectTransform?[BalanceBar.TeamOrder.Length];
        var emblems = new SceneObject?[BalanceBar.TeamOrder.Length];
        for (var i = 0; i < BalanceBar.TeamOrder.Length; i++)
        {
            var team = BalanceBar.TeamOrder[i];
            var segment = UiKit.Node("BalanceTeam" + team, track.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, SegmentsHeight));
            UiKit.Image(segment, null, TeamPalette.Of(team, false));
            // The emblem tells the teams apart where colours do not: in a dark disc, so it reads on any team colour.
            var emblem = UiKit.Node("BalanceEmblem" + team, segment.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(SegmentsHeight + 4));
            UiKit.Image(emblem, Art.Circle, new Color(0.11f, 0.15f, 0.28f, 0.75f));
            UiKit.Image(UiKit.Node("Icon", emblem.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(SegmentsHeight - 6)), TeamEmblemArt.Of(team), Color.White);
            segments[i] = segment.GetRectTransform();
            emblems[i] = emblem;
            segment.SetActive(false);
        }
        var side = (Size.X - SegmentsWidth) * 0.25f + SegmentsWidth * 0.5f;
        var player = UiKit.Label("BalancePlayerText", t, new Vector2(0.5f, 0.5f), new Vector2(-side, 3), new Vector2(76, 50), "0", 34, Color.White);
        var enemy = UiKit.Label("BalanceEnemyText", t, new Vector2(0.5f, 0.5f), new Vector2(side, 3), new Vector2(76, 50), "0", 34, Color.White);
        bar.AddComponent<BalanceBar>().Bind(segments, emblems, player, enemy, SegmentsWidth);
        bar.SetActive(false);
    }
}
