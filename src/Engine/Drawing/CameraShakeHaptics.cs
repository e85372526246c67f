namespace Flagfall.Engine;

/// <summary>Haptic feedback for the desktop: each impact shakes the main camera a little, more for stronger presets.</summary>
/// <remarks>Shake sizes are fractions of the main camera's orthographic size, so a shake looks the same in the lobby and
/// in a close stage. Without a main camera an impact does nothing.</remarks>
public sealed class CameraShakeHaptics : IHaptics
{
    private readonly Runtime? _runtime;

    /// <summary>Haptics that shake the main camera of whichever runtime is current when an impact plays (the services
    /// are made before the runtime that uses them).</summary>
    public CameraShakeHaptics() { }

    /// <summary>Haptics that always shake the main camera of <paramref name="runtime"/>.</summary>
    public CameraShakeHaptics(Runtime runtime) { _runtime = runtime; }

    /// <summary>The shake of a preset: strength as a fraction of the view's half height, and its length in seconds.</summary>
    public static (float Strength, float Seconds) ShakeOf(HapticStrength strength) => strength switch
    {
        HapticStrength.Heavy => (0.03f, 0.3f),
        HapticStrength.Medium => (0.015f, 0.2f),
        _ => (0.007f, 0.12f),
    };

    public void Play(HapticStrength strength)
    {
        var runtime = _runtime ?? Runtime.CurrentOrNull;
        if (runtime is null) return;
        var camera = Camera.MainOf(runtime);
        if (camera is null) return;
        var (fraction, seconds) = ShakeOf(strength);
        camera.Shake(fraction * camera.OrthographicSize, seconds);
    }
}
