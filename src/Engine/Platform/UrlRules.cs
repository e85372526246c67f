namespace Flagfall.Engine;

/// <summary>What counts as an address we are willing to hand to a browser.</summary>
public static class UrlRules
{
    /// <summary>True only for an absolute http or https address with a host.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);
}
