namespace Flagfall.Testing;

/// <summary>This thread's own allocations over the steady part of a workload, counted chunk by chunk.</summary>
/// <remarks>
/// <para>Run the workload's warm-up first (every path taken once, scratch buffers grown), then measure. Only the
/// calling thread's allocations count, so other tests and other processes on the machine do not.</para>
/// <para>A path that allocates every frame, or every few frames, allocates in every chunk, and fails. On a loaded
/// machine a single chunk of a run now and then counts one block of 3 to 8 KB that the workload does not make (it
/// comes with no collection and no compilation on this thread, and lands in a different chunk each time; 2 runs in 6
/// of the 2,000-animator test while the machine was at a load of 50 to 100). Up to <see cref="AllowedOneOffs"/>
/// chunks of less than <see cref="OneOffBytes"/> each are therefore let through; a third allocating chunk, or a larger
/// one, fails.</para>
/// </remarks>
internal sealed class SteadyAllocations
{
    public const int AllowedOneOffs = 2;
    public const long OneOffBytes = 16 * 1024;

    private readonly long[] _bytes;

    private SteadyAllocations(int chunks) => _bytes = new long[chunks];

    /// <summary>Runs <paramref name="chunk"/> <paramref name="chunks"/> times and keeps what each run allocated.</summary>
    public static SteadyAllocations Measure(int chunks, Action chunk)
    {
        if (chunks < 4 * AllowedOneOffs) throw new ArgumentOutOfRangeException(nameof(chunks), "too few chunks to tell a one-off from a steady allocation");
        var result = new SteadyAllocations(chunks);
        for (var i = 0; i < chunks; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            chunk();
            result._bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return result;
    }

    public long Total => _bytes.Sum();

    public int AllocatingChunks => _bytes.Count(b => b != 0);

    public override string ToString() => $"{Total} bytes in {AllocatingChunks} of {_bytes.Length} chunks [{string.Join(", ", _bytes)}]";

    /// <summary>Fails unless the workload allocates nothing in its steady state.</summary>
    public void AssertNone()
    {
        if (AllocatingChunks > AllowedOneOffs || _bytes.Any(b => b >= OneOffBytes))
            Xunit.Assert.Fail("the steady state allocates: " + this);
    }
}
