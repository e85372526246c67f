using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Flagfall.Engine;

/// <summary>Opens web addresses in the user's browser: <c>xdg-open</c> on Linux, <c>open</c> on macOS, the shell on Windows.</summary>
/// <remarks>
/// Only absolute http and https addresses pass (<see cref="UrlRules.IsWebAddress"/>). The address handed on is the
/// parsed, escaped form, given to the launcher as one argument and never through a command shell, so nothing in it
/// can become an option or a command. The launcher runs on its own; nothing waits for it.
/// </remarks>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly IDebugLog _log;
    private readonly OSPlatform _os;
    private readonly Func<ProcessStartInfo, bool> _start;
    private int _failureReported;

    public DesktopUrlOpener(IDebugLog log) : this(log, CurrentPlatform(), StartDetached) { }

    internal DesktopUrlOpener(IDebugLog log, OSPlatform os, Func<ProcessStartInfo, bool> start)
    {
        _log = log;
        _os = os;
        _start = start;
    }

    public bool Open(string url)
    {
        if (!UrlRules.IsWebAddress(url)) return false;
        var info = LaunchFor(_os, new Uri(url).AbsoluteUri);
        try
        {
            if (_start(info)) return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            if (Interlocked.Exchange(ref _failureReported, 1) == 0)
                _log.Warning($"urls: cannot open a browser: starting {info.FileName} failed ({e.Message})");
        }
        return false;
    }

    internal static ProcessStartInfo LaunchFor(OSPlatform os, string address)
    {
        // Windows: ShellExecute opens the address with the default browser; no command interpreter is involved.
        if (os == OSPlatform.Windows) return new ProcessStartInfo(address) { UseShellExecute = true };
        var info = new ProcessStartInfo(os == OSPlatform.OSX ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(address);
        return info;
    }

    private static OSPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows : OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux;

    private static bool StartDetached(ProcessStartInfo info)
    {
        var process = Process.Start(info);
        if (process == null) return info.UseShellExecute; // shell execute may hand the address to a running browser
        if (info.RedirectStandardOutput)
        {
            // The launcher's chatter would land in our console; read and drop it so it never blocks on a full pipe.
            process.OutputDataReceived += static (_, _) => { };
            process.ErrorDataReceived += static (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }
        process.EnableRaisingEvents = true;
        process.Exited += static (sender, _) => ((Process)sender!).Dispose();
        return true;
    }
}
