namespace Flagfall.Engine;

/// <summary>A video to play: a file (or address) and how long it lasts.</summary>
public sealed class VideoClip
{
    public VideoClip(string name, float length, string? path = null)
    {
        if (length < 0 || float.IsNaN(length)) throw new ArgumentOutOfRangeException(nameof(length), "a video's length is 0 or more seconds");
        Name = name;
        Length = length;
        Path = path;
    }

    public string Name { get; }

    /// <summary>Seconds one pass lasts at speed 1.</summary>
    public float Length { get; }

    /// <summary>The video file or address, or none.</summary>
    public string? Path { get; }

    public override string ToString() => Name;
}
