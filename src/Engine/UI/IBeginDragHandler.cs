namespace Flagfall.Engine;

/// <summary>A component told by the event system when the pointer pressed on it moves past the drag threshold.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
