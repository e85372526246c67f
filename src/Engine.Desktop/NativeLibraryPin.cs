using System.Runtime.InteropServices;

namespace Flagfall.Engine.Desktop;

/// <summary>Keeps the native libraries a window or an audio device brought in loaded until the process ends.</summary>
/// <remarks>
/// <para>Closing raylib's window unloads the OpenGL driver it loaded (Mesa's swrast_dri.so under a software
/// renderer), and closing the audio device unloads the sound library. The driver runs threads of its own (the
/// rasteriser's and the shader cache's); should one of them still be on its way out, or be woken, once its code is
/// unmapped, the process dies on an instruction fetch from a page that is no longer there ("segfault at X ip X"):
/// a game crashing as its window closes, or a test run aborted between two windows.</para>
/// <para>After the window or device opens, every shared object mapped into the process is marked never to be
/// unloaded (dlopen with RTLD_NOLOAD | RTLD_NODELETE: nothing new is loaded, a library already loaded stays). A
/// later window opens on the same driver, already in memory. Linux only; elsewhere, or without the C library's
/// loader, it does nothing.</para>
/// </remarks>
internal static partial class NativeLibraryPin
{
    private const int Lazy = 0x0001;
    private const int NoLoad = 0x0004;
    private const int NoDelete = 0x1000;
    private static readonly object Gate = new();
    private static readonly HashSet<string> Pinned = new(StringComparer.Ordinal);

    /// <summary>Marks every shared object now mapped into the process as never to be unloaded; returns how many
    /// were newly marked.</summary>
    public static int KeepLoaded()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        string[] maps;
        try { maps = File.ReadAllLines("/proc/self/maps"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        var added = 0;
        lock (Gate)
        {
            foreach (var path in SharedObjects(maps))
            {
                if (Pinned.Contains(path)) continue;
                try
                {
                    // The handle is kept on purpose: with it the library's count never drops to zero either.
                    if (Open(path, Lazy | NoLoad | NoDelete) == 0) continue;
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
                {
                    return added;
                }
                Pinned.Add(path);
                added++;
            }
        }
        return added;
    }

    /// <summary>True if a shared object whose file name starts with <paramref name="fileNamePrefix"/> is mapped now.</summary>
    public static bool IsMapped(string fileNamePrefix)
    {
        if (!OperatingSystem.IsLinux()) return false;
        return SharedObjects(File.ReadAllLines("/proc/self/maps"))
            .Any(p => Path.GetFileName(p).StartsWith(fileNamePrefix, StringComparison.Ordinal));
    }

    /// <summary>The distinct paths of the shared objects (".so" files) in lines of /proc/self/maps.</summary>
    public static IEnumerable<string> SharedObjects(IEnumerable<string> mapsLines)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in mapsLines)
        {
            // address perms offset dev inode path; the path (if any) starts at the first '/' after the inode.
            var slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line[slash..];
            if (path.EndsWith(" (deleted)", StringComparison.Ordinal)) continue;
            var name = Path.GetFileName(path);
            if (!(name.EndsWith(".so", StringComparison.Ordinal) || name.Contains(".so.", StringComparison.Ordinal))) continue;
            if (seen.Add(path)) yield return path;
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "dlopen", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint Open(string path, int flags);
}
