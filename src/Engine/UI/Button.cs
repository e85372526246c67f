namespace Flagfall.Engine;

/// <summary>A selectable that runs its <see cref="OnClick"/> listeners when pressed and released over it.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>Runs on every click of an interactable, enabled button.</summary>
    public UIEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Clicks the button as the pointer would (nothing when it is disabled or not interactable).</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}
