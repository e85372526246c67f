namespace Flagfall.Engine;

/// <summary>Who the running app is: its store identifier, version and platform name.</summary>
public interface IAppInfo
{
    string Identifier { get; }
    string Version { get; }
    string Platform { get; }
}
