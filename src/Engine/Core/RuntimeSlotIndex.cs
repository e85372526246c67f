namespace Flagfall.Engine;

/// <summary>Hands out the slot numbers of every <see cref="RuntimeSlot{T}"/>, whatever its type argument.</summary>
/// <remarks>A static counter inside the generic slot type would be one counter per type argument, and slots of
/// different types would share a number (and overwrite each other's values).</remarks>
internal static class RuntimeSlotIndex
{
    private static int _next;

    public static int Next() => Interlocked.Increment(ref _next) - 1;
}
