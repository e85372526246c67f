namespace Flagfall.Engine;

/// <summary>A component told by the event system when the pointer is released after dragging it.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
