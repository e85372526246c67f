namespace Flagfall.Engine;

/// <summary>A URL opener that validates like the real one and remembers what it would have opened.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public bool Open(string url)
    {
        if (!UrlRules.IsWebAddress(url)) return false;
        Opened.Add(url);
        return true;
    }
}
