using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Flagfall.Engine.Desktop.Tests;

/// <summary>A display for the tests that open a real window: an Xvfb of their own (or, without Xvfb, the one set).</summary>
/// <remarks>raylib reads DISPLAY from the C environment, so it is set there too. One window at a time per process:
/// every test that opens one is in the <see cref="WindowCollection"/>.</remarks>
public sealed partial class VirtualDisplay : IDisposable
{
    private readonly Process? _xvfb;
    private bool _disposed;

    public VirtualDisplay()
    {
        // A display of our own even when one is set: these tests move the pointer and press keys, which must not
        // reach (or be disturbed by) windows of other tests sharing a display. -noreset: by default the server resets
        // when its last client leaves, and a window opened while it resets (the next test's, on a busy machine) fails
        // with "Failed to open display".
        var start = new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 1280x1024x24 -nolisten tcp -noreset")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        try
        {
            _xvfb = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        }
        catch (System.ComponentModel.Win32Exception) when (DisplayProbe.HasDisplay())
        {
            Name = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
            return;
        }
        // Should the test process end without disposing its fixtures, the server still goes with it.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Dispose();
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        var number = _xvfb.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number)) throw new InvalidOperationException("Xvfb gave no display number");
        Name = ":" + number.Trim();
        Environment.SetEnvironmentVariable("DISPLAY", Name);
        SetNativeEnvironment("DISPLAY", Name, 1);
    }

    public string Name { get; }

    /// <summary>Sets a variable in the C environment, where native libraries (GLFW, ALSA) read it.</summary>
    public static void SetNative(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        SetNativeEnvironment(name, value, 1);
    }

    public void Dispose()
    {
        if (_xvfb is null || _disposed) return;
        _disposed = true;
        try { _xvfb.Kill(); _xvfb.WaitForExit(5000); } catch (InvalidOperationException) { }
        _xvfb.Dispose();
    }

    [LibraryImport("libc.so.6", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNativeEnvironment(string name, string value, int overwrite);
}
