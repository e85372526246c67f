namespace Flagfall.Engine;

/// <summary>A component told by the event system when the pointer that went down on it goes up, wherever it is then.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
