namespace Flagfall.Engine;

/// <summary>Haptics that only remember what was played.</summary>
public sealed class RecordingHaptics : IHaptics
{
    public List<HapticStrength> Played { get; } = new();
    public void Play(HapticStrength strength) => Played.Add(strength);
}
