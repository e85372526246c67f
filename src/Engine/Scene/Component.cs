namespace Flagfall.Engine;

/// <summary>A piece of data or behaviour attached to a scene object.</summary>
/// <remarks>Lifecycle, written once here: <see cref="Awake"/> the first time the object is active in the hierarchy,
/// then <see cref="OnEnable"/> whenever the component is enabled on an active object and <see cref="OnDisable"/>
/// when either stops being true, and <see cref="OnDestroy"/> once, when the object (or the component) is destroyed
/// after it woke.</remarks>
public abstract class Component
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;
    private bool _awoken;
    private bool _enabledCalled;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached");
    internal SceneObject? SceneObjectOrNull => _sceneObject;
    public Transform Transform => SceneObject.Transform;
    public Runtime Runtime => SceneObject.Runtime;
    public string Name => SceneObject.Name;
    public bool IsDestroyed { get; private set; }
    public bool IsAwake => _awoken;

    /// <summary>Whether the component takes part; a disabled one gets no OnEnable, Update or rendering.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || _sceneObject is null || !_sceneObject.ActiveInHierarchy || !_awoken) return;
            if (value) CallEnable();
            else CallDisable();
        }
    }

    /// <summary>True when enabled and the object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _sceneObject is not null && _sceneObject.ActiveInHierarchy;

    internal void Bind(SceneObject owner)
    {
        if (_sceneObject is not null) throw new InvalidOperationException("a component belongs to one object");
        _sceneObject = owner;
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T GetOrAddComponent<T>() where T : Component, new() => SceneObject.GetOrAddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed || _sceneObject is null) return;
        Runtime.QueueDestroy(this);
    }

    /// <summary>Runs once, the first time the object is active in the hierarchy.</summary>
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    internal void OnObjectActivated()
    {
        if (IsDestroyed) return;
        if (!_awoken)
        {
            _awoken = true;
            try { Awake(); } catch (Exception e) { Runtime.ReportException(e); }
        }
        if (_enabled && _sceneObject!.ActiveInHierarchy && !_enabledCalled) CallEnable();
    }

    internal void OnObjectDeactivated()
    {
        if (_enabledCalled) CallDisable();
        AfterObjectDeactivated();
    }

    internal void OnObjectDestroyed()
    {
        if (IsDestroyed) return;
        if (_enabledCalled) CallDisable();
        if (_awoken)
        {
            try { OnDestroy(); } catch (Exception e) { Runtime.ReportException(e); }
        }
        IsDestroyed = true;
        AfterDestroyed();
    }

    private void CallEnable()
    {
        _enabledCalled = true;
        try { OnEnable(); } catch (Exception e) { Runtime.ReportException(e); }
        AfterEnabled();
    }

    private void CallDisable()
    {
        _enabledCalled = false;
        try { OnDisable(); } catch (Exception e) { Runtime.ReportException(e); }
        AfterDisabled();
    }

    // Engine hooks for subclasses that keep registrations (behaviours, renderers, colliders).
    private protected virtual void AfterEnabled() { }
    private protected virtual void AfterDisabled() { }
    private protected virtual void AfterDestroyed() { }
    private protected virtual void AfterObjectDeactivated() { }
}
