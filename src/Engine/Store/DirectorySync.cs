using System.Runtime.InteropServices;

namespace Flagfall.Engine;

/// <summary>Flushes a folder's entries to the disk, so that a rename inside it survives a power cut.</summary>
/// <remarks>
/// .NET opens no handle on a folder, so on Unix this calls <c>open(O_RDONLY|O_DIRECTORY)</c> and <c>fsync</c> in
/// libc. On Windows there is nothing to do: NTFS commits renames through its own journal.
/// </remarks>
internal static partial class DirectorySync
{
    private const int ReadOnly = 0;
    private const int EINTR = 4;
    private const int EINVAL = 22;

    public static void Flush(string directory)
    {
        if (OperatingSystem.IsWindows()) return;
        int fd;
        do fd = Open(directory, ReadOnly | DirectoryFlag | CloseOnExecFlag);
        while (fd < 0 && Marshal.GetLastPInvokeError() == EINTR);
        if (fd < 0) throw Failure("open", directory);
        try
        {
            if (Fsync(fd) != 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                // Some file systems cannot sync a folder and say EINVAL; their renames are as durable as they get.
                if (errno != EINVAL) throw Failure("fsync", directory, errno);
            }
        }
        finally { Close(fd); }
    }

    private static int DirectoryFlag =>
        OperatingSystem.IsMacOS() ? 0x100000
        : RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x4000
        : 0x10000;

    private static int CloseOnExecFlag => OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000;

    private static IOException Failure(string call, string directory, int? errno = null)
    {
        var code = errno ?? Marshal.GetLastPInvokeError();
        return new IOException($"{call} of folder {directory} failed: {Marshal.GetPInvokeErrorMessage(code)}", code);
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
