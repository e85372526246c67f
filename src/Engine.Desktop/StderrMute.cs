using System.Runtime.InteropServices;

namespace Flagfall.Engine.Desktop;

/// <summary>Points the process's stderr at /dev/null while native code that prints noise runs (ALSA probing for a
/// sound device that is not there prints a screenful).</summary>
/// <remarks>Linux only; elsewhere, or if the C library cannot be reached, it does nothing. Keep the muted span short:
/// anything any thread writes to stderr meanwhile is lost.</remarks>
internal sealed partial class StderrMute : IDisposable
{
    private const int StderrFd = 2;
    private const int OpenWriteOnly = 1;
    private int _saved = -1;

    private StderrMute() { }

    public static StderrMute Begin()
    {
        var mute = new StderrMute();
        if (!OperatingSystem.IsLinux()) return mute;
        try
        {
            Console.Error.Flush();
            var devNull = Open("/dev/null", OpenWriteOnly);
            if (devNull < 0) return mute;
            mute._saved = Dup(StderrFd);
            if (mute._saved >= 0 && Dup2(devNull, StderrFd) < 0)
            {
                Close(mute._saved);
                mute._saved = -1;
            }
            Close(devNull);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            mute._saved = -1;
        }
        return mute;
    }

    public void Dispose()
    {
        if (_saved < 0) return;
        Dup2(_saved, StderrFd);
        Close(_saved);
        _saved = -1;
    }

    [LibraryImport("libc.so.6", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc.so.6", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc.so.6", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc.so.6", EntryPoint = "close")]
    private static partial int Close(int fd);
}
