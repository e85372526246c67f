using System.Diagnostics;

namespace Flagfall.EndToEnd.Tests;

/// <summary>A private X display for one test: Xvfb on a free display number, killed on dispose (see
/// <see cref="WindowDisplay"/>, which decides when one is needed).</summary>
internal sealed class XvfbDisplay : IDisposable
{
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
        // A lock file alone may be stale (a killed server leaves it; Xvfb takes such a number over), so only a live
        // socket rules a number out; a live lock makes Xvfb exit at once and the next number is tried.
        for (var attempt = 0; attempt < 100; attempt++)
        {
            var n = Random.Shared.Next(100, 900);
            if (File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var server = Tool.Start("Xvfb", [$":{n}", "-screen", "0", "720x1280x24", "-nolisten", "tcp"]);
            var socket = $"/tmp/.X11-unix/X{n}";
            var clock = Stopwatch.StartNew();
            while (clock.ElapsedMilliseconds < 5000 && !server.HasExited && !File.Exists(socket)) Thread.Sleep(20);
            if (File.Exists(socket) && !server.HasExited) return new XvfbDisplay(n, server);
            try { server.Kill(); } catch (InvalidOperationException) { }
        }
        throw new InvalidOperationException("could not start Xvfb on a free display");
    }

    public void Dispose()
    {
        try { if (!_server.HasExited) { _server.Kill(); _server.WaitForExit(3000); } }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
