using System.Runtime.CompilerServices;

namespace Flagfall.Engine;

/// <summary>A named builder of a scene-object tree; instantiating runs the builder on a fresh root.</summary>
/// <remarks>The tree is built with every lifecycle call held back, then woken at once (Awake and OnEnable in tree
/// order), so components see their siblings and children already in place. <see cref="Template"/> is one built copy
/// per runtime, kept outside every scene and never woken, for reading what the prefab carries.</remarks>
public sealed class Prefab
{
    private readonly Action<SceneObject> _build;
    private readonly Func<Transform>? _rootTransform;
    private readonly ConditionalWeakTable<Runtime, SceneObject> _templates = new();
    // Made once: a method group passed on each look-up would allocate a delegate every time.
    private readonly ConditionalWeakTable<Runtime, SceneObject>.CreateValueCallback _buildTemplate;

    /// <param name="rootTransform">Makes the root's transform (a rect transform for UI prefabs); a plain one by default.</param>
    /// <param name="name">The asset name the prefab is registered and instantiated by.</param>
    /// <param name="build">Builds the object tree under the root it is given.</param>
    public Prefab(string name, Action<SceneObject> build, Func<Transform>? rootTransform = null)
    {
        Name = name;
        _build = build;
        _rootTransform = rootTransform;
        _buildTemplate = BuildTemplate;
    }

    public string Name { get; }

    /// <summary>Builds a new instance named after the prefab, under <paramref name="parent"/> or at the top level.</summary>
    public SceneObject Instantiate(Transform? parent = null) => Instantiate(Runtime.Current, parent);

    public SceneObject Instantiate(Runtime runtime, Transform? parent = null)
    {
        var root = new SceneObject(runtime, Name, parent, _rootTransform?.Invoke());
        root.Suspend();
        try { _build(root); }
        finally { root.Resume(); }
        return root;
    }

    /// <summary>A dormant copy for inspection (for example: does the prefab carry a pooling marker?).</summary>
    public SceneObject Template => _templates.GetValue(Runtime.Current, _buildTemplate);

    public bool Has<T>() where T : class => Template.GetComponent<T>() is not null;

    private SceneObject BuildTemplate(Runtime runtime)
    {
        var root = new SceneObject(runtime, Name, null, _rootTransform?.Invoke());
        root.Suspend();
        root.Scene?.RemoveRoot(root);
        root.MoveToScene(null);
        _build(root);
        return root;
    }
}
