/*
 * Stands in for the disk store in tests that count writes. Values live in a MemoryKeyValueStore,
 * and Flush adds a snapshot to Writes, at once or, inside a batch, when the outermost batch ends.
 * Setting a value alone records nothing.
 */
using Flagfall.Engine;

namespace Flagfall.Game.Tests.Progression;

/// <summary>An in-memory store that batches flushes the way the disk store does and keeps a copy of every state that
/// would have reached the disk.</summary>
internal sealed class WriteRecordingStore : IKeyValueStore
{
    private readonly MemoryKeyValueStore _values = new();
    /// <summary>
    /// Remembers the keys ever set so that Snapshot can list them; deleted ones stay here and are
    /// filtered out by HasKey.
    /// </summary>
    private readonly HashSet<string> _keys = new();
    private int _depth;
    private bool _pending;

    public List<Dictionary<string, string>> Writes { get; } = new();

    /// <summary>
    /// Turns each value into text by trying the types in turn: a non-empty string first, then an
    /// int other than int.MinValue, and otherwise a float.
    /// </summary>
    public Dictionary<string, string> Snapshot() =>
        _keys.Where(HasKey).ToDictionary(k => k, k => GetString(k, "") is { Length: > 0 } s ? s : GetInt(k, int.MinValue) is var i && i != int.MinValue ? i.ToString() : GetFloat(k, float.NaN).ToString("R"));

    public int GetInt(string key, int defaultValue = 0) => _values.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0) => _values.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _values.GetString(key, defaultValue);
    public void SetInt(string key, int value) { _keys.Add(key); _values.SetInt(key, value); }
    public void SetFloat(string key, float value) { _keys.Add(key); _values.SetFloat(key, value); }
    public void SetString(string key, string value) { _keys.Add(key); _values.SetString(key, value); }
    public bool HasKey(string key) => _values.HasKey(key);
    public void DeleteKey(string key) => _values.DeleteKey(key);
    public void DeleteAll() => _values.DeleteAll();

    public void Flush()
    {
        // Several flushes in one batch only set the flag again, so they end up as a single write.
        if (_depth > 0) _pending = true;
        else Writes.Add(Snapshot());
    }

    public IDisposable BeginBatch()
    {
        _depth++;
        return new End(this);
    }

    private sealed class End(WriteRecordingStore store) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            // A second Dispose must not lower the depth again, or an enclosing batch would end
            // early.
            if (_done) return;
            _done = true;
            if (--store._depth == 0 && store._pending)
            {
                store._pending = false;
                store.Writes.Add(store.Snapshot());
            }
        }
    }
}
