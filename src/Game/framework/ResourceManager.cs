using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Loads named assets with a cache, creates objects from prefabs (pooled ones through the pool manager) and
/// removes them again.</summary>
/// <remarks>
/// <para>The cache is keyed by name alone; a name that failed to load stays failed until <see cref="Clear"/>. The
/// pool's template of a name wins over the cache.</para>
/// <para>A delayed <see cref="Destroy"/> waits on real time (it goes on while the game is paused) and resumes on the
/// main thread; an object removed by someone else meanwhile is left alone, and so is a pooled instance that went back
/// to its pool meanwhile (its next owner keeps it).</para>
/// </remarks>
public sealed class ResourceManager
{
    private readonly Dictionary<string, object?> _loadedAsset = new(StringComparer.Ordinal);

    #pragma warning disable IDE1006 // kept as callers and files know it
    public IReadOnlyDictionary<string, object?> loadedAsset => _loadedAsset;
    #pragma warning restore IDE1006

    /// <summary>The asset named <paramref name="name"/> as a <typeparamref name="T"/>, or none.</summary>
    public T? Load<T>(string name) where T : class
    {
        if (typeof(T) == typeof(Prefab))
        {
            var original = Managers.Pool.GetOriginal(name);
            if (original is not null) return original as T;
        }
        if (_loadedAsset.TryGetValue(name, out var cached)) return cached as T;
        var loaded = Assets.Of(Engine.Runtime.Current).Load<T>(name);
        _loadedAsset[name] = loaded;
        return loaded;
    }

    /// <summary>Creates an object from the prefab <paramref name="name"/> under <paramref name="parent"/> (none: the top
    /// level of the current scene); none, with a log line, when the prefab does not load.</summary>
    public SceneObject? Instantiate(string name, Transform? parent = null)
    {
        var template = Load<Prefab>(name);
        if (template is null)
        {
            Engine.Runtime.Current.Log.Info("Failed to load prefab : " + name);
            return null;
        }
        if (template.Has<Poolable>()) return Managers.Pool.Pop(template, parent).SceneObject;
        var go = template.Instantiate(parent);
        go.Name = template.Name;
        return go;
    }

    /// <summary>As <see cref="Instantiate(string, Transform?)"/>, then removes the object after <paramref name="timer"/>
    /// seconds: game time for a pooled object (its timer), real time for any other.</summary>
    public SceneObject? Instantiate(string name, float timer, Transform? parent = null)
    {
        var go = Instantiate(name, parent);
        if (go is null) return null;
        ScheduleRemoval(go, timer);
        return go;
    }

    /// <summary>Creates an object at the top level at <paramref name="position"/>; a non-zero timer removes it later.</summary>
    public SceneObject? Instantiate(string name, Vector2 position, float timer = 0f)
    {
        var go = Instantiate(name);
        if (go is null) return null;
        if (timer != 0f) ScheduleRemoval(go, timer);
        go.Transform.Position = position;
        return go;
    }

    private void ScheduleRemoval(SceneObject go, float timer)
    {
        var poolable = go.GetComponent<Poolable>();
        if (poolable is not null) poolable.Timer(timer);
        else Destroy(go, timer);
    }

    /// <summary>Removes <paramref name="go"/> now or after <paramref name="timer"/> seconds of real time: a pooled object
    /// goes back to its pool, any other is destroyed. Returns at once.</summary>
    public void Destroy(SceneObject? go, float timer = 0f)
    {
        if (!Alive(go)) return;
        if (timer == 0f)
        {
            Remove(go!);
            return;
        }
        DestroyAfter(go!, timer);
    }

    // Apart from Destroy: a lambda there would capture its parameters and allocate on every call, also the
    // immediate ones that pooled units make by the hundred.
    private static void DestroyAfter(SceneObject target, float timer)
    {
        var lease = target.GetComponent<Poolable>()?.Lease ?? 0;
        MainThreadTasks.Start(target.Runtime, () => DestroyLater(target, timer, lease));
    }

    // A pooled instance that went back to its pool meanwhile (and perhaps out to a new owner) is no longer the object
    // this removal was asked for: its lease changed, and it is left alone.
    private static async Task DestroyLater(SceneObject go, float timer, int lease)
    {
        var runtime = go.Runtime;
        try
        {
            await runtime.MainThread.DelayMilliseconds((int)(timer * 1000));
            if (Alive(go) && (go.GetComponent<Poolable>()?.Lease ?? 0) == lease) Remove(go);
        }
        catch (Exception e)
        {
            runtime.ReportException(e);
        }
    }

    private static bool Alive(SceneObject? go) => go.Exists() && !go!.IsDestroyPending;

    private static void Remove(SceneObject go)
    {
        var poolable = go.GetComponent<Poolable>();
        if (poolable is not null) Managers.Pool.Push(poolable);
        else go.Destroy();
    }

    /// <summary>Empties the cache; called when the hub clears before a scene change.</summary>
    public void Clear() => _loadedAsset.Clear();
}
