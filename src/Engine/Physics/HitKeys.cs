namespace Flagfall.Engine;

/// <summary>The candidates of one query and their order: each candidate is one key, the distance's float bits (which
/// order like the distance, as it is never negative) above the slot (which orders by registration), so a plain sort
/// of the keys is the documented order.</summary>
/// <remarks>The keys are scratch reused by every query; they grow only when a query finds more candidates than any
/// before it.</remarks>
internal sealed class HitKeys
{
    private ulong[] _keys = new ulong[64];

    /// <summary>The scratch keys; a query writes its candidates from 0 on.</summary>
    public ulong[] Keys => _keys;

    public static ulong Key(float distance, int slot) => ((ulong)BitConverter.SingleToUInt32Bits(distance) << 32) | (uint)slot;

    public static int SlotOf(ulong key) => (int)(uint)key;

    public static float DistanceOf(ulong key) => BitConverter.UInt32BitsToSingle((uint)(key >> 32));

    /// <summary>Makes room for at least <paramref name="atLeast"/> keys, keeping those written; returns the keys.</summary>
    public ulong[] Grow(int atLeast)
    {
        Array.Resize(ref _keys, Math.Max(atLeast, _keys.Length * 2));
        return _keys;
    }

    /// <summary>Writes <paramref name="key"/> at <paramref name="n"/>; returns the new count.</summary>
    public int Add(int n, ulong key)
    {
        if (n == _keys.Length) Grow(n + 1);
        _keys[n] = key;
        return n + 1;
    }

    /// <summary>The smallest of the first <paramref name="n"/> keys (n above 0).</summary>
    public ulong Min(int n)
    {
        var keys = _keys;
        var min = keys[0];
        for (var i = 1; i < n; i++)
            if (keys[i] < min) min = keys[i];
        return min;
    }

    /// <summary>The nearest <paramref name="keep"/> of the first <paramref name="n"/> keys, in order.</summary>
    public Span<ulong> Sorted(int n, int keep)
    {
        keep = Math.Min(keep, n);
        var keys = _keys.AsSpan(0, n);
        if (n <= 16) InsertionSort(keys);
        else if (keep <= SelectLimit) return SelectNearest(keys, keep);
        else if (n <= BucketSortLimit) return BucketSort(keys, keep);
        else keys.Sort();
        return keys[..keep];
    }

    private static void InsertionSort(Span<ulong> keys)
    {
        for (var i = 1; i < keys.Length; i++)
        {
            var key = keys[i];
            var j = i - 1;
            while (j >= 0 && keys[j] > key)
            {
                keys[j + 1] = keys[j];
                j--;
            }
            keys[j + 1] = key;
        }
    }

    // A short buffer (a search that wants the nearest few) keeps a sorted run of that many and lets a further key in
    // only when it beats the last of them: most keys cost one comparison.
    private const int SelectLimit = 16;

    /// <summary>Sorts the <paramref name="keep"/> smallest keys into the front of <paramref name="keys"/>; the rest is left as scratch.</summary>
    private static Span<ulong> SelectNearest(Span<ulong> keys, int keep)
    {
        var best = keys[..keep];
        InsertionSort(best);
        var last = best[keep - 1];
        for (var i = keep; i < keys.Length; i++)
        {
            var key = keys[i];
            if (key >= last) continue;
            var j = keep - 1;
            while (j > 0 && best[j - 1] > key)
            {
                best[j] = best[j - 1];
                j--;
            }
            best[j] = key;
            last = best[keep - 1];
        }
        return best;
    }

    private const int BucketSortLimit = 256;
    private readonly int[] _bucketStart = new int[BucketSortLimit + 1];
    private readonly ulong[] _bucketed = new ulong[BucketSortLimit];

    // Distances inside a query's circle spread evenly in their square, so one bucket per key by the distance leaves
    // about one key per bucket and the insertion sort that follows has almost nothing to move (a general sort of a
    // few dozen keys spends most of its time on mispredicted branches). Buckets past the one that completes the
    // nearest `keep` keys are dropped unsorted.
    private Span<ulong> BucketSort(Span<ulong> keys, int keep)
    {
        var n = keys.Length;
        var max = 0f;
        foreach (var key in keys) max = MathF.Max(max, DistanceOf(key));
        var scale = max > 0f ? (n - 1) / max : 0f;
        var start = _bucketStart.AsSpan(0, n + 1);
        start.Clear();
        foreach (var key in keys) start[Math.Min((int)(DistanceOf(key) * scale), n - 1) + 1]++;
        var last = n - 1;
        for (var b = 1; b <= n; b++)
        {
            start[b] += start[b - 1];
            if (start[b] >= keep && last == n - 1) last = b - 1;
        }
        var bucketed = _bucketed.AsSpan(0, start[last + 1]);
        foreach (var key in keys)
        {
            var bucket = Math.Min((int)(DistanceOf(key) * scale), n - 1);
            if (bucket <= last) bucketed[start[bucket]++] = key;
        }
        InsertionSort(bucketed);
        bucketed[..keep].CopyTo(keys);
        return keys[..keep];
    }
}
