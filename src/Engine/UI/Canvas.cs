namespace Flagfall.Engine;

/// <summary>The surface UI graphics draw on: a root canvas covers the screen; a nested one draws inside its parent
/// canvas, or by its own sorting order when it overrides sorting.</summary>
/// <remarks>
/// <para>Canvases draw above the world in ascending sorting order; between canvases of one order, the one enabled
/// later draws on top. Inside a canvas, graphics draw in hierarchy order: a parent before its children, later siblings
/// on top. A nested canvas with <see cref="OverrideSorting"/> draws separately, by its own order; a disabled canvas
/// hides everything below it.</para>
/// <para>An enabled canvas is listed in the runtime's <see cref="UIRegistry"/>, which the host reads after each step
/// to draw.</para>
/// </remarks>
public sealed class Canvas : Behaviour
{
    private float _scaleFactor = 1f;

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>The order this canvas draws in among separately drawn canvases (higher on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>For a nested canvas: draw by its own <see cref="SortingOrder"/> instead of inside the parent canvas.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>Pixels per canvas unit of a root canvas: its scaler's factor, or the value set here without a scaler.</summary>
    public float ScaleFactor
    {
        get
        {
            if (!IsRootCanvas) return RootCanvas.ScaleFactor;
            var scaler = SceneObject.GetComponent<CanvasScaler>();
            return scaler is not null && scaler.Enabled ? scaler.CurrentScaleFactor : _scaleFactor;
        }
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), "scale factor must be positive");
            _scaleFactor = value;
        }
    }

    /// <summary>Sprite pixels per canvas unit at a sprite's own pixels-per-unit, from the root canvas's scaler (100 without one).</summary>
    public float ReferencePixelsPerUnit => RootCanvas.SceneObject.GetComponent<CanvasScaler>()?.ReferencePixelsPerUnit ?? 100f;

    /// <summary>True when no parent object carries a canvas.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>The outermost canvas of this one's hierarchy (itself for a root canvas).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    /// <summary>True for the canvases the host draws one by one in sorting order: root canvases and overriding ones.</summary>
    public bool DrawsSeparately => OverrideSorting || IsRootCanvas;

    /// <summary>The separately drawn canvas this one's graphics draw with (itself, or the nearest such parent).</summary>
    public Canvas SortingCanvas
    {
        get
        {
            if (DrawsSeparately) return this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } c && c.DrawsSeparately) return c;
            return this;
        }
    }

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>Appends the graphics this canvas draws, bottom first (nested overriding canvases excluded: they draw on
    /// their own); allocates nothing when the list has room.</summary>
    public void GetGraphics(List<Graphic> into) => CanvasWalk.CollectGraphics(this, into);

    /// <summary>Appends what the host needs to draw each graphic of this canvas, bottom first (see <see cref="GetGraphics"/>).</summary>
    public void GetDrawItems(List<UIDrawItem> into) => CanvasWalk.CollectDrawItems(this, into);

    protected internal override void Awake()
    {
        if (Transform is not Flagfall.Engine.RectTransform)
            Runtime.Log.Warning($"the canvas on '{Name}' needs a rect transform to lay out its children (create the object with UIObject.Create)");
    }

    protected internal override void OnEnable() => UIRegistry.Of(Runtime).Register(this);

    protected internal override void OnDisable() => UIRegistry.Of(Runtime).Unregister(this);
}
