using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Flagfall.EndToEnd.Tests;

/// <summary>A private X display for one test: an Xvfb that picks a free display number itself, ended on dispose (see
/// <see cref="WindowDisplay"/>, which decides when one is needed).</summary>
/// <remarks>Xvfb chooses the number (<c>-displayfd</c>) and skips locks of servers that are gone, so many runs on one
/// machine never run out of numbers. It is ended with SIGTERM, so it removes its own lock file and socket; a kill
/// follows only when it does not go.</remarks>
internal sealed partial class XvfbDisplay : IDisposable
{
    private const int SigTerm = 15;

    private readonly Process _server;

    private XvfbDisplay(int number, Process server)
    {
        Number = number;
        _server = server;
    }

    public int Number { get; }
    public string Name => $":{Number}";

    public static XvfbDisplay Start()
    {
        for (var attempt = 0; attempt < 3; attempt++)
        {
            // -noreset: a server that resets when its last client leaves (the game between two launches, or xdotool
            // between two calls) refuses whoever connects during the reset on a busy machine.
            var server = Tool.Start("Xvfb", ["-displayfd", "1", "-screen", "0", "720x1280x24", "-nolisten", "tcp", "-noreset"]);
            var errors = server.StandardError.ReadToEndAsync();
            var line = server.StandardOutput.ReadLineAsync();
            if (line.Wait(TimeSpan.FromSeconds(15)) && int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && !server.HasExited)
            {
                // Keep the pipe drained for the server's life.
                _ = server.StandardOutput.ReadToEndAsync();
                return new XvfbDisplay(n, server);
            }
            Stop(server);
            if (attempt == 2)
                throw new InvalidOperationException("Xvfb did not start: " + (errors.Wait(1000) ? errors.Result : "(no message)"));
        }
        throw new InvalidOperationException("Xvfb did not start");
    }

    public void Dispose()
    {
        Stop(_server);
        _server.Dispose();
    }

    private static void Stop(Process server)
    {
        try
        {
            if (server.HasExited) return;
            if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) _ = Kill(server.Id, SigTerm);
            if (!server.WaitForExit(3000)) { server.Kill(); server.WaitForExit(3000); }
        }
        catch (InvalidOperationException) { }
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
