/*
 * Checks how NativeLibraryPin.SharedObjects picks library paths out of lines in the format of
 * Linux's /proc/self/maps. The sample is fixed text, so no library has to be loaded.
 */
namespace Flagfall.Engine.Desktop.Tests;

public class NativeLibraryPinTests
{
    [Fact]
    public void Only_the_shared_objects_of_a_memory_map_are_listed_once_each()
    {
        string[] maps =
        [
            "7f00-7f10 r--p 00000000 08:01 131 /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so",
            "7f10-7f20 r-xp 00010000 08:01 131 /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so",
            "7f20-7f30 r-xp 00000000 08:01 132 /lib/x86_64-linux-gnu/libLLVM-15.so.1",
            "7f30-7f40 r--s 00000000 08:01 133 /usr/share/dotnet/shared/System.Private.CoreLib.dll",
            "7f40-7f50 rw-p 00000000 00:00 0 [heap]",
            "7f50-7f60 rw-p 00000000 00:00 0",
            "7f60-7f70 r-xp 00000000 08:01 134 /tmp/libgone.so (deleted)",
            "7f70-7f80 r-xp 00000000 08:01 135 /opt/my game/libraylib.so.550",
        ];

        // Paths come in order of first appearance, with the driver's two mappings merged.
        // Versioned names such as ".so.1" count and a space in a path is kept, while the managed
        // DLL, the heap, the unnamed mapping and the deleted file drop out.
        Assert.Equal(
            ["/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so", "/lib/x86_64-linux-gnu/libLLVM-15.so.1", "/opt/my game/libraylib.so.550"],
            NativeLibraryPin.SharedObjects(maps));
    }
}
