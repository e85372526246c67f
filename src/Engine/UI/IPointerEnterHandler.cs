namespace Flagfall.Engine;

/// <summary>A component told by the event system when the pointer moves over it or one of its children.</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
