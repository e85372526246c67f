using System.Numerics;

namespace Flagfall.Engine;

/// <summary>Turns the pointer into UI events: each frame's pointer step finds the topmost UI graphic under the pointer
/// and tells the handlers on it or its parents about enter, exit, down, up, click and drag.</summary>
/// <remarks>
/// <para>It runs in the pointer step of <see cref="Runtime.Step(double)"/>, before any behaviour updates, so a behaviour
/// can ask <see cref="IsPointerOverUI()"/> about the same frame. One raycast a frame serves every event; nothing is
/// allocated in a frame without events. The first enabled event system of a runtime is the current one; others wait.</para>
/// <para>Delivery: enter and exit go to each object between the old and the new object under the pointer and their
/// common parent; a press goes to the first object, from the one hit upward, that handles pointer down (or else click);
/// the release goes to that same object, which also gets the click when the pointer is released over it; a drag begins
/// once the pointer has moved <see cref="DragThreshold"/> pixels from where it went down, and a drag handled by another
/// object than the pressed one cancels the press (no click). A handler's exception is logged and the others still run.</para>
/// </remarks>
public sealed class EventSystem : Behaviour, IPointerReceiver
{
    private readonly List<RaycastResult> _results = new();
    private readonly List<RaycastResult> _queryResults = new();
    private readonly List<SceneObject> _hovered = new();
    private readonly List<List<Component>> _scratch = new();
    private int _scratchDepth;
    private PointerEventData? _data;

    /// <summary>Pixels the pointer must move from its press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 5f;

    /// <summary>The current runtime's event system, if one is enabled.</summary>
    public static EventSystem? Current => Runtime.CurrentOrNull is { } rt ? Of(rt) : null;

    public static EventSystem? Of(Runtime runtime) => UIRegistry.Of(runtime).EventSystem;

    public bool IsCurrent => ReferenceEquals(Of(Runtime), this);

    /// <summary>The pointer's state as of the last pointer step.</summary>
    public PointerEventData PointerData => _data ??= new PointerEventData(this);

    /// <summary>The object selected by the last press on an interactable selectable; none after a press elsewhere.</summary>
    public SceneObject? CurrentSelected { get; private set; }

    /// <summary>What lay under the pointer in the last pointer step, topmost first.</summary>
    public IReadOnlyList<RaycastResult> LastRaycast => _results;

    /// <summary>True when the last pointer step found a UI graphic under the pointer.</summary>
    public bool IsPointerOverUI() => _results.Count > 0;

    /// <summary>True when the pointer rests on a control that takes input and shows its state (a button, not a
    /// click-anywhere backdrop); the host shows the hand cursor then.</summary>
    public bool IsPointerOverControl()
    {
        for (var i = 0; i < _hovered.Count; i++)
        {
            var selectable = _hovered[i].Exists() ? _hovered[i].GetComponent<Selectable>() : null;
            if (selectable is not null && selectable.Transition != Transition.None && selectable.IsInteractable()) return true;
        }
        return false;
    }

    /// <summary>True when a UI graphic lies under <paramref name="screenPoint"/> now.</summary>
    public bool IsPointerOverUI(Vector2 screenPoint)
    {
        _queryResults.Clear();
        UIRegistry.Of(Runtime).Raycast(screenPoint, _queryResults);
        var any = _queryResults.Count > 0;
        _queryResults.Clear();
        return any;
    }

    /// <summary>Selects <paramref name="obj"/> (none: clears the selection), telling the selectables involved.</summary>
    public void SetSelected(SceneObject? obj)
    {
        if (ReferenceEquals(CurrentSelected, obj)) return;
        var previous = CurrentSelected;
        CurrentSelected = obj;
        if (previous.Exists()) previous!.GetComponent<Selectable>()?.SetSelectedState(false);
        if (obj.Exists()) obj!.GetComponent<Selectable>()?.SetSelectedState(true);
    }

    protected internal override void OnEnable()
    {
        UIRegistry.Of(Runtime).AddEventSystem(this);
        Runtime.AddPointerReceiver(this);
    }

    protected internal override void OnDisable()
    {
        Runtime.RemovePointerReceiver(this);
        UIRegistry.Of(Runtime).RemoveEventSystem(this);
        if (_data is null) return;
        // Leave no control highlighted or pressed behind.
        HandleEnterExit(null);
        if (_data.PointerPress.Exists()) Execute<IPointerUpHandler>(_data.PointerPress, static (h, e) => h.OnPointerUp(e));
        if (_data.PointerDrag.Exists() && _data.Dragging) Execute<IEndDragHandler>(_data.PointerDrag, static (h, e) => h.OnEndDrag(e));
        ClearPress();
        SetSelected(null);
        _results.Clear();
    }

    void IPointerReceiver.ProcessPointer(PointerInput pointer)
    {
        if (!IsCurrent) return;
        var data = PointerData;
        data.Position = pointer.Position;
        data.Delta = pointer.Delta;
        data.IsPointerHeld = pointer.IsHeld;

        _results.Clear();
        UIRegistry.Of(Runtime).Raycast(pointer.Position, _results);
        var current = _results.Count > 0 ? _results[0] : default;
        data.PointerCurrentRaycast = current;
        var over = current.SceneObject;

        if (!data.PointerPress.Exists()) data.PointerPress = null;
        if (!data.PointerDrag.Exists()) data.PointerDrag = null;

        HandleEnterExit(over);
        if (pointer.WentDown) Press(over, current);
        if (pointer.IsHeld && !pointer.WentDown) Drag();
        if (pointer.WentUp) Release(over);
    }

    private void Press(SceneObject? over, in RaycastResult hit)
    {
        var data = PointerData;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = hit;
        data.EligibleForClick = true;
        data.Dragging = false;

        // A press anywhere but on the selected control clears the selection.
        if (!ReferenceEquals(GetEventHandler<Selectable>(over), CurrentSelected)) SetSelected(null);

        var pressed = ExecuteHierarchy<IPointerDownHandler>(over, static (h, e) => h.OnPointerDown(e));
        pressed ??= GetEventHandler<IPointerClickHandler>(over);
        data.PointerPress = pressed;
        data.RawPointerPress = over;
        data.PointerDrag = GetEventHandler<IDragHandler>(over);
    }

    private void Drag()
    {
        var data = PointerData;
        var drag = data.PointerDrag;
        if (drag is null) return;
        if (!data.Dragging && (data.Position - data.PressPosition).LengthSquared() >= DragThreshold * DragThreshold)
        {
            data.Dragging = true;
            Execute<IBeginDragHandler>(drag, static (h, e) => h.OnBeginDrag(e));
        }
        if (!data.Dragging || !data.IsMoving) return;
        if (data.PointerPress is { } press && !ReferenceEquals(press, drag))
        {
            Execute<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        if (data.PointerDrag.Exists()) Execute<IDragHandler>(data.PointerDrag, static (h, e) => h.OnDrag(e));
    }

    private void Release(SceneObject? over)
    {
        var data = PointerData;
        var press = data.PointerPress;
        if (press is not null)
        {
            Execute<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
            // A click needs the release over the object that took the press.
            if (data.EligibleForClick && ReferenceEquals(GetEventHandler<IPointerClickHandler>(over), press))
                Execute<IPointerClickHandler>(press, static (h, e) => h.OnPointerClick(e));
        }
        if (data.PointerDrag.Exists() && data.Dragging)
            Execute<IEndDragHandler>(data.PointerDrag, static (h, e) => h.OnEndDrag(e));
        ClearPress();
    }

    private void ClearPress()
    {
        var data = PointerData;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
        data.EligibleForClick = false;
    }

    private void HandleEnterExit(SceneObject? target)
    {
        var data = PointerData;
        var old = data.PointerEnter.Exists() ? data.PointerEnter : null;
        if (target is null || old is null)
        {
            for (var i = 0; i < _hovered.Count; i++) Execute<IPointerExitHandler>(_hovered[i], static (h, e) => h.OnPointerExit(e));
            _hovered.Clear();
            if (target is null)
            {
                data.PointerEnter = null;
                return;
            }
        }
        if (ReferenceEquals(old, target)) return;

        var common = old is null ? null : CommonRoot(old, target);
        if (old is not null)
        {
            for (var t = old.Transform; t is not null && !ReferenceEquals(t.SceneObject, common); t = t.Parent)
            {
                Execute<IPointerExitHandler>(t.SceneObject, static (h, e) => h.OnPointerExit(e));
                _hovered.Remove(t.SceneObject);
            }
        }
        data.PointerEnter = target;
        for (var t = target.Transform; t is not null && !ReferenceEquals(t.SceneObject, common); t = t.Parent)
        {
            Execute<IPointerEnterHandler>(t.SceneObject, static (h, e) => h.OnPointerEnter(e));
            if (!_hovered.Contains(t.SceneObject)) _hovered.Add(t.SceneObject);
        }
    }

    private static SceneObject? CommonRoot(SceneObject a, SceneObject b)
    {
        for (var t = a.Transform; t is not null; t = t.Parent)
            if (b.Transform.IsChildOf(t)) return t.SceneObject;
        return null;
    }

    /// <summary>The first object from <paramref name="start"/> upward with an enabled handler of type T.</summary>
    private static SceneObject? GetEventHandler<T>(SceneObject? start) where T : class
    {
        if (!start.Exists()) return null;
        for (var t = start!.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T && CanReceive(components[i])) return t.SceneObject;
        }
        return null;
    }

    private SceneObject? ExecuteHierarchy<T>(SceneObject? start, Action<T, PointerEventData> call) where T : class
    {
        var handler = GetEventHandler<T>(start);
        if (handler is not null) Execute(handler, call);
        return handler;
    }

    /// <summary>Calls every enabled handler of type T on the object; the component list is copied first, since a
    /// handler may add or remove components or destroy the object.</summary>
    private void Execute<T>(SceneObject? target, Action<T, PointerEventData> call) where T : class
    {
        if (!target.Exists() || !target!.ActiveInHierarchy) return;
        if (_scratchDepth == _scratch.Count) _scratch.Add(new List<Component>());
        var list = _scratch[_scratchDepth++];
        try
        {
            var components = target.Components;
            for (var i = 0; i < components.Count; i++) list.Add(components[i]);
            var data = PointerData;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is not T handler || !CanReceive(list[i])) continue;
                try { call(handler, data); }
                catch (Exception e) { Runtime.ReportException(e); }
            }
        }
        finally
        {
            list.Clear();
            _scratchDepth--;
        }
    }

    private static bool CanReceive(Component c) =>
        !c.IsDestroyed && (c is Behaviour b ? b.IsActiveAndEnabled : c.SceneObjectOrNull is { ActiveInHierarchy: true });
}
