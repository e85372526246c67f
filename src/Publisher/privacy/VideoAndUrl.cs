using Flagfall.Engine;

namespace Flagfall.Publisher;

/// <summary>One promoted game: its name (for logs), its preview clip, its relative chance of being shown, and its
/// store links.</summary>
public sealed class VideoAndUrl
{
    public string name = "";
    public VideoClip? videoClip;
    public float weight = 1f;
    public string iosUrl = "";
    public string androidUrl = "";

    #pragma warning disable IDE1006 // kept as callers and files know it
    /// <summary>This platform's store link (the desktop build plays the Android role).</summary>
    public string url => androidUrl;

    /// <summary>The app identifier after the first "?id=" of the Android link, or none when it has no "?id=".</summary>
    public string? bundleID
    {
        get
        {
            var link = androidUrl ?? "";
            var at = link.IndexOf("?id=", StringComparison.Ordinal);
            return at < 0 ? null : link[(at + 4)..];
        }
    }
    #pragma warning restore IDE1006
}
