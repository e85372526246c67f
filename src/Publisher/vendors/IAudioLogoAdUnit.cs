using Flagfall.Engine;

namespace Flagfall.Publisher.Vendors;

/// <summary>One audio-logo ad unit: loads a spot, plays it with its logo on screen, reports the impression.</summary>
public interface IAudioLogoAdUnit : IDisposable
{
    /// <summary>True when a spot is loaded and none is playing.</summary>
    bool IsAdAvailable { get; }

    /// <summary>True while a spot plays.</summary>
    bool IsPlaying { get; }

    /// <summary>Places the logo by screen anchor (0 = top left … 8 = bottom right, row by row), offset inward from
    /// that corner or edge, and size, in pixels of the 540×960 reference view.</summary>
    void SetLogo(int anchor, int offsetX, int offsetY, int size);

    /// <summary>Places the logo over a UI element instead, at <paramref name="position"/> within it, sized to fit it.</summary>
    void LinkLogo(RectTransform target, AudioAdLogoPosition position);

    void Show();

    /// <summary>Stops the playing spot and removes its logo.</summary>
    void Close();

    /// <summary>Raised when a spot starts to play.</summary>
    event Action<AudioAdImpression>? OnImpression;
}
