namespace Flagfall.Engine;

/// <summary>An object in a scene: a name, a transform, components and children.</summary>
/// <remarks>
/// Components wake (Awake, then OnEnable) when the object is first active in the hierarchy; deactivating calls
/// OnDisable and stops the routines of its behaviours. <see cref="Destroy"/> takes effect at the end of the frame;
/// afterwards <see cref="ObjectExtensions.Exists(SceneObject?)"/> is false.
/// </remarks>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private bool _suspended;
    private int _layer;

    /// <summary>Creates an active object at the top level of the active scene, or under <paramref name="parent"/>.</summary>
    /// <param name="transform">A transform of a subclass (a rect transform for UI); a plain one by default.</param>
    /// <param name="name">The object's name.</param>
    /// <param name="parent">The parent; none puts the object at the top level of the active scene.</param>
    public SceneObject(string name = "SceneObject", Transform? parent = null, Transform? transform = null)
        : this(parent?.SceneObject.Runtime ?? Runtime.Current, name, parent, transform) { }

    public SceneObject(Runtime runtime, string name, Transform? parent = null, Transform? transform = null)
    {
        Runtime = runtime;
        Name = name;
        Transform = transform ?? new Transform();
        Transform.Attach(this);
        if (parent is not null)
        {
            Scene = parent.SceneObject.Scene;
            Transform.SetParentInitial(parent);
            _activeInHierarchy = parent.SceneObject.ActiveInHierarchy;
        }
        else
        {
            Scene = runtime.Scenes.ActiveScene;
            Scene.AddRoot(this);
            _activeInHierarchy = true;
        }
    }

    public string Name { get; set; }
    public Runtime Runtime { get; }
    public Transform Transform { get; }
    /// <summary>The physics layer (0..31); see <c>Layers</c>.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            // Queries filter on layers sampled into the physics index: this object's registered colliders must be
            // read again by the next query (an object without any, such as one being built, costs nothing).
            for (var i = 0; i < _components.Count; i++)
                if (_components[i] is Collider2D collider) collider.LayerChanged();
        }
    }
    public string Tag { get; set; } = "Untagged";
    public Scene? Scene { get; private set; }

    /// <summary>Where this object sits among its scene's top-level objects while it is one; -1 otherwise.</summary>
    internal int RootSlot { get; set; } = -1;
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public bool IsDestroyed { get; private set; }
    /// <summary>True from the call to <see cref="Destroy"/> until the object is gone at the end of the frame.</summary>
    public bool IsDestroyPending { get; private set; }
    public IReadOnlyList<Component> Components => _components;

    public override string ToString() => Name;

    // ---- activation ---------------------------------------------------------------------------

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        var was = _activeInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    /// <summary>Holds back every lifecycle call in this tree until <see cref="Resume"/> (used while a prefab is built).</summary>
    internal void Suspend()
    {
        var was = _activeInHierarchy;
        _suspended = true;
        OnHierarchyActiveMaybeChanged(was);
    }

    internal void Resume()
    {
        var was = _activeInHierarchy;
        _suspended = false;
        OnHierarchyActiveMaybeChanged(was);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        var parentActive = Transform.Parent?.SceneObject._activeInHierarchy ?? true;
        var now = _activeSelf && !_suspended && parentActive;
        if (now == wasActive && now == _activeInHierarchy) return;
        Propagate(parentActive);
    }

    private void Propagate(bool parentActive)
    {
        var now = _activeSelf && !_suspended && parentActive;
        if (now != _activeInHierarchy)
        {
            _activeInHierarchy = now;
            if (now) WakeComponents();
            else SleepComponents();
            // A callback may have toggled us again; children follow whatever holds now.
        }
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
            children[i].SceneObject.Propagate(_activeInHierarchy);
    }

    private void WakeComponents()
    {
        for (var i = 0; i < _components.Count && _activeInHierarchy; i++)
            _components[i].OnObjectActivated();
    }

    private void SleepComponents()
    {
        for (var i = 0; i < _components.Count; i++)
            _components[i].OnObjectDeactivated();
    }

    /// <summary>Keeps this top-level object alive when another scene is loaded.</summary>
    public void KeepAcrossLoads()
    {
        if (Transform.Parent is not null)
        {
            Runtime.Log.Warning($"KeepAcrossLoads only works for top-level objects ('{Name}' has a parent)");
            return;
        }
        Scene?.RemoveRoot(this);
        Scene = Runtime.Scenes.KeptScene;
        Scene.AddRoot(this);
        SetSceneRecursive(Scene);
    }

    internal void MoveToScene(Scene? scene)
    {
        if (ReferenceEquals(Scene, scene)) return;
        SetSceneRecursive(scene);
    }

    private void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        // By index: a foreach over the read-only list would box its enumerator, and pooled objects move often.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.SetSceneRecursive(scene);
    }

    // ---- components ---------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component", nameof(type));
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    private Component Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        c.Bind(this);
        _components.Add(c);
        if (_activeInHierarchy) c.OnObjectActivated();
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>The first T on this object or below it, depth-first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        foreach (var c in Transform.Children) c.SceneObject.GetComponentsInChildren(includeInactive, results);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal SceneObject? FindInTree(string name, bool includeInactive)
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        if (Name == name) return this;
        foreach (var c in Transform.Children)
        {
            var found = c.SceneObject.FindInTree(name, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    internal void CollectActiveBehaviours(List<Behaviour> into)
    {
        if (!_activeInHierarchy) return;
        foreach (var c in _components)
            if (c is Behaviour b && b.Enabled) into.Add(b);
        foreach (var child in Transform.Children) child.SceneObject.CollectActiveBehaviours(into);
    }

    // ---- destruction --------------------------------------------------------------------------

    /// <summary>Destroys this object and its children at the end of the current frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed || IsDestroyPending) return;
        IsDestroyPending = true;
        Runtime.QueueDestroy(this);
    }

    /// <summary>Destroys this object and its children now: OnDisable, then OnDestroy, children first.</summary>
    public void DestroyImmediate()
    {
        if (IsDestroyed) return;
        IsDestroyPending = true;
        for (var i = Transform.ChildCount - 1; i >= 0; i--)
            Transform.GetChild(i).SceneObject.DestroyImmediate();

        if (_activeInHierarchy)
        {
            _activeInHierarchy = false;
            SleepComponents();
        }
        foreach (var c in _components) c.OnObjectDestroyed();
        IsDestroyed = true;

        if (Transform.Parent is null) Scene?.RemoveRoot(this);
        Transform.DetachForDestroy();
    }

    internal void DestroyComponentImmediate(Component c)
    {
        if (!_components.Contains(c) || c.IsDestroyed) return;
        if (_activeInHierarchy) c.OnObjectDeactivated();
        c.OnObjectDestroyed();
        _components.Remove(c);
    }
}
