namespace Flagfall.Engine;

/// <summary>Where a canvas draws.</summary>
public enum RenderMode
{
    /// <summary>Over everything, in screen pixels, above the world.</summary>
    ScreenSpaceOverlay = 0,
}
