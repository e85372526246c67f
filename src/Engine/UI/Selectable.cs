namespace Flagfall.Engine;

/// <summary>A UI control that reacts to the pointer: normal, highlighted under it, pressed, selected after a press,
/// or disabled, shown by a colour tint or an animation.</summary>
/// <remarks>The state is evaluated whenever an input event, <see cref="Interactable"/>, a canvas group above or the
/// enabled state changes. A colour tint fades over <see cref="ColorBlock.FadeDuration"/> seconds of real time (so it
/// works while the game is paused); the tint multiplies the target graphic's own colour, which stays untouched.</remarks>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private Transition _transition = Transition.ColorTint;
    private ColorBlock _colors = ColorBlock.Default;
    private bool _pointerInside;
    private bool _pointerDown;
    private bool _selected;
    private SelectionState? _shown;

    /// <summary>Whether the control takes input; false shows the disabled state and ignores clicks.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value && _selected) (EventSystem.Of(Runtime))?.SetSelected(null);
            RefreshState(instant: false);
        }
    }

    public Transition Transition
    {
        get => _transition;
        set
        {
            if (_transition == value) return;
            // Leaving a tint behind would keep the graphic darkened.
            if (_transition == Transition.ColorTint) TargetGraphic?.CrossFadeColor(Color.White, 0f);
            _transition = value;
            RefreshState(instant: true);
        }
    }

    public ColorBlock Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            RefreshState(instant: true);
        }
    }

    public AnimationTriggers AnimationTriggers { get; set; } = new();

    /// <summary>The graphic a colour tint applies to; the object's own graphic unless set.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>The state as evaluated now.</summary>
    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_pointerDown && _pointerInside) return SelectionState.Pressed;
            if (_selected) return SelectionState.Selected;
            if (_pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>True when <see cref="Interactable"/> and no canvas group above turns interaction off.</summary>
    public bool IsInteractable() => _interactable && IsAwake && !IsDestroyed && CanvasGroup.InteractableAt(SceneObject);

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => RefreshState(instant: true);

    protected internal override void OnDisable()
    {
        _pointerInside = false;
        _pointerDown = false;
        if (_selected) EventSystem.Of(Runtime)?.SetSelected(null);
        _selected = false;
        if (_transition == Transition.ColorTint) TargetGraphic?.CrossFadeColor(Color.White, 0f);
        _shown = null;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) eventData.EventSystem?.SetSelected(SceneObject);
        _pointerDown = true;
        RefreshState(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pointerDown = false;
        RefreshState(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        RefreshState(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        RefreshState(instant: false);
    }

    internal void SetSelectedState(bool selected)
    {
        _selected = selected;
        RefreshState(instant: false);
    }

    /// <summary>Shows the current state if it changed (or at once, when <paramref name="instant"/>).</summary>
    internal void RefreshState(bool instant)
    {
        if (!IsActiveAndEnabled) return;
        var state = CurrentState;
        if (!instant && _shown == state) return;
        _shown = state;
        switch (_transition)
        {
            case Transition.ColorTint:
                var c = _colors.For(state);
                var m = _colors.ColorMultiplier;
                TargetGraphic?.CrossFadeColor(new Color(c.R * m, c.G * m, c.B * m, c.A * m), instant ? 0f : _colors.FadeDuration);
                break;
            case Transition.Animation:
                TriggerAnimation(AnimationTriggers.For(state));
                break;
        }
    }

    private void TriggerAnimation(string trigger)
    {
        var animator = GetComponent<Animator>();
        if (animator is null) return;
        // Only the newest state's trigger may stay set, or a stale one would fire after it.
        var t = AnimationTriggers;
        animator.ResetTrigger(t.Normal);
        animator.ResetTrigger(t.Highlighted);
        animator.ResetTrigger(t.Pressed);
        animator.ResetTrigger(t.Selected);
        animator.ResetTrigger(t.Disabled);
        animator.SetTrigger(trigger);
    }
}
