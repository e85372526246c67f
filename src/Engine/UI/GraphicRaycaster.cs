using System.Numerics;

namespace Flagfall.Engine;

/// <summary>Answers which UI graphics lie under a screen point; put on a canvas to hand to code that asks (the player's
/// input asks it whether a press landed on UI).</summary>
/// <remarks>The answer covers every active canvas, topmost first, so a popup above this canvas counts too.</remarks>
public sealed class GraphicRaycaster : Behaviour
{
    public Canvas? Canvas => SceneObject.GetComponent<Canvas>();

    /// <summary>Appends the graphics under <paramref name="screenPoint"/> (pixels, origin top left), topmost first.</summary>
    public void Raycast(Vector2 screenPoint, List<RaycastResult> results) => UIRegistry.Of(Runtime).Raycast(screenPoint, results);

    /// <summary>Appends the graphics under the event's position, topmost first.</summary>
    public void Raycast(PointerEventData eventData, List<RaycastResult> results) => Raycast(eventData.Position, results);
}
