using System.Numerics;

namespace Flagfall.Engine;

/// <summary>Builds the common pieces of a screen in code: a full-screen canvas scaled from a portrait reference, nodes
/// placed by anchor, full-size fills, images and labels.</summary>
public static class UiBuilder
{
    /// <summary>The portrait reference the screens are laid out in, in canvas units.</summary>
    public static readonly Vector2 PortraitReference = new(1080, 1920);

    /// <summary>Makes <paramref name="root"/> a full-screen overlay canvas scaled from <see cref="PortraitReference"/>
    /// (matching width and height halfway), sorted at <paramref name="sortingOrder"/> and taking presses.</summary>
    public static void ScreenCanvas(SceneObject root, int sortingOrder)
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.OverrideSorting = true;
        canvas.SortingOrder = sortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = UiScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = PortraitReference;
        scaler.ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
        scaler.MatchWidthOrHeight = 0.5f;
        root.AddComponent<GraphicRaycaster>();
    }

    /// <summary>A child placed by anchor (0..1 of the parent, y up) and pivot (the centre by default), offset and size.</summary>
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

    /// <summary>A child that fills its parent.</summary>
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

    /// <summary>An image on <paramref name="go"/>; sliced with a border of <paramref name="slice"/> when it is above 0;
    /// it takes presses only when <paramref name="raycast"/> is true.</summary>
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

    /// <summary>A one-line label on a new node: it overflows sideways rather than wrapping, and never takes a press.</summary>
    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string content,
        float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = true)
    {
        var go = Node(name, parent, anchor, position, size);
        var text = go.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.Bold = bold;
        text.RaycastTarget = false;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        return text;
    }
}
