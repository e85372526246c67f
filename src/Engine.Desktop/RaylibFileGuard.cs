using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace Flagfall.Engine.Desktop;

/// <summary>Stands between raylib and the disk for the files raylib writes by itself: its F12 screenshots.</summary>
/// <remarks>raylib writes screenshotNNN.png into the working folder whenever F12 is pressed, and that cannot be
/// switched off in the library; its file-saving hook is the one place to refuse it. Everything else raylib saves
/// passes through unchanged. raylib has one window per process, so this is process-wide.</remarks>
internal static partial class RaylibFileGuard
{
    private static volatile bool _allowKeyScreenshots;
    private static bool _installed;

    /// <summary>Installs the hook (once) and sets whether F12 screenshots are written.</summary>
    public static unsafe void Install(bool allowKeyScreenshots)
    {
        _allowKeyScreenshots = allowKeyScreenshots;
        if (_installed) return;
        Raylib.SetSaveFileDataCallback(&SaveFileData);
        _installed = true;
    }

    /// <summary>True for the names raylib gives its F12 screenshots.</summary>
    public static bool IsKeyScreenshot(string path) => KeyScreenshotName().IsMatch(Path.GetFileName(path));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe CBool SaveFileData(sbyte* fileName, void* data, int dataSize)
    {
        try
        {
            var path = Marshal.PtrToStringUTF8((nint)fileName) ?? "";
            if (!_allowKeyScreenshots && IsKeyScreenshot(path)) return false;
            File.WriteAllBytes(path, new ReadOnlySpan<byte>(data, dataSize));
            return true;
        }
        catch (Exception)
        {
            // An exception must not cross into native code; raylib reports the failed save itself.
            return false;
        }
    }

    [GeneratedRegex(@"^screenshot\d{3,}\.png$", RegexOptions.IgnoreCase)]
    private static partial Regex KeyScreenshotName();
}
