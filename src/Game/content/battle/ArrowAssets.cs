using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Builds the "ArrowLine" prefab: a world-space polyline of four points that a selected camp bends toward the
/// pointer while the player drags.</summary>
public static class ArrowAssets
{
    public const string Name = "ArrowLine";

    /// <summary>The full width of the arrow's head in world units; the shaft is 0.4 of it.</summary>
    public const float BaseWidth = 0.9f;

    /// <summary>Drawn above the ground, camps and units, below the pointer marker.</summary>
    public const int SortingOrder = 900;

    /// <summary>The arrow's colour, (0, 108, 255, 200) out of 255; a camp sets its own line colour when it takes one.</summary>
    public static readonly Color LineColor = Color.FromBytes(0, 108, 255, 200);

    public static Prefab Create() => new(Name, root =>
    {
        var line = root.AddComponent<LineRenderer>();
        line.UseWorldSpace = true;
        line.PositionCount = 4;
        line.WidthMultiplier = BaseWidth;
        line.StartColor = LineColor;
        line.EndColor = LineColor;
        line.SortingOrder = SortingOrder;
    });
}
