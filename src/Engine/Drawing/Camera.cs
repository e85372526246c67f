using System.Numerics;

namespace Flagfall.Engine;

/// <summary>An orthographic view of the world centred on its object: what the host draws and how screen pixels map to
/// world points.</summary>
/// <remarks>
/// <para>Screen points are pixels of <see cref="Runtime.Screen"/> with the origin at the top left and y down; world y
/// is up. The view is axis-aligned (the object's rotation is ignored) and includes the current shake offset.</para>
/// <para>When a <see cref="VirtualCamera"/> is live, the drawing frame system copies its lens size and position onto the
/// main camera each frame, after tweens.</para>
/// </remarks>
public sealed class Camera : Component
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>The smallest orthographic size a camera takes; smaller values are raised to it.</summary>
    public const float MinimumOrthographicSize = 0.001f;

    // Two incommensurate frequencies give a shake that does not trace a visible figure.
    private const float ShakeFrequencyX = 23f;
    private const float ShakeFrequencyY = 29f;

    private float _orthographicSize = 5f;
    private float _shakeStrength;
    private float _shakeDuration;
    private float _shakeElapsed;

    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = float.IsNaN(value) ? _orthographicSize : MathF.Max(value, MinimumOrthographicSize);
    }

    /// <summary>The colour the host clears the view to before drawing.</summary>
    public Color BackgroundColor { get; set; } = new(0.53f, 0.78f, 0.86f);

    /// <summary>The current shake displacement of the view in world units; zero when not shaking.</summary>
    public Vector2 ShakeOffset { get; private set; }

    public bool IsShaking => _shakeElapsed < _shakeDuration;

    /// <summary>The world point at the middle of the view: the object's position plus the shake.</summary>
    public Vector2 ViewCenter => Transform.Position + ShakeOffset;

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => Runtime.Screen.Width / (float)Runtime.Screen.Height;

    /// <summary>Screen pixels per world unit at the current size.</summary>
    public float PixelsPerUnit => Runtime.Screen.Height / (2f * _orthographicSize);

    /// <summary>The world area the view shows.</summary>
    public WorldRect ViewRect
    {
        get
        {
            var halfHeight = _orthographicSize;
            var halfWidth = halfHeight * Aspect;
            var c = ViewCenter;
            return new WorldRect(new Vector2(c.X - halfWidth, c.Y - halfHeight), new Vector2(c.X + halfWidth, c.Y + halfHeight));
        }
    }

    /// <summary>The main camera of the current runtime; none without cameras.</summary>
    public static Camera? Main => MainOf(Runtime.Current);

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, of <paramref name="runtime"/>.</summary>
    public static Camera? MainOf(Runtime runtime) => runtime.FindService<RenderRegistry>()?.MainCamera;

    /// <summary>The world point under a screen pixel position.</summary>
    public Vector2 ScreenToWorld(Vector2 screenPixels)
    {
        var screen = Runtime.Screen;
        var unitsPerPixel = 2f * _orthographicSize / screen.Height;
        var c = ViewCenter;
        return new Vector2(c.X + (screenPixels.X - screen.Width * 0.5f) * unitsPerPixel,
                           c.Y - (screenPixels.Y - screen.Height * 0.5f) * unitsPerPixel);
    }

    /// <summary>The screen pixel position of a world point.</summary>
    public Vector2 WorldToScreen(Vector2 world)
    {
        var screen = Runtime.Screen;
        var pixelsPerUnit = screen.Height / (2f * _orthographicSize);
        var c = ViewCenter;
        return new Vector2(screen.Width * 0.5f + (world.X - c.X) * pixelsPerUnit,
                           screen.Height * 0.5f - (world.Y - c.Y) * pixelsPerUnit);
    }

    /// <summary>Shakes the view by up to <paramref name="strength"/> world units, fading to rest over
    /// <paramref name="seconds"/> of real time.</summary>
    /// <remarks>A weaker shake than the one still running is absorbed by it; a stronger one replaces it.</remarks>
    public void Shake(float strength, float seconds)
    {
        if (!(strength > 0f) || !(seconds > 0f)) return;
        if (IsShaking && CurrentShakeAmplitude() > strength) return;
        _shakeStrength = strength;
        _shakeDuration = seconds;
        _shakeElapsed = 0f;
    }

    /// <summary>Stops any shake at once.</summary>
    public void StopShake()
    {
        _shakeElapsed = _shakeDuration = _shakeStrength = 0f;
        ShakeOffset = Vector2.Zero;
    }

    internal void AdvanceShake(float realSeconds)
    {
        if (!IsShaking) return;
        _shakeElapsed += realSeconds;
        if (!IsShaking)
        {
            StopShake();
            return;
        }
        var amplitude = CurrentShakeAmplitude();
        var t = _shakeElapsed;
        ShakeOffset = new Vector2(MathF.Sin(t * ShakeFrequencyX * MathF.Tau + 0.3f), MathF.Sin(t * ShakeFrequencyY * MathF.Tau + 1.7f)) * amplitude;
    }

    private float CurrentShakeAmplitude()
    {
        var left = 1f - _shakeElapsed / _shakeDuration;
        return _shakeStrength * left * left;
    }

    private protected override void AfterEnabled() => RenderRegistry.Of(Runtime).Add(this);

    private protected override void AfterDisabled()
    {
        RenderRegistry.Of(Runtime).Remove(this);
    }
}
