namespace Flagfall.Engine;

/// <summary>An ordered list of behaviours stepped each frame; removal leaves a hole that is compacted after the pass.</summary>
internal sealed class BehaviourList(int kind)
{
    public const int UpdateKind = 0;
    public const int LateUpdateKind = 1;

    private readonly List<Behaviour?> _items = new();
    private int _holes;

    public int Count => _items.Count - _holes;

    public void Add(Behaviour b)
    {
        if (b.ListSlots[kind] >= 0) return;
        b.ListSlots[kind] = _items.Count;
        _items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        var slot = b.ListSlots[kind];
        if (slot < 0) return;
        _items[slot] = null;
        b.ListSlots[kind] = -1;
        _holes++;
    }

    /// <summary>Calls <paramref name="call"/> on every behaviour present when the pass began and still enabled.</summary>
    public void Run(Runtime runtime, Action<Behaviour> call)
    {
        var count = _items.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _items[i];
            if (b is null) continue;
            try { call(b); } catch (Exception e) { runtime.ReportException(e); }
        }
        if (_holes > 0) Compact();
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _items.Count; read++)
        {
            var b = _items[read];
            if (b is null) continue;
            _items[write] = b;
            b.ListSlots[kind] = write;
            write++;
        }
        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }
}
