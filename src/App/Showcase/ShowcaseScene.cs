/*
 * Builds the showcase scene in code: camera, sprites, line, counter text and UI, then a
 * ShowcaseController bound to the parts that move or change. Build only places things; the
 * controller fills in the texts, shapes the line and reacts to input afterwards. Sorting orders 0
 * to 7 fix what covers what in the world. The two store keys are shared with the controller, which
 * reads and writes the counts under them.
 */
using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.App;

/// <summary>A small scene that exercises the engine visibly, until the game takes over the executable.</summary>
/// <remarks>Sprites overlapping in sorting order, a tweened flag, a looping routine that counts seconds, a button that
/// counts clicks, a marker that follows a drag and a line with a width curve from an anchor to the marker. The click
/// count and the running counter live in the store and are flushed as they change, so a restart shows them restored.</remarks>
public static class ShowcaseScene
{
    public const string Name = "Showcase";
    /// <summary>
    /// Renaming this key or the next one would make counts already saved start again from the
    /// default.
    /// </summary>
    public const string ClicksKey = "ShowcaseClicks";
    public const string CounterKey = "ShowcaseCounter";

    /// <summary>Where the marker rests before the first drag (world units).</summary>
    public static readonly Vector2 MarkerStart = new(0f, -1.5f);

    public static readonly Color Background = Color.FromBytes(38, 52, 74);
    public static readonly Color ButtonColor = Color.FromBytes(1, 173, 227);

    public static void Build(Runtime runtime)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 8f;
        camera.BackgroundColor = Background;

        // Three discs overlapping: the later sorting order draws on top whatever the creation order.
        AddSprite("Disc Blue", ShowcaseArt.Disc("ShowcaseDiscBlue", Color.FromBytes(1, 173, 227)), new Vector2(1.1f, 4.3f), 2);
        // Created second but given the lowest order, so it lies under both purple (1) and blue
        // (2).
        AddSprite("Disc Red", ShowcaseArt.Disc("ShowcaseDiscRed", Color.FromBytes(232, 73, 73)), new Vector2(-1.1f, 4.3f), 0);
        AddSprite("Disc Purple", ShowcaseArt.Disc("ShowcaseDiscPurple", Color.FromBytes(194, 53, 241)), new Vector2(0f, 3.2f), 1);

        var flag = AddSprite("Flag", ShowcaseArt.Flag("ShowcaseFlag", Color.FromBytes(246, 203, 13)), new Vector2(-2.8f, 1.2f), 3);
        // Starts at x -2.8 and swings to 2.8 and back, 1.6 s each way, with -1 meaning no last
        // loop.
        flag.Transform.DoMoveX(2.8f, 1.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        var anchor = AddSprite("Anchor", ShowcaseArt.Disc("ShowcaseAnchor", Color.FromBytes(215, 215, 215)), new Vector2(0f, -4.4f), 4);
        // Shrinks the 2-unit disc sprite to 0.9 units across.
        anchor.Transform.LocalScale = new Vector2(0.45f);

        var marker = AddSprite("Marker", ShowcaseArt.Marker("ShowcaseMarker"), MarkerStart, 6);

        var lineObject = new SceneObject("Line");
        var line = lineObject.AddComponent<LineRenderer>();
        // Between the anchor (4) and the marker (6): the line covers the anchor, and the marker
        // covers the line's tip.
        line.SortingOrder = 5;
        line.StartColor = Color.FromBytes(1, 173, 227);
        line.EndColor = Color.FromBytes(246, 203, 13);
        // Pairs of position along the line and width. The controller's first point is the anchor,
        // so the line is 0.55 wide there and tapers to 0.05 at the marker.
        line.WidthCurve = new Curve((0f, 0.55f), (0.7f, 0.3f), (1f, 0.05f));

        var counterObject = new SceneObject("Counter Text");
        counterObject.Transform.Position = new Vector2(0f, -0.2f);
        // No content is set here; the controller writes it when it starts and after each second.
        var counterText = counterObject.AddComponent<WorldText>();
        counterText.FontSize = 0.55f;
        counterText.SortingOrder = 7;

        var ui = BuildUi(runtime);
        // Comes last because Bind needs every object made above. Bind follows at once, so the
        // fields are set before Start uses them.
        var controller = new SceneObject("Showcase").AddComponent<ShowcaseController>();
        controller.Bind(camera, marker.Transform, anchor.Transform, line, counterText, ui.ClickButton, ui.ClickLabel, ui.Title);
    }

    /// <summary>
    /// Creates an object with one sprite. It returns the renderer, through which callers reach the
    /// transform to tween, scale or bind it.
    /// </summary>
    private static SpriteRenderer AddSprite(string name, Sprite sprite, Vector2 at, int order)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        return renderer;
    }

    /// <summary>
    /// The parts of the UI that Build passes on to the controller.
    /// </summary>
    private readonly record struct ShowcaseUi(Button ClickButton, Text ClickLabel, Text Title);

    private static ShowcaseUi BuildUi(Runtime runtime)
    {
        // The controller asks this whether a press is over the UI. Without it the answer falls
        // back to no, and pressing the button would drag the marker as well.
        new SceneObject("EventSystem").AddComponent<EventSystem>();

        var canvasObject = UIObject.Create("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortingOrder = 0;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = UiScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        // A match of 1 scales by height alone: a view 960 pixels high gets half of the 1920
        // reference, whatever its width.
        scaler.MatchWidthOrHeight = 1f;
        canvasObject.AddComponent<GraphicRaycaster>();
        canvasObject.GetRectTransform().StretchToParent();

        // Anchored to the middle of the top edge, so the negative y moves it down into view.
        var title = AddText(canvasObject.Transform, "Title", "Flagfall engine", 72, new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(1000, 110));
        title.Bold = true;
        AddText(canvasObject.Transform, "Hint", "drag anywhere to move the marker", 40, new Vector2(0.5f, 1f), new Vector2(0, -215), new Vector2(1000, 60))
            .Color = Color.White.WithAlpha(0.75f);

        var buttonObject = UIObject.Create("ClickButton", canvasObject.Transform);
        var rect = buttonObject.GetRectTransform();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0f);
        // Anchor and pivot are both at the bottom centre, so the position below puts the button's
        // lower edge 140 units above the canvas's.
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.AnchoredPosition = new Vector2(0, 140);
        rect.SizeDelta = new Vector2(620, 170);
        var image = buttonObject.AddComponent<Image>();
        image.Sprite = ShowcaseArt.Panel("ShowcasePanel");
        image.Type = ImageType.Sliced;
        // The panel's corners have radius 18 and start 1 pixel in, so they end at 19. A border of
        // 20 holds them whole, and stretching the middle does not distort them.
        image.SliceBorder = new Vector4(20, 20, 20, 20);
        image.Color = ButtonColor;
        var button = buttonObject.AddComponent<Button>();
        button.TargetGraphic = image;

        // Left empty because the controller writes the restored click count here when it starts.
        var label = AddText(buttonObject.Transform, "Label", "", 64, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 150));
        label.Bold = true;
        label.RaycastTarget = false;
        return new ShowcaseUi(button, label, title);
    }

    /// <summary>
    /// Adds centred white text in a box of fixed size. Both anchors are the same point, so
    /// SizeDelta is the box's size itself and does not depend on the parent's.
    /// </summary>
    private static Text AddText(Transform parent, string name, string content, float size, Vector2 anchor, Vector2 position, Vector2 box)
    {
        var obj = UIObject.Create(name, parent);
        var rect = obj.GetRectTransform();
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = box;
        var text = obj.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
        // Text takes no raycasts, so a drag may begin on the title or the hint, and a press on the
        // button's label reaches the button's image.
        text.RaycastTarget = false;
        return text;
    }
}
