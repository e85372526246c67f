namespace Flagfall.Engine;

/// <summary>A loaded scene: a name and its ordered top-level objects.</summary>
/// <remarks>An object that stops being top-level leaves a hole in the order instead of shifting every later object
/// (pools move thousands of objects in and out of the top level in a battle); holes are squeezed out, in order, when
/// the objects are read, and once they make up half of the list a squeeze runs a few dozen slots at a time alongside
/// the following moves in and out, so that no single move pays for renumbering thousands of objects.</remarks>
public sealed class Scene
{
    // Top-level objects in order; a slot that held an object that left is null until the next squeeze.
    private readonly List<SceneObject> _roots = new();
    private int _holes;
    // A squeeze spread over later moves: slots before _write are done, those from _write to _read are empty, those
    // from _read on are still to be looked at (objects that join meanwhile are added after them).
    private bool _squeezing;
    private int _write;
    private int _read;

    // Slots a spread squeeze looks at per move in or out: each object it shifts is written to (its new place).
    private const int SqueezeStep = 32;

    internal Scene(string name) { Name = name; }

    public string Name { get; }
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>The top-level objects, in order.</summary>
    public IReadOnlyList<SceneObject> RootObjects
    {
        get
        {
            if (_holes > 0) Squeeze();
            return _roots;
        }
    }

    public override string ToString() => Name;

    internal void AddRoot(SceneObject obj)
    {
        if (IsRoot(obj)) return;
        AddNewRoot(obj);
    }

    /// <summary>Adds an object known not to be a root yet (it had a parent until now).</summary>
    internal void AddNewRoot(SceneObject obj)
    {
        obj.RootSlot = _roots.Count;
        _roots.Add(obj);
        if (_squeezing) SqueezeSome();
    }

    internal void RemoveRoot(SceneObject obj)
    {
        if (!IsRoot(obj)) return;
        _roots[obj.RootSlot] = null!;
        obj.RootSlot = -1;
        _holes++;
        if (!_squeezing && _holes >= 16 && _holes * 2 >= _roots.Count)
        {
            _squeezing = true;
            _write = _read = 0;
        }
        if (_squeezing) SqueezeSome();
    }

    internal int IndexOfRoot(SceneObject obj)
    {
        if (_holes > 0) Squeeze();
        return IsRoot(obj) ? obj.RootSlot : -1;
    }

    internal void SetRootIndex(SceneObject obj, int index)
    {
        if (!IsRoot(obj)) return;
        RemoveRoot(obj);
        Squeeze();
        var at = Math.Clamp(index, 0, _roots.Count);
        _roots.Insert(at, obj);
        for (var i = at; i < _roots.Count; i++) _roots[i].RootSlot = i;
    }

    private bool IsRoot(SceneObject obj)
    {
        var slot = obj.RootSlot;
        return slot >= 0 && slot < _roots.Count && ReferenceEquals(_roots[slot], obj);
    }

    /// <summary>Moves the spread squeeze on by <see cref="SqueezeStep"/> slots, and ends it at the end of the list.</summary>
    private void SqueezeSome()
    {
        var roots = _roots;
        var end = Math.Min(roots.Count, _read + SqueezeStep);
        for (; _read < end; _read++)
        {
            var obj = roots[_read];
            if (obj is null) continue;
            if (_write != _read)
            {
                roots[_write] = obj;
                obj.RootSlot = _write;
                roots[_read] = null!;
            }
            _write++;
        }
        if (_read < roots.Count) return;
        var gap = roots.Count - _write;
        roots.RemoveRange(_write, gap);
        _holes -= gap;
        _squeezing = false;
    }

    private void Squeeze()
    {
        _squeezing = false;
        var write = 0;
        for (var read = 0; read < _roots.Count; read++)
        {
            var obj = _roots[read];
            if (obj is null) continue;
            obj.RootSlot = write;
            _roots[write++] = obj;
        }
        _roots.RemoveRange(write, _roots.Count - write);
        _holes = 0;
    }
}
