namespace Flagfall.Engine;

/// <summary>Short impact feedback (a vibration on phones, a camera shake on the desktop).</summary>
public interface IHaptics
{
    void Play(HapticStrength strength);
}
