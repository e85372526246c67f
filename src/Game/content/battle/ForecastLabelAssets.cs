using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Builds the "ForecastLabel" prefab: the count an order is expected to leave at its target, on a dark plate
/// that sits on the drag arrow near its head, with a tick when the target would be ours.</summary>
public static class ForecastLabelAssets
{
    public const string Name = DragForecast.LabelAssetName;

    /// <summary>Above the arrow, below the pointer marker.</summary>
    public const int SortingOrder = 930;

    /// <summary>Height of the count's text in world units.</summary>
    public const float FontSize = 0.46f;

    public static Prefab Create() => new(Name, root =>
    {
        var plate = new SceneObject(root.Runtime, DragForecast.PlateName, root.Transform);
        var plateSprite = plate.AddComponent<SpriteRenderer>();
        plateSprite.Sprite = ForecastArt.Plate;
        plateSprite.SortingOrder = SortingOrder;
        plate.Transform.LocalScale = new Vector2(1.6f, 0.8f);

        var count = new SceneObject(root.Runtime, DragForecast.CountName, root.Transform);
        var text = count.AddComponent<WorldText>();
        text.FontSize = FontSize;
        text.Bold = true;
        text.Alignment = WorldTextAlignment.Center;
        text.Color = DragForecast.Loss;
        text.OutlineColor = new Color(0.02f, 0.04f, 0.08f, 0.95f);
        text.OutlineThickness = 0.03f;
        text.SortingOrder = SortingOrder + 1;

        var tick = new SceneObject(root.Runtime, DragForecast.TickName, root.Transform);
        var tickSprite = tick.AddComponent<SpriteRenderer>();
        tickSprite.Sprite = ForecastArt.Tick;
        tickSprite.Color = DragForecast.Gain;
        tickSprite.SortingOrder = SortingOrder + 1;
        tick.Transform.LocalScale = new Vector2(0.62f, 0.62f);
    });
}
