using System.Reflection;
using System.Runtime.InteropServices;

namespace Flagfall.Engine;

/// <summary>Who the running app is on the desktop: the identifier from its settings, the version of the executable, the operating system.</summary>
public sealed class AssemblyAppInfo : IAppInfo
{
    /// <param name="identifier">the app's store identifier, from its settings.</param>
    /// <param name="assembly">the assembly whose version counts; the entry assembly when omitted.</param>
    public AssemblyAppInfo(string identifier, Assembly? assembly = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(identifier);
        Identifier = identifier;
        Version = VersionOf(assembly ?? Assembly.GetEntryAssembly() ?? typeof(AssemblyAppInfo).Assembly);
        Platform = OperatingSystem.IsLinux() ? "Linux"
            : OperatingSystem.IsMacOS() ? "macOS"
            : OperatingSystem.IsWindows() ? "Windows"
            : RuntimeInformation.OSDescription;
    }

    public string Identifier { get; }
    public string Version { get; }
    public string Platform { get; }

    internal static string VersionOf(Assembly assembly)
    {
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(informational))
        {
            // The SDK appends "+<commit>" to the informational version; players see the version alone.
            var plus = informational.IndexOf('+');
            return plus > 0 ? informational[..plus] : informational;
        }
        return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
