namespace Flagfall.Engine;

/// <summary>How a canvas scaler sizes the canvas's units against the screen.</summary>
public enum UiScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> pixels, whatever the screen's size.</summary>
    ConstantPixelSize = 0,
    /// <summary>The canvas keeps the reference resolution's proportions as the screen grows or shrinks.</summary>
    ScaleWithScreenSize = 1,
}
