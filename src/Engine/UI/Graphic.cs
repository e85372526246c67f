namespace Flagfall.Engine;

/// <summary>Something a canvas draws in its rect transform's rectangle: a colour, and whether it catches the pointer.</summary>
/// <remarks>What is drawn is <see cref="Color"/> times <see cref="TintColor"/> (the tint of a button's colour
/// transition), its alpha times the alpha of the canvas groups above. A graphic belongs to the nearest canvas above it
/// and draws only while it is enabled on an active object.</remarks>
public abstract class Graphic : Behaviour
{
    private Color _tint = Color.White;
    private Color _tintFrom = Color.White;
    private Color _tintTo = Color.White;
    private float _tintElapsed;
    private float _tintDuration;
    private bool _tintUnscaled;
    internal bool Fading;

    /// <summary>The graphic's own colour (tweens fade and tint this one).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer hits this graphic (raycasts and UI events).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour multiplier a selectable's transition sets; white when untouched.</summary>
    public Color TintColor => _tint;

    /// <summary>The nearest canvas on this object or above it; none outside any canvas.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The colour to draw with now: colour times tint, alpha times the canvas groups' alpha.</summary>
    public Color GetDrawColor() => DrawColor(CanvasGroup.AlphaAt(SceneObject));

    internal Color DrawColor(float groupAlpha)
    {
        var c = Color * _tint;
        return c with { A = c.A * groupAlpha };
    }

    /// <summary>Moves the tint to <paramref name="target"/>: at once for a zero duration, else over
    /// <paramref name="duration"/> seconds of real time (or game time when <paramref name="ignoreTimeScale"/> is false).</summary>
    /// <remarks>A fade advances in the frame systems' step, starting with the frame it was asked in.</remarks>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale = true)
    {
        if (duration <= 0f || !IsActiveAndEnabled)
        {
            _tint = target;
            _tintTo = target;
            Fading = false;
            return;
        }
        if (Fading && _tintTo == target) return;
        _tintFrom = _tint;
        _tintTo = target;
        _tintElapsed = 0f;
        _tintDuration = duration;
        _tintUnscaled = ignoreTimeScale;
        if (!Fading)
        {
            Fading = true;
            UIRegistry.Of(Runtime).AddFading(this);
        }
    }

    /// <summary>Advances a running tint fade; false once it has finished.</summary>
    internal bool AdvanceFade(Time time)
    {
        if (!Fading) return false;
        _tintElapsed += _tintUnscaled ? time.UnscaledDeltaTime : time.DeltaTime;
        var t = _tintDuration <= 0f ? 1f : _tintElapsed / _tintDuration;
        if (t >= 1f)
        {
            _tint = _tintTo;
            Fading = false;
            return false;
        }
        _tint = Color.LerpUnclamped(_tintFrom, _tintTo, t);
        return true;
    }

    /// <summary>Whether a point inside the rectangle (own space) hits; every point does by default.</summary>
    public virtual bool IsRaycastLocationValid(System.Numerics.Vector2 localPoint) => true;

    protected internal override void OnDisable()
    {
        // A fade left halfway would freeze; a disabled graphic jumps to where it was heading.
        if (Fading)
        {
            _tint = _tintTo;
            Fading = false;
        }
    }
}
