using System.Numerics;

namespace Flagfall.Engine;

/// <summary>A UI graphic found under a screen point, and where it draws.</summary>
/// <param name="Graphic">The graphic hit (none for an empty result).</param>
/// <param name="Canvas">The separately drawn canvas the graphic draws with.</param>
/// <param name="SortingOrder">That canvas's sorting order.</param>
/// <param name="Depth">The graphic's draw index inside that canvas (higher draws on top).</param>
/// <param name="ScreenPosition">The screen point (pixels, origin top left).</param>
public readonly record struct RaycastResult(Graphic? Graphic, Canvas? Canvas, int SortingOrder, int Depth, Vector2 ScreenPosition)
{
    public SceneObject? SceneObject => Graphic?.SceneObjectOrNull;

    public bool IsValid => Graphic.Exists();
}
