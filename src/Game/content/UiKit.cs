using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Small builders for the screens' widgets, in canvas units of the 1080×1920 portrait reference.</summary>
internal static class UiKit
{
    /// <summary>The portrait reference the screens are laid out in.</summary>
    public static Vector2 Reference => UiBuilder.PortraitReference;

    /// <summary>The tints of a button: a clear change under the pointer, darker pressed, no tint left after a click.</summary>
    public static readonly ColorBlock ButtonColors = ColorBlock.Default with
    {
        Highlighted = new Color(0.86f, 0.88f, 0.94f),
        Pressed = new Color(0.72f, 0.74f, 0.8f),
        Selected = Color.White,
    };

    /// <summary>Makes <paramref name="root"/> a full-screen overlay canvas scaled from the portrait reference.</summary>
    public static void ScreenCanvas(SceneObject root, int sortingOrder) => UiBuilder.ScreenCanvas(root, sortingOrder);

    /// <summary>A child placed by anchor (0..1 of the parent, y up), offset and size.</summary>
    public static SceneObject Node(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        UiBuilder.Node(name, parent, anchor, position, size);

    /// <summary>A child that fills its parent.</summary>
    public static SceneObject Fill(string name, Transform parent) => UiBuilder.Fill(name, parent);

    public static Image Image(SceneObject go, Sprite? sprite, Color color, float slice = 0f, bool raycast = false) =>
        UiBuilder.Image(go, sprite, color, slice, raycast);

    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string content,
        float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = true) =>
        UiBuilder.Label(name, parent, anchor, position, size, content, fontSize, color, alignment, bold);

    /// <summary>A pill button of <paramref name="color"/> with an optional icon and caption.</summary>
    public static Button PillButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        string? caption = null, float fontSize = 56, Sprite? icon = null)
    {
        var go = Node(name, parent, anchor, position, size);
        // White captions must read on the face: its colour is deepened as far as that takes.
        var face = Image(go, Art.Pill, caption is null ? color : UiContrast.UnderWhiteText(color), Art.PillBorder, raycast: true);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Colors = ButtonColors;
        var textX = 0f;
        if (icon is not null)
        {
            var iconSize = size.Y * 0.5f;
            var iconX = caption is null ? 0f : -size.X * 0.5f + size.Y * 0.55f;
            Image(Node(name + "Icon", go.Transform, new Vector2(0.5f, 0.5f), new Vector2(iconX, 4), new Vector2(iconSize)), icon, Color.White);
            if (caption is not null) textX = size.Y * 0.3f;
        }
        if (caption is not null)
            Label(name + "Label", go.Transform, new Vector2(0.5f, 0.5f), new Vector2(textX, 6), new Vector2(size.X, size.Y), caption, fontSize, Color.White);
        return button;
    }

    /// <summary>A round icon button.</summary>
    public static Button RoundButton(string name, Transform parent, Vector2 anchor, Vector2 position, float diameter, Color color, Sprite icon)
    {
        var go = Node(name, parent, anchor, position, new Vector2(diameter));
        var face = Image(go, Art.Circle, color, raycast: true);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Colors = ButtonColors;
        Image(Node(name + "Icon", go.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(diameter * 0.52f)), icon, Color.White);
        return button;
    }

    /// <summary>The dimmed full-screen backdrop every popup has as its first child.</summary>
    public static SceneObject Dim(string name, Transform parent, float alpha = 0.62f, bool clickable = false)
    {
        var go = Fill(name, parent);
        Image(go, null, new Color(0.06f, 0.08f, 0.16f, alpha), raycast: true);
        if (clickable) go.AddComponent<Button>().Transition = Transition.None;
        return go;
    }

    /// <summary>The cream popup card (the animated second child) with its coloured title ribbon.</summary>
    public static SceneObject Card(string name, Transform parent, Vector2 size, string title, Color ribbon)
    {
        var card = Node(name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Image(card, Art.Panel, Art.Cream, Art.PanelBorder, raycast: true);
        var band = Node("Ribbon", card.Transform, new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(size.X - 120, 130));
        Image(band, Art.Pill, UiContrast.UnderWhiteText(ribbon), Art.PillBorder);
        Label("Title", band.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(size.X - 140, 120), title, 64, Color.White);
        return card;
    }
}
