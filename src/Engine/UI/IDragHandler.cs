namespace Flagfall.Engine;

/// <summary>A component told by the event system when the pointer moves while it is being dragged.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
