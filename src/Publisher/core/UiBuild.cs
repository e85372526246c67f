using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Publisher;

/// <summary>Small builders for the SDK's own screens, in canvas units of the 1080×1920 portrait reference.</summary>
internal static class UiBuild
{
    public static readonly Vector2 Reference = new(1080, 1920);

    public static void ScreenCanvas(SceneObject root, int sortingOrder)
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.OverrideSorting = true;
        canvas.SortingOrder = sortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = UiScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = Reference;
        scaler.ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
        scaler.MatchWidthOrHeight = 0.5f;
        root.AddComponent<GraphicRaycaster>();
    }

    /// <summary>A child placed by anchor (0..1 of the parent, y up) and pivot, offset and size.</summary>
    public static SceneObject Node(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = UIObject.Create(name, parent);
        var rect = go.GetRectTransform();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return go;
    }

    public static SceneObject Fill(string name, Transform parent)
    {
        var go = UIObject.Create(name, parent);
        var rect = go.GetRectTransform();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        return go;
    }

    public static Image Image(SceneObject go, Sprite? sprite, Color color, float slice = 0f, bool raycast = false)
    {
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = raycast;
        if (slice > 0f)
        {
            image.Type = ImageType.Sliced;
            image.SliceBorder = new Vector4(slice);
        }
        return image;
    }

    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string content,
        float fontSize, Color color, bool bold = true)
    {
        var go = Node(name, parent, anchor, position, size);
        var text = go.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Bold = bold;
        text.RaycastTarget = false;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        return text;
    }

    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        string caption, float fontSize = 52)
    {
        var go = Node(name, parent, anchor, position, size);
        var face = Image(go, SplashArt.Badge, color, SplashArt.BadgeBorder, raycast: true);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = face;
        Label(name + "Label", go.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 4), size, caption, fontSize, Color.White);
        return button;
    }
}
