using System.Net.Sockets;

namespace Flagfall.Engine.Desktop;

/// <summary>Tells, before a window is opened, whether there is a display to open it on.</summary>
/// <remarks>raylib's InitWindow crashes the process when it cannot reach a display, so the host asks first. On
/// Linux a display is named by DISPLAY (X11) or WAYLAND_DISPLAY; an X display on this machine must also be listening.
/// Other systems always have one.</remarks>
public static class DisplayProbe
{
    /// <summary>True if a window can be opened here.</summary>
    public static bool HasDisplay() =>
        !(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) || HasDisplay(Environment.GetEnvironmentVariable, XServerListening);

    /// <summary>The check on a Unix desktop, with the environment and the X server probe passed in.</summary>
    public static bool HasDisplay(Func<string, string?> environment, Func<string, int, bool> xServerListening)
    {
        var x = environment("DISPLAY");
        if (!string.IsNullOrWhiteSpace(x))
        {
            if (TryParseX11Display(x, out var host, out var number) && xServerListening(host, number)) return true;
        }
        return !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"));
    }

    /// <summary>Splits an X display name "[host]:number[.screen]" (host empty for this machine).</summary>
    public static bool TryParseX11Display(string display, out string host, out int number)
    {
        host = "";
        number = 0;
        var colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        host = display[..colon];
        if (host == "unix") host = "";
        var rest = display[(colon + 1)..];
        var dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        return int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out number);
    }

    /// <summary>True if an X server answers on display <paramref name="number"/> of <paramref name="host"/>: the local
    /// socket (a file, or the abstract name Xvfb also listens on), or TCP port 6000 + number on a named host.</summary>
    public static bool XServerListening(string host, int number)
    {
        try
        {
            if (host.Length == 0)
            {
                var path = $"/tmp/.X11-unix/X{number}";
                if (File.Exists(path)) return true;
                using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Connect(new UnixDomainSocketEndPoint("\0" + path));
                return true;
            }
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(1)) && tcp.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or IOException or ArgumentException)
        {
            return false;
        }
    }
}
