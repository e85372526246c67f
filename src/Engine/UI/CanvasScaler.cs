using System.Numerics;

namespace Flagfall.Engine;

/// <summary>Sets the scale factor of the root canvas on its object from the screen's size.</summary>
/// <remarks>The factor is computed when read, from <see cref="Runtime.Screen"/>, and cached until the screen's size or
/// a setting changes; a resize therefore shows on the next layout query or drawn frame.</remarks>
public sealed class CanvasScaler : Behaviour
{
    private UiScaleMode _mode = UiScaleMode.ConstantPixelSize;
    private float _scaleFactor = 1f;
    private Vector2 _referenceResolution = new(800f, 600f);
    private ScreenMatchMode _matchMode = ScreenMatchMode.MatchWidthOrHeight;
    private float _match;
    private int _cachedWidth = -1;
    private int _cachedHeight = -1;
    private float _cached = 1f;

    public UiScaleMode UiScaleMode { get => _mode; set { _mode = value; Invalidate(); } }

    /// <summary>The factor used in <see cref="UiScaleMode.ConstantPixelSize"/> mode.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), "scale factor must be positive");
            _scaleFactor = value;
            Invalidate();
        }
    }

    /// <summary>The screen size, in pixels, that the layout was designed for.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0f && value.Y > 0f)) throw new ArgumentOutOfRangeException(nameof(value), "reference resolution must be positive");
            _referenceResolution = value;
            Invalidate();
        }
    }

    public ScreenMatchMode ScreenMatchMode { get => _matchMode; set { _matchMode = value; Invalidate(); } }

    /// <summary>0 matches the width, 1 the height, values between blend logarithmically.</summary>
    public float MatchWidthOrHeight { get => _match; set { _match = Math.Clamp(value, 0f, 1f); Invalidate(); } }

    /// <summary>Sprite pixels per canvas unit at a sprite's own pixels-per-unit (native sizes of images).</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>The canvas scale factor for the runtime's screen now.</summary>
    public float CurrentScaleFactor
    {
        get
        {
            var screen = Runtime.Screen;
            if (screen.Width != _cachedWidth || screen.Height != _cachedHeight)
            {
                _cached = ComputeScaleFactor(screen.Width, screen.Height);
                _cachedWidth = screen.Width;
                _cachedHeight = screen.Height;
            }
            return _cached;
        }
    }

    /// <summary>The scale factor these settings give a screen of the given size in pixels.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (_mode == UiScaleMode.ConstantPixelSize) return _scaleFactor;
        var byWidth = screenWidth / _referenceResolution.X;
        var byHeight = screenHeight / _referenceResolution.Y;
        return _matchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(byWidth, byHeight),
            ScreenMatchMode.Shrink => MathF.Max(byWidth, byHeight),
            // Blending in log space keeps 0.5 fair: a screen twice as wide and half as tall scales by 1.
            _ => MathF.Pow(2f, MathUtil.LerpUnclamped(MathF.Log2(byWidth), MathF.Log2(byHeight), _match)),
        };
    }

    /// <summary>Takes over the scale mode, reference resolution, match mode and match weight of another scaler.</summary>
    public void CopySettingsFrom(CanvasScaler other)
    {
        _mode = other._mode;
        _referenceResolution = other._referenceResolution;
        _matchMode = other._matchMode;
        _match = other._match;
        Invalidate();
    }

    private void Invalidate() => _cachedWidth = -1;
}
