using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Object pools, one per pooled prefab, under the persistent "@Pool_Root".</summary>
/// <remarks>Pools are made on the first pop of a prefab with 5 idle instances, grow by one instance per pop on an empty
/// pool, and never shrink before <see cref="Clear"/>. An instance is named exactly as its prefab; its pool is found
/// from that name.</remarks>
public sealed class PoolManager
{
    private readonly Dictionary<string, Pool> _pool = new(StringComparer.Ordinal);
    private Transform? _root;

    /// <summary>One prefab's idle instances.</summary>
    public sealed class Pool
    {
        private readonly Stack<Poolable> _poolStack = new();

        public Prefab Original { get; private set; } = null!;
        public Transform Root { get; set; } = null!;

        /// <summary>Idle instances waiting in this pool.</summary>
        public int IdleCount => _poolStack.Count;

        public void Init(Prefab original, int count = 5)
        {
            Original = original;
            Root = new SceneObject(Engine.Runtime.Current, original.Name + "_Root").Transform;
            for (var i = 0; i < count; i++) Push(Create());
        }

        private Poolable Create()
        {
            var go = Original.Instantiate();
            go.Name = Original.Name;
            return go.GetOrAddComponent<Poolable>();
        }

        /// <summary>Puts <paramref name="poolable"/> back; an instance already idle here is left as it is, so no
        /// instance is ever handed to two owners.</summary>
        public void Push(Poolable? poolable)
        {
            if (poolable is null) return;
            if (!poolable.IsUsing && _poolStack.Contains(poolable)) return;
            poolable.Transform.SetParent(Root, worldPositionStays: true);
            poolable.SceneObject.SetActive(false);
            poolable.IsUsing = false;
            _poolStack.Push(poolable);
        }

        public Poolable Pop(Transform? parent)
        {
            Poolable? poolable = null;
            // An idle instance destroyed by someone else (or one somehow still in use) is never handed out.
            while (_poolStack.Count > 0 && poolable is null)
            {
                var idle = _poolStack.Pop();
                if (idle.Exists() && !idle.SceneObject.IsDestroyPending && !idle.IsUsing) poolable = idle;
            }
            poolable ??= Create();
            poolable.SceneObject.SetActive(true);
            if (parent is null)
            {
                // Through the current scene and back out, so the instance leaves the persistent pool tree.
                var sceneRoot = Managers.Scene.CurrentScene?.Transform;
                SceneObject? carrier = null;
                if (sceneRoot is null)
                {
                    carrier = new SceneObject(poolable.Runtime, "carrier");
                    sceneRoot = carrier.Transform;
                }
                poolable.Transform.SetParent(sceneRoot, worldPositionStays: true);
                poolable.Transform.SetParent(null, worldPositionStays: true);
                carrier?.DestroyImmediate();
            }
            else poolable.Transform.SetParent(parent, worldPositionStays: true);
            poolable.IsUsing = true;
            return poolable;
        }
    }

    /// <summary>Creates "@Pool_Root"; run once when the hub is built.</summary>
    public void Init()
    {
        var root = new SceneObject(Engine.Runtime.Current, "@Pool_Root");
        root.KeepAcrossLoads();
        _root = root.Transform;
    }

    public void CreatePool(Prefab original, int count = 5)
    {
        var pool = new Pool();
        pool.Init(original, count);
        pool.Root.SetParent(_root, worldPositionStays: true);
        _pool.Add(original.Name, pool);
    }

    /// <summary>Returns an instance to its pool; without a pool (after <see cref="Clear"/>) it is destroyed.</summary>
    public void Push(Poolable poolable)
    {
        if (_pool.TryGetValue(poolable.Name, out var pool)) pool.Push(poolable);
        else poolable.SceneObject.Destroy();
    }

    public Poolable Pop(Prefab original, Transform? parent = null)
    {
        if (!_pool.ContainsKey(original.Name)) CreatePool(original);
        return _pool[original.Name].Pop(parent);
    }

    public Prefab? GetOriginal(string name) => _pool.TryGetValue(name, out var pool) ? pool.Original : null;

    /// <summary>The pool of <paramref name="name"/>, or none.</summary>
    public Pool? GetPool(string name) => _pool.TryGetValue(name, out var pool) ? pool : null;

    /// <summary>Destroys every pool root with its idle instances; instances in use are left alone.</summary>
    public void Clear()
    {
        if (_root is not null)
            for (var i = _root.ChildCount - 1; i >= 0; i--) _root.GetChild(i).SceneObject.Destroy();
        _pool.Clear();
    }
}
