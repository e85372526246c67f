/*
 * Forwards node, image and label building to the engine's UiBuilder with the SDK's own defaults,
 * so a screen such as SplashScreen is assembled parent first, each node's transform being passed
 * to its children. Only Button combines several of these steps.
 */
using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Publisher;

/// <summary>Small builders for the SDK's own screens, in canvas units of the 1080×1920 portrait reference.</summary>
internal static class UiBuild
{
    public static Vector2 Reference => UiBuilder.PortraitReference;

    public static void ScreenCanvas(SceneObject root, int sortingOrder) => UiBuilder.ScreenCanvas(root, sortingOrder);

    /// <summary>A child placed by anchor (0..1 of the parent, y up) and pivot, offset and size.</summary>
    public static SceneObject Node(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        UiBuilder.Node(name, parent, anchor, position, size, pivot);

    public static SceneObject Fill(string name, Transform parent) => UiBuilder.Fill(name, parent);

    /// <summary>
    /// A slice above 0 is the sprite's border: 44 on the 128-wide badge encloses its 40-radius
    /// corners, leaving 40 in the middle to stretch.
    /// </summary>
    public static Image Image(SceneObject go, Sprite? sprite, Color color, float slice = 0f, bool raycast = false) =>
        UiBuilder.Image(go, sprite, color, slice, raycast);

    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string content,
        float fontSize, Color color, bool bold = true) =>
        UiBuilder.Label(name, parent, anchor, position, size, content, fontSize, color, TextAnchor.MiddleCenter, bold);

    /// <summary>
    /// Comes back without a click handler, so the caller has to attach one.
    /// </summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        string caption, float fontSize = 52)
    {
        var go = Node(name, parent, anchor, position, size);
        // Raycast is off by default and must be on here for the face to receive presses.
        var face = Image(go, SplashArt.Badge, color, SplashArt.BadgeBorder, raycast: true);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = face;
        // Raised 4 units because the badge's darker lip takes up its bottom 10, putting the
        // visible face's centre about 5 above the node's.
        Label(name + "Label", go.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 4), size, caption, fontSize, Color.White);
        return button;
    }
}
