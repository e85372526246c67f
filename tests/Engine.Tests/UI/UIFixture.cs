using System.Numerics;

namespace Flagfall.Engine.Tests.UI;

/// <summary>Small builders for UI tests: canvases, images and buttons placed in canvas units.</summary>
internal static class UIFixture
{
    public static Canvas RootCanvas(string name = "Canvas", int sortingOrder = 0, Transform? parent = null)
    {
        var obj = UIObject.Create(name, parent);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An image with its bottom-left corner at <paramref name="min"/> of a parent anchored at its bottom left.</summary>
    public static Image ImageAt(Transform parent, string name, Vector2 min, Vector2 size)
    {
        var obj = UIObject.Create(name, parent);
        var rt = obj.GetRectTransform();
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = min;
        rt.SizeDelta = size;
        return obj.AddComponent<Image>();
    }

    public static Button ButtonAt(Transform parent, string name, Vector2 min, Vector2 size)
    {
        var image = ImageAt(parent, name, min, size);
        return image.SceneObject.AddComponent<Button>();
    }

    public static EventSystem EventSystem() => new SceneObject("EventSystem").AddComponent<EventSystem>();

    /// <summary>The centre of a graphic on the screen (pixels, origin top left).</summary>
    public static Vector2 ScreenCenter(Component c) => c.SceneObject.GetRectTransform().GetScreenRect().Center;

    public static void Click(Runtime rt, Vector2 at)
    {
        rt.Pointer.Press(at);
        rt.Step();
        rt.Pointer.Release(at);
        rt.Step();
    }
}
