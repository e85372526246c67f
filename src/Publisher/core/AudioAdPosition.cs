namespace Flagfall.Publisher;

/// <summary>Where the audio ad's logo goes: linked to a UI element, or by screen anchor and offset.</summary>
public sealed class AudioAdPosition
{
    /// <summary>Place the logo by <see cref="audioAdLogoAnchor"/> and offset instead of linking it to a UI element.</summary>
    public bool useScreenPositioning;

    /// <summary>The screen anchor, top-left = 0 … bottom-right = 8, row by row.</summary>
    public int audioAdLogoAnchor;

    public IntVector2 audioAdLogoOffset = new(0, 150);
    public int audioAdLogoSize = 64;
}
