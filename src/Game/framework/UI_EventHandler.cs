/*
 * Relays pointer callbacks to delegate fields that UI_Base.BindEvent fills for click and drag,
 * adding this component on demand; a callback without subscribers does nothing.
 */
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Forwards the event system's click, drag, down and up callbacks on its object to bound actions.</summary>
public sealed class UI_EventHandler : Behaviour, IPointerClickHandler, IDragHandler, IPointerDownHandler, IPointerUpHandler
{
    public Action? OnClickAction;
    public Action<PointerEventData>? OnClickHandler;
    public Action<PointerEventData>? OnDragHandler;
    public Action<PointerEventData>? OnDownHandler;
    public Action<PointerEventData>? OnUpHandler;

    public void OnPointerClick(PointerEventData eventData)
    {
        // Actions taking event data run before the parameterless ones, so an exception thrown here
        // keeps OnClickAction from running.
        OnClickHandler?.Invoke(eventData);
        OnClickAction?.Invoke();
    }

    public void OnDrag(PointerEventData eventData) => OnDragHandler?.Invoke(eventData);
    public void OnPointerDown(PointerEventData eventData) => OnDownHandler?.Invoke(eventData);
    public void OnPointerUp(PointerEventData eventData) => OnUpHandler?.Invoke(eventData);
}
