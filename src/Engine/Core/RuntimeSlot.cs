namespace Flagfall.Engine;

/// <summary>A value kept per runtime, in place of a static field, so each runtime (and each test) has its own.</summary>
/// <remarks>Reads go to <see cref="Runtime.Current"/>; use <see cref="Get(Runtime)"/> on hot paths that hold the runtime.</remarks>
public sealed class RuntimeSlot<T>
{
    private readonly int _index = RuntimeSlotIndex.Next();
    private readonly Func<T>? _factory;

    public RuntimeSlot() { }

    /// <summary>A slot whose value is created by <paramref name="factory"/> on first read in each runtime.</summary>
    public RuntimeSlot(Func<T> factory) { _factory = factory; }

    public T Value
    {
        get => Get(Runtime.Current);
        set => Set(Runtime.Current, value);
    }

    public T Get(Runtime runtime)
    {
        var boxed = runtime.Slots(_index)[_index];
        if (boxed is T value) return value;
        if (boxed is null && _factory is not null)
        {
            // Two threads may ask for a new value at once: the first one made is the only one kept.
            lock (runtime.SlotGate)
            {
                var slots = runtime.Slots(_index);
                if (slots[_index] is T made) return made;
                var created = _factory();
                slots[_index] = created;
                return created;
            }
        }
        return default!;
    }

    public void Set(Runtime runtime, T value)
    {
        lock (runtime.SlotGate) runtime.Slots(_index)[_index] = value;
    }
}
