using System.Numerics;

namespace Flagfall.Engine;

/// <summary>The runtime's UI: its enabled canvases in draw order, the hit test under a screen point, the current event
/// system and the text measurer.</summary>
/// <remarks>Created on first use per runtime. It also runs, as a frame system in the effects step, the colour fades of
/// selectable transitions. The host reads <see cref="GetDrawOrder"/> after each step and draws each canvas's
/// <see cref="Canvas.GetDrawItems"/> above the world.</remarks>
public sealed class UIRegistry : IFrameSystem
{
    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _batches = new();
    private readonly List<Graphic> _fading = new();
    private readonly List<EventSystem> _eventSystems = new();
    private ITextMeasurer _textMeasurer = MonospaceTextMeasurer.Instance;

    private UIRegistry(Runtime runtime)
    {
        _runtime = runtime;
        runtime.AddSystem(FrameSystemOrder.Effects, this);
    }

    public static UIRegistry Of(Runtime runtime) => runtime.GetService(static rt => new UIRegistry(rt));

    /// <summary>Every enabled canvas on an active object, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The event system that handles the pointer: the first one enabled of those still enabled.</summary>
    public EventSystem? EventSystem => _eventSystems.Count > 0 ? _eventSystems[0] : null;

    /// <summary>How text is measured for layout; monospace until the host installs its font's.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _textMeasurer;
        set => _textMeasurer = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the separately drawn canvases, bottom first:
    /// ascending sorting order, and among equal orders the one enabled later on top.</summary>
    public void GetDrawOrder(List<Canvas> into)
    {
        into.Clear();
        foreach (var canvas in _canvases)
        {
            if (!canvas.IsActiveAndEnabled || !canvas.DrawsSeparately) continue;
            var at = into.Count;
            while (at > 0 && into[at - 1].SortingOrder > canvas.SortingOrder) at--;
            into.Insert(at, canvas);
        }
    }

    /// <summary>Appends every raycast-target graphic under <paramref name="screenPoint"/> (pixels, origin top left)
    /// across all canvases, topmost first: higher canvases first, then later in draw order first.</summary>
    /// <remarks>Skips inactive objects, disabled graphics and canvases, and graphics under a canvas group that lets the
    /// pointer through. Allocates nothing once the lists have grown.</remarks>
    public void Raycast(Vector2 screenPoint, List<RaycastResult> results)
    {
        GetDrawOrder(_batches);
        for (var i = _batches.Count - 1; i >= 0; i--) CanvasWalk.Raycast(_batches[i], screenPoint, results);
        _batches.Clear();
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void AddFading(Graphic graphic) => _fading.Add(graphic);

    internal void AddEventSystem(EventSystem system)
    {
        if (!_eventSystems.Contains(system)) _eventSystems.Add(system);
        if (_eventSystems.Count > 1)
            _runtime.Log.Warning($"more than one event system is enabled; '{_eventSystems[0].Name}' handles the pointer");
    }

    internal void RemoveEventSystem(EventSystem system) => _eventSystems.Remove(system);

    void IFrameSystem.Tick(Runtime runtime)
    {
        for (var i = _fading.Count - 1; i >= 0; i--)
        {
            if (_fading[i].AdvanceFade(runtime.Time)) continue;
            _fading[i] = _fading[^1];
            _fading.RemoveAt(_fading.Count - 1);
        }
    }
}
