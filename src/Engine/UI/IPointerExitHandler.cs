namespace Flagfall.Engine;

/// <summary>A component told by the event system when the pointer leaves it and all its children.</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
