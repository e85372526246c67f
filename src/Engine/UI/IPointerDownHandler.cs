namespace Flagfall.Engine;

/// <summary>A component told by the event system when the pointer goes down over it (or over a child that does not handle it).</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
