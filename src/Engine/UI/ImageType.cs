namespace Flagfall.Engine;

/// <summary>How an image fills its rectangle with its sprite.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle (or fitted, with preserve aspect).</summary>
    Simple = 0,
    /// <summary>Nine-slice: the corners keep their size, edges and centre stretch (borders from <see cref="Image.SliceBorder"/>).</summary>
    Sliced = 1,
    /// <summary>Only a part of the sprite drawn, by <see cref="Image.FillMethod"/> and <see cref="Image.FillAmount"/>.</summary>
    Filled = 2,
}
