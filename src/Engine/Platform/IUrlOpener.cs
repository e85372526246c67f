namespace Flagfall.Engine;

/// <summary>Opens web addresses in the user's browser; only http and https are accepted.</summary>
public interface IUrlOpener
{
    /// <summary>Returns false (and opens nothing) for anything but an absolute http or https address.</summary>
    bool Open(string url);
}
