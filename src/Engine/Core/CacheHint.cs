using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Flagfall.Engine;

/// <summary>Asks the processor to start loading an object into its cache before it is needed.</summary>
/// <remarks>For loops that do a little work on each of thousands of objects scattered over the heap, where most of
/// the time goes to waiting for each object to arrive: asking for one a few iterations ahead overlaps those waits. A
/// hint only (nothing on processors without it); it never faults, whatever the address.</remarks>
public static class CacheHint
{
    /// <summary>Starts loading the first <paramref name="lines"/> cache lines (64 bytes each, at most 4) of <paramref name="obj"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? obj, int lines = 2)
    {
        if (!Sse.IsSupported || obj is null) return;
        var p = (byte*)Unsafe.As<object, nint>(ref obj);
        Sse.Prefetch0(p);
        if (lines > 1) Sse.Prefetch0(p + 64);
        if (lines > 2) Sse.Prefetch0(p + 128);
        if (lines > 3) Sse.Prefetch0(p + 192);
    }
}
