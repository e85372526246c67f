using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

// The level caption and the counter chart of a stage sit over the battlefield: they look for a place where no camp's
// base, weapon badge or count plate lies under them, so every camp of every layout stays readable.
public sealed partial class UI_GameScene
{
    /// <summary>Screen pixels kept between an overlay box and a camp, and the step between the places tried.</summary>
    private const float HudGap = 4f, HudStep = 6f;

    // The camp parts a player reads (the flag says whose it is): what the chart and the caption must never cover.
    private static readonly string[] _campReadables = ["Base", "Flag", "Weapon", "TextBackground"];

    private readonly Dictionary<RectTransform, Vector2> _hudHome = new();
    private readonly List<Rect> _hudObstacles = new();
    private bool _stageHudShown;

    /// <summary>Moves the level caption and the counter chart to the nearest place, below where they are built, that
    /// leaves the stage's camps and billboard, the home button, the balance bar and the ad room uncovered; runs when the in-stage overlay shows and
    /// when the ad room changes during a stage.</summary>
    public void PlaceStageHud()
    {
        var camera = Camera.MainOf(Runtime);
        var stage = Managers.Game.currentStageObj;
        var caption = GetText(Texts.LevelText)?.SceneObject.GetRectTransform();
        var chart = GetImage(Images.CounterImage)?.SceneObject.GetRectTransform();
        if (camera is null || caption is null || chart is null) return;
        var screen = new Vector2(Runtime.Screen.Width, Runtime.Screen.Height);
        if (!(screen.X > 0f) || !(screen.Y > 0f)) return;

        _hudPlacedFor = ViewNow();
        _hudObstacles.Clear();
        if (stage.Exists())
        {
            AddCamps(stage!, camera);
            AddBillboard(stage!, camera);
        }
        var home = GetButton(Buttons.ExitPopupBtn)?.SceneObject.GetRectTransform();
        if (home is not null && home.SceneObject.ActiveInHierarchy) _hudObstacles.Add(Pad(home.GetScreenRect()));
        if (BalanceBar is { } bar && bar.SceneObject.ActiveInHierarchy) _hudObstacles.Add(Pad(bar.SceneObject.GetRectTransform().GetScreenRect()));
        // The ad room is told in canvas units: the screen's own rectangle gives their size in pixels.
        var canvasHeight = SceneObject.GetRectTransform().Size.Y;
        var unitsToPixels = canvasHeight > 0f ? screen.Y / canvasHeight : 1f;
        var top = AdRoom.Top(Runtime) * unitsToPixels;
        var bottom = AdRoom.Bottom(Runtime) * unitsToPixels;
        if (top > 0f) _hudObstacles.Add(new Rect(0f, 0f, screen.X, top + HudGap));
        if (bottom > 0f) _hudObstacles.Add(new Rect(0f, screen.Y - bottom - HudGap, screen.X, bottom + HudGap));

        if (caption.SceneObject.ActiveInHierarchy)
        {
            var box = CaptionBox(Home(caption));
            // Under its place first; a crowded field's top gets it the clear place nearest to where it is built.
            var built = box.Position;
            var nearest = Anywhere(box, screen, top, bottom).OrderBy(p => Vector2.DistanceSquared(p, built));
            Place(caption, box, Column(box, screen, top, bottom, mirrored: false, reach: 0.3f).Concat(nearest));
            _hudObstacles.Add(Pad(CaptionBox(caption)));
        }
        if (chart.SceneObject.ActiveInHierarchy)
        {
            var box = Home(chart).GetScreenRect();
            // Along the right edge or the left one first; a layout with no room there gets a place anywhere in view.
            var edges = Interleave(Column(box, screen, top, bottom, mirrored: false, reach: 1f), Column(box, screen, top, bottom, mirrored: true, reach: 1f));
            Place(chart, box, edges.Concat(Anywhere(box, screen, top, bottom)));
        }
    }

    /// <inheritdoc/>
    /// <remarks>Asked many times a frame while the player drags: the panels are looked up once and kept.</remarks>
    public bool OverlayCovers(Vector2 screenPoint)
    {
        if (!_overlayCaption.Exists()) _overlayCaption = GetText(Texts.LevelText)?.SceneObject.GetRectTransform();
        if (!_overlayChart.Exists()) _overlayChart = GetImage(Images.CounterImage)?.SceneObject.GetRectTransform();
        if (!_overlayHome.Exists()) _overlayHome = GetButton(Buttons.ExitPopupBtn)?.SceneObject.GetRectTransform();
        return Covers(_overlayCaption, screenPoint) || CoversBelow(_overlayCaption, screenPoint) || Covers(_overlayChart, screenPoint)
            || Covers(BalanceBar?.SceneObject.GetRectTransform(), screenPoint) || Covers(_overlayHome, screenPoint);
    }

    // What hangs from a widget (the caption's difficulty plate) covers the view too.
    private static bool CoversBelow(RectTransform? widget, Vector2 screenPoint)
    {
        if (widget is null || !widget.SceneObject.ActiveInHierarchy) return false;
        var children = widget.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform part && Covers(part, screenPoint)) return true;
        return false;
    }

    private RectTransform? _overlayCaption;
    private RectTransform? _overlayChart;
    private RectTransform? _overlayHome;

    private static bool Covers(RectTransform? widget, Vector2 screenPoint) =>
        widget is not null && widget.SceneObject.ActiveInHierarchy && widget.GetScreenRect().Contains(screenPoint);

    private void AddCamps(SceneObject stage, Camera camera)
    {
        foreach (var camp in stage.GetComponentsInChildren<Camp>())
            foreach (var part in camp.SceneObject.GetComponentsInChildren<SpriteRenderer>())
            {
                if (Array.IndexOf(_campReadables, part.SceneObject.Name) < 0 || !part.TryGetScreenRect(camera, out var box)) continue;
                _hudObstacles.Add(Pad(box));
            }
    }

    // The stage's billboard, where the stage puts it (it may start to show only later, when the ad service serves).
    private void AddBillboard(SceneObject stage, Camera camera)
    {
        var board = Managers.Game.AdSlot?.SceneObject.GetComponent<Billboard>();
        if (stage.GetComponent<Stage>()?.AdSlotAnchor is null || !board.Exists()) return;
        var bounds = board!.Bounds;
        var a = camera.WorldToScreen(bounds.Min);
        var b = camera.WorldToScreen(bounds.Max);
        _hudObstacles.Add(Pad(Rect.MinMax(Vector2.Min(a, b), Vector2.Max(a, b))));
    }

    // The caption's text as drawn (its node is wider than the words it holds), with what hangs from it (the
    // difficulty plate) while shown.
    private static Rect CaptionBox(RectTransform caption)
    {
        var rect = caption.GetScreenRect();
        var text = caption.SceneObject.GetComponent<Text>();
        if (text is not null && caption.SizeDelta.X > 0f)
        {
            var width = MathF.Min(rect.Width, text.PreferredWidth * rect.Width / caption.SizeDelta.X);
            rect = new Rect(rect.Center.X - width * 0.5f, rect.Y, width, rect.Height);
        }
        foreach (var child in caption.Children)
            if (child is RectTransform part && part.SceneObject.ActiveInHierarchy)
            {
                var r = part.GetScreenRect();
                rect = Rect.MinMax(System.Numerics.Vector2.Min(rect.Min, r.Min), System.Numerics.Vector2.Max(rect.Max, r.Max));
            }
        return rect;
    }

    // Resets the widget to where it was built and returns it.
    private RectTransform Home(RectTransform widget)
    {
        if (!_hudHome.TryGetValue(widget, out var home)) _hudHome[widget] = home = widget.AnchoredPosition;
        widget.AnchoredPosition = home;
        return widget;
    }

    // Places on one side, from where the box is built downwards (over `reach` of the screen's height), keeping clear
    // of the ad room; mirrored, the same on the other side of the screen.
    private static IEnumerable<Vector2> Column(Rect box, Vector2 screen, float top, float bottom, bool mirrored, float reach)
    {
        var x = mirrored ? screen.X - box.XMax : box.X;
        var first = MathF.Max(box.Y, top + HudGap);
        var last = MathF.Min(first + reach * screen.Y, screen.Y - bottom - HudGap - box.Height);
        for (var y = first; y <= last; y += HudStep) yield return new Vector2(x, y);
    }

    private static IEnumerable<Vector2> Anywhere(Rect box, Vector2 screen, float top, float bottom)
    {
        for (var y = MathF.Max(box.Y, top + HudGap); y <= screen.Y - bottom - HudGap - box.Height; y += HudStep)
            for (var x = HudGap; x <= screen.X - HudGap - box.Width; x += HudStep)
                yield return new Vector2(x, y);
    }

    private static IEnumerable<Vector2> Interleave(IEnumerable<Vector2> a, IEnumerable<Vector2> b)
    {
        using var ea = a.GetEnumerator();
        using var eb = b.GetEnumerator();
        bool moreA = true, moreB = true;
        while (moreA || moreB)
        {
            if (moreA && (moreA = ea.MoveNext())) yield return ea.Current;
            if (moreB && (moreB = eb.MoveNext())) yield return eb.Current;
        }
    }

    private void Place(RectTransform widget, Rect box, IEnumerable<Vector2> candidates)
    {
        var built = widget.GetScreenRect();
        if (ClearSpot.Find(box.Size, _hudObstacles, candidates) is not { } at) return;
        var pixelsPerUnit = built.Height / MathF.Max(1f, widget.Size.Y);
        if (!(pixelsPerUnit > 0f)) return;
        var move = at - box.Position;
        widget.AnchoredPosition += new Vector2(move.X / pixelsPerUnit, -move.Y / pixelsPerUnit);
    }

    private static Rect Pad(Rect r) => new(r.X - HudGap, r.Y - HudGap, r.Width + 2 * HudGap, r.Height + 2 * HudGap);
}
