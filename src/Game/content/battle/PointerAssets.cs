using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Builds the "Pointer" prefab: the soft ring and dot that follow the player's finger during a drag.</summary>
public static class PointerAssets
{
    public const string Name = CampController.PointerAssetName;

    public const int SortingOrder = 950;

    /// <summary>A white ring around a dot on a soft halo, tinted by the renderer; about 0.9 world units across.</summary>
    public static readonly Sprite Marker = Sprite.Procedural("battle_pointer", 96, 96, c =>
    {
        var centre = new Vector2(48, 48);
        c.FillCircle(centre, 44, new Color(1, 1, 1, 0.18f));
        c.FillRing(centre, 34, 7, Color.White);
        c.FillCircle(centre, 12, Color.White);
    }, pixelsPerUnit: 106f);

    public static Prefab Create() => new(Name, root =>
    {
        var sprite = root.AddComponent<SpriteRenderer>();
        sprite.Sprite = Marker;
        sprite.Color = Color.FromBytes(0, 108, 255, 230);
        sprite.SortingOrder = SortingOrder;

        // The share of each camp the order sends, up and to the right of the marker, clear of the finger.
        var share = new SceneObject(root.Runtime, ShareTextName, root.Transform);
        share.Transform.LocalPosition = new Vector2(0.5f, 0.45f);
        var text = share.AddComponent<WorldText>();
        text.FontSize = 0.42f;
        text.Bold = true;
        text.Alignment = WorldTextAlignment.Left;
        text.Color = Color.White;
        text.OutlineColor = new Color(0.05f, 0.16f, 0.42f, 0.95f);
        text.OutlineThickness = 0.035f;
        text.SortingOrder = SortingOrder + 1;
        text.Content = SendShare.Label(SendShare.Whole);
    });

    /// <summary>The marker's child that shows the share of each camp the order sends.</summary>
    public const string ShareTextName = "Share";
}
