using Flagfall.Engine;

namespace Flagfall.Publisher;

/// <summary>The audio ad type: an audio spot with a small logo on screen.</summary>
public abstract class AudioAd : AdTypeBase
{
    public abstract void Hide();

    /// <summary>Places the logo over <paramref name="target"/> at <paramref name="position"/>; false when it cannot.</summary>
    public abstract bool LinkLogoToRectTransform(AudioAdLogoPosition position, Transform target, Canvas? canvas);
}
