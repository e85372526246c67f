namespace Flagfall.Engine;

/// <summary>A component told by the event system when the pointer goes down and up over it.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
