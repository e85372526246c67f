using System.Numerics;

namespace Flagfall.Engine;

/// <summary>The state of the pointer handed to UI event handlers: where it is, where it went down, and what it pressed and drags.</summary>
/// <remarks>The event system keeps one instance and updates it every frame; handlers should copy what they keep.
/// Positions are screen pixels, origin at the top left.</remarks>
public sealed class PointerEventData
{
    public PointerEventData(EventSystem? eventSystem = null) { EventSystem = eventSystem; }

    public EventSystem? EventSystem { get; }
    public Vector2 Position { get; set; }
    /// <summary>The movement since the previous frame.</summary>
    public Vector2 Delta { get; set; }
    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; set; }
    /// <summary>The object that took the press (it gets the up and, over it again, the click); none when nothing did.</summary>
    public SceneObject? PointerPress { get; set; }
    /// <summary>The object actually under the pointer when it went down.</summary>
    public SceneObject? RawPointerPress { get; set; }
    /// <summary>The object that handles dragging for this press.</summary>
    public SceneObject? PointerDrag { get; set; }
    /// <summary>The object the pointer is over (the topmost graphic's), as entered.</summary>
    public SceneObject? PointerEnter { get; set; }
    public bool Dragging { get; set; }
    /// <summary>False once the press turned into a drag handled elsewhere: the release will not click.</summary>
    public bool EligibleForClick { get; set; }
    public bool IsPointerHeld { get; set; }
    /// <summary>The topmost graphic under the pointer this frame.</summary>
    public RaycastResult PointerCurrentRaycast { get; set; }
    /// <summary>The topmost graphic under the pointer when it went down.</summary>
    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>True when the pointer moved this frame.</summary>
    public bool IsMoving => Delta.LengthSquared() > 0f;
}
