namespace Flagfall.Engine;

/// <summary>The three impact presets of the haptics service.</summary>
public enum HapticStrength { Light, Medium, Heavy }
