namespace Flagfall.Engine;

/// <summary>Where a video player takes its video from.</summary>
public enum VideoSource
{
    Clip = 0,
    Url = 1,
}
