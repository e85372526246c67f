using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

// Room for the banner: the controls along the edge the banner takes move away from it (and whatever they would then
// run into moves along), and come back when the banner goes.
public sealed partial class UI_GameScene
{
    /// <summary>Canvas units kept free between the banner and the nearest control, and between controls it pushes.</summary>
    public const float AdRoomGap = 16f;

    private List<EdgeWidget>? _edgeWidgets;
    private float _appliedTop, _appliedBottom;

    /// <summary>The room the screen's layout currently leaves at its top and bottom edges.</summary>
    public (float Top, float Bottom) AppliedAdRoom => (_appliedTop, _appliedBottom);

    private (Vector2 Position, float Size) _hudPlacedFor;

    protected override void LateUpdate()
    {
        var before = AppliedAdRoom;
        FollowAdRoom();
        // A banner coming to the top or leaving it moves the stage's camera; the caption and the chart follow the view.
        if (AppliedAdRoom != before) Managers.Game.FitStageView();
        if (_stageHudShown && (AppliedAdRoom != before || ViewNow() != _hudPlacedFor)) PlaceStageHud();
    }

    private (Vector2 Position, float Size) ViewNow() =>
        Camera.MainOf(Runtime) is { } camera ? (camera.Transform.Position, camera.OrthographicSize) : default;

    /// <inheritdoc/>
    public void CollectTopCovers(List<Rect> into)
    {
        var top = AdRoom.Top(Runtime);
        if (top <= 0f) return;
        var screen = new Vector2(Runtime.Screen.Width, Runtime.Screen.Height);
        var canvasHeight = SceneObject.GetRectTransform().Size.Y;
        var unitsToPixels = canvasHeight > 0f ? screen.Y / canvasHeight : 1f;
        // The top row where the room has moved it, even before the stage's controls show.
        FollowAdRoom();
        into.Add(new Rect(0f, 0f, screen.X, top * unitsToPixels));
        if (GetButton(Buttons.ExitPopupBtn)?.SceneObject.GetRectTransform() is { } home) into.Add(home.GetScreenRect());
        if (BalanceBar is { } bar) into.Add(bar.SceneObject.GetRectTransform().GetScreenRect());
    }

    /// <summary>Moves the edge controls for the room the ads take now (nothing when it has not changed).</summary>
    public void FollowAdRoom()
    {
        var top = AdRoom.Top(Runtime);
        var bottom = AdRoom.Bottom(Runtime);
        // Which widgets show matters too: the lobby's row and the stage's never show together, and neither pushes the
        // other along.
        var shown = ShownSignature();
        if (_edgeWidgets is not null && top == _appliedTop && bottom == _appliedBottom && shown == _placedShown) return;
        _edgeWidgets ??= CollectEdgeWidgets();
        Place(_edgeWidgets.Where(w => !w.Top).ToList(), bottom, down: false);
        Place(_edgeWidgets.Where(w => w.Top).ToList(), top, down: true);
        (_appliedTop, _appliedBottom) = (top, bottom);
        _placedShown = ShownSignature();
    }

    private long _placedShown = -1;

    // One bit per edge widget that shows now.
    private long ShownSignature()
    {
        if (_edgeWidgets is null) return -1;
        long bits = 0;
        for (var i = 0; i < _edgeWidgets.Count; i++)
            if (_edgeWidgets[i].Rect.SceneObject.ActiveInHierarchy) bits |= 1L << (i % 63);
        return bits;
    }

    // Each widget anchored to the top or bottom edge, found below the root and below full-screen panels (the lobby),
    // with the place it was built at. Widgets inside centred cards (popups, the end panel) never meet the edges.
    private List<EdgeWidget> CollectEdgeWidgets()
    {
        var list = new List<EdgeWidget>();
        var screen = SceneObject.GetRectTransform().Size;
        if (!(screen.X > 0f) || !(screen.Y > 0f)) screen = UiBuilder.PortraitReference;
        void Walk(Transform parent)
        {
            foreach (var child in parent.Children)
            {
                if (child is not RectTransform rect) continue;
                if (rect.AnchorMin == Vector2.Zero && rect.AnchorMax == Vector2.One && rect.OffsetMin == Vector2.Zero && rect.OffsetMax == Vector2.Zero)
                {
                    Walk(rect);
                    continue;
                }
                // The stage's caption and chart find their own place (see PlaceStageHud), the ad room included.
                if (child.SceneObject.Name is "LevelText" or "CounterImage") continue;
                if (rect.AnchorMin.Y != rect.AnchorMax.Y || rect.AnchorMin.X != rect.AnchorMax.X) continue;
                if (rect.AnchorMin.Y is not (0f or 1f)) continue;
                var size = rect.SizeDelta;
                var centreX = rect.AnchorMin.X * screen.X + rect.AnchoredPosition.X + (0.5f - rect.Pivot.X) * size.X;
                // Distance of the widget's near and far edges from its own screen edge.
                var along = rect.AnchorMin.Y == 1f ? -rect.AnchoredPosition.Y : rect.AnchoredPosition.Y;
                var pivotFromNear = rect.AnchorMin.Y == 1f ? 1f - rect.Pivot.Y : rect.Pivot.Y;
                var near = along - pivotFromNear * size.Y;
                list.Add(new EdgeWidget(rect, rect.AnchoredPosition, rect.AnchorMin.Y == 1f, centreX - size.X * 0.5f, centreX + size.X * 0.5f, near, near + size.Y));
            }
        }
        Walk(Transform);
        return list;
    }

    // Pushes the widgets of one edge clear of `room`, nearest first; a widget that a pushed one would now overlap is
    // pushed on past it, so a column of controls moves up together while one beside it stays.
    private static void Place(List<EdgeWidget> widgets, float room, bool down)
    {
        widgets.Sort((a, b) => a.Near.CompareTo(b.Near));
        var shifts = new float[widgets.Count];
        for (var i = 0; i < widgets.Count; i++)
        {
            var w = widgets[i];
            var shift = room > 0f ? MathF.Max(0f, room + AdRoomGap - w.Near) : 0f;
            for (var j = 0; j < i; j++)
            {
                var p = widgets[j];
                if (shifts[j] <= 0f || p.Right <= w.Left || w.Right <= p.Left || !p.Rect.SceneObject.ActiveInHierarchy) continue;
                if (w.Near + shift < p.Far + shifts[j] + AdRoomGap && w.Near >= p.Near)
                    shift = MathF.Max(shift, p.Far + shifts[j] + AdRoomGap - w.Near);
            }
            shifts[i] = shift;
            w.Rect.AnchoredPosition = w.Home + new Vector2(0f, down ? -shift : shift);
        }
    }

    private sealed record EdgeWidget(RectTransform Rect, Vector2 Home, bool Top, float Left, float Right, float Near, float Far);
}
