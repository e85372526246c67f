/*
 * Holds three constructor strings in get-only properties, without validation, so the reported
 * identity cannot change during the instance's life.
 */
namespace Flagfall.Engine;

/// <summary>App identity given at construction.</summary>
public sealed class FixedAppInfo(string identifier, string version, string platform) : IAppInfo
{
    public string Identifier { get; } = identifier;
    public string Version { get; } = version;
    public string Platform { get; } = platform;
}
