namespace Flagfall.Engine;

/// <summary>A loaded scene: a name and its ordered top-level objects.</summary>
/// <remarks>An object that stops being top-level leaves a hole in the order instead of shifting every later object
/// (pools move thousands of objects in and out of the top level in a battle); holes are squeezed out, in order, when
/// the objects are read or when they make up half of the list.</remarks>
public sealed class Scene
{
    // Top-level objects in order; a slot that held an object that left is null until the next squeeze.
    private readonly List<SceneObject> _roots = new();
    private int _holes;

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
    }

    internal void RemoveRoot(SceneObject obj)
    {
        if (!IsRoot(obj)) return;
        _roots[obj.RootSlot] = null!;
        obj.RootSlot = -1;
        _holes++;
        if (_holes >= 16 && _holes * 2 >= _roots.Count) Squeeze();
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

    private void Squeeze()
    {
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
