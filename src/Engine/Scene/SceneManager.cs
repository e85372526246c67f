namespace Flagfall.Engine;

/// <summary>Named scene builders, the active scene, and loading that replaces it (at once or in the background).</summary>
/// <remarks>Loading destroys every top-level object of the active scene except those kept across loads, makes a new
/// scene active, and runs its builder. A load asked for inside a frame happens at the end of that frame; a background
/// load advances 0.3 a frame up to 0.9, then waits for activation.</remarks>
public sealed class SceneManager
{
    private const float ProgressPerFrame = 0.3f;

    private readonly Runtime _runtime;
    private readonly Dictionary<string, Action<Runtime>> _builders = new();
    private readonly List<SceneLoadOperation> _pending = new();

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        ActiveScene = new Scene("Untitled");
        KeptScene = new Scene("KeptAcrossLoads");
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>The scene that holds objects kept across loads.</summary>
    public Scene KeptScene { get; }

    /// <summary>Raised after a scene became active (its builder has run).</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(string name, Action<Runtime> builder) => _builders[name] = builder;

    public bool Has(string name) => _builders.ContainsKey(name);

    /// <summary>Loads <paramref name="name"/> now (outside a frame) or at the end of the current frame.</summary>
    public void Load(string name)
    {
        CheckKnown(name);
        if (_runtime.InFrame) _pending.Add(new SceneLoadOperation(name) { Progress = 0.9f });
        else Activate(name);
    }

    /// <summary>Starts loading <paramref name="name"/> in the background.</summary>
    public SceneLoadOperation LoadAsync(string name)
    {
        CheckKnown(name);
        var op = new SceneLoadOperation(name);
        _pending.Add(op);
        return op;
    }

    internal IEnumerable<SceneObject> AllRootObjects()
    {
        // Copy so that callers may create or destroy objects while walking.
        var list = new List<SceneObject>(ActiveScene.RootObjects.Count + KeptScene.RootObjects.Count);
        list.AddRange(ActiveScene.RootObjects);
        list.AddRange(KeptScene.RootObjects);
        return list;
    }

    /// <summary>Walks every top-level object of the loaded scenes without copying (do not change the hierarchy meanwhile).</summary>
    public void ForEachRoot<TState>(TState state, Action<SceneObject, TState> visit)
    {
        var a = ActiveScene.RootObjects;
        for (var i = 0; i < a.Count; i++) visit(a[i], state);
        var k = KeptScene.RootObjects;
        for (var i = 0; i < k.Count; i++) visit(k[i], state);
    }

    internal void EndOfFrame()
    {
        if (_pending.Count == 0) return;
        var op = _pending[0];
        if (op.Progress < 0.9f)
        {
            op.Progress = MathF.Min(0.9f, op.Progress + ProgressPerFrame);
            return;
        }
        if (!op.AllowSceneActivation) return;
        _pending.RemoveAt(0);
        Activate(op.SceneName);
        op.Complete();
    }

    private void Activate(string name)
    {
        var old = ActiveScene;
        foreach (var root in old.RootObjects.ToArray()) root.DestroyImmediate();
        old.IsLoaded = false;
        ActiveScene = new Scene(name);
        _builders[name](_runtime);
        SceneLoaded?.Invoke(ActiveScene);
    }

    private void CheckKnown(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}' is registered", nameof(name));
    }
}
