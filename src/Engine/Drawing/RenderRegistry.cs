using System.Runtime.InteropServices;

namespace Flagfall.Engine;

/// <summary>Everything the host draws for one runtime: the enabled renderers, cameras and virtual cameras.</summary>
/// <remarks>
/// <para>Components list themselves here when enabled on an active object and leave when disabled or destroyed.
/// The host reads it on the main thread after <see cref="Runtime.Step(double)"/>; nothing here allocates per frame
/// once the lists and the draw-order buffer have grown to their working size.</para>
/// <para>Creating the registry adds the drawing frame system at <see cref="FrameSystemOrder.Effects"/>: it points the
/// main camera at the live virtual camera, decays camera shakes and simulates particles, in that order.</para>
/// </remarks>
public sealed class RenderRegistry
{
    /// <summary>The sorting layer of a renderer that names none (or names one that is not listed).</summary>
    public const string DefaultSortingLayer = "Default";

    private readonly List<Renderer> _all = new();
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<WorldText> _texts = new();
    private readonly List<LineRenderer> _lines = new();
    private readonly List<ParticleEmitter> _particles = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<VirtualCamera> _virtualCameras = new();
    private readonly Dictionary<string, int> _layerRanks = new() { [DefaultSortingLayer] = 0 };
    private string[] _layerNames = [DefaultSortingLayer];
    private int _layerVersion;
    private long _nextSequence;
    private DrawKey[] _keys = new DrawKey[64];
    private Renderer[] _order = new Renderer[64];
    private DrawKey[] _movedKeys = new DrawKey[64];
    private Renderer[] _moved = new Renderer[64];
    private int _lastOrderCount;
    private int _orderStamp;
    private int _addedSinceOrder;

    public RenderRegistry(Runtime runtime)
    {
        Runtime = runtime;
        runtime.AddSystem(FrameSystemOrder.Effects, new DrawingFrameSystem(this));
    }

    public Runtime Runtime { get; }

    /// <summary>The registry of <paramref name="runtime"/>, created on first use.</summary>
    public static RenderRegistry Of(Runtime runtime) => runtime.GetService(static rt => new RenderRegistry(rt));

    /// <summary>Every enabled renderer of any kind, in no particular order.</summary>
    public ReadOnlySpan<Renderer> Renderers => CollectionsMarshal.AsSpan(_all);
    public ReadOnlySpan<SpriteRenderer> Sprites => CollectionsMarshal.AsSpan(_sprites);
    public ReadOnlySpan<WorldText> Texts => CollectionsMarshal.AsSpan(_texts);
    public ReadOnlySpan<LineRenderer> Lines => CollectionsMarshal.AsSpan(_lines);
    public ReadOnlySpan<ParticleEmitter> Particles => CollectionsMarshal.AsSpan(_particles);

    /// <summary>Enabled cameras, in the order they were enabled.</summary>
    public ReadOnlySpan<Camera> Cameras => CollectionsMarshal.AsSpan(_cameras);

    /// <summary>Enabled virtual cameras, in the order they were enabled.</summary>
    public ReadOnlySpan<VirtualCamera> VirtualCameras => CollectionsMarshal.AsSpan(_virtualCameras);

    /// <summary>The sorting layers from back to front.</summary>
    public IReadOnlyList<string> SortingLayers => _layerNames;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera; none without cameras.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (var i = 0; i < _cameras.Count; i++)
                if (_cameras[i].SceneObject.Tag == Camera.MainCameraTag) return _cameras[i];
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    /// <summary>The enabled virtual camera of the highest priority (the latest enabled among equals); none without any.</summary>
    public VirtualCamera? LiveVirtualCamera
    {
        get
        {
            VirtualCamera? live = null;
            for (var i = 0; i < _virtualCameras.Count; i++)
                if (live is null || _virtualCameras[i].Priority >= live.Priority) live = _virtualCameras[i];
            return live;
        }
    }

    /// <summary>Sets the sorting layers from back to front; "Default" goes first unless it is listed.</summary>
    public void SetSortingLayers(params string[] backToFront)
    {
        var names = new List<string>();
        if (Array.IndexOf(backToFront, DefaultSortingLayer) < 0) names.Add(DefaultSortingLayer);
        foreach (var n in backToFront)
        {
            ArgumentException.ThrowIfNullOrEmpty(n, nameof(backToFront));
            if (!names.Contains(n)) names.Add(n);
        }
        _layerNames = names.ToArray();
        _layerRanks.Clear();
        for (var i = 0; i < _layerNames.Length; i++) _layerRanks[_layerNames[i]] = i;
        _layerVersion++;
    }

    /// <summary>The rank of a sorting layer (back is 0); an unknown name ranks as "Default".</summary>
    public int SortingLayerRank(string name) =>
        _layerRanks.TryGetValue(name, out var rank) ? rank : _layerRanks[DefaultSortingLayer];

    /// <summary>The enabled renderers sorted for drawing: by sorting layer, then sorting order, then the order they were
    /// enabled in (earlier first); back to front.</summary>
    /// <remarks>
    /// <para>The span points into a buffer the registry reuses: it is valid until the next call.</para>
    /// <para>The order is kept from call to call: renderers whose layer, order and enabling are unchanged keep their
    /// places (still sorted among themselves), and only the new and changed ones are sorted and merged in, so a frame
    /// in which a hundred of ten thousand renderers changed costs one pass over them, not a full sort.</para>
    /// </remarks>
    public ReadOnlySpan<Renderer> GetDrawOrder()
    {
        var n = _all.Count;
        if (_keys.Length < n)
        {
            var size = Math.Max(n, _keys.Length * 2);
            Array.Resize(ref _keys, size);
            Array.Resize(ref _order, size);
            _movedKeys = new DrawKey[size];
            _moved = new Renderer[size];
        }
        // Only renderers enabled since the last call are missing from the last order; without any, nothing needs
        // telling apart (and the renderers are only read here).
        var stamping = _addedSinceOrder > 0;
        var stamp = stamping ? ++_orderStamp : _orderStamp;
        var kept = 0;
        var moved = 0;
        for (var i = 0; i < _lastOrderCount; i++)
        {
            var r = _order[i];
            if (r.RegistryIndex < 0) continue;
            if (stamping) r.OrderStamp = stamp;
            var key = KeyOf(r);
            if (key.Equals(_keys[i]))
            {
                // In place until the first renderer leaves or moves: most frames write nothing here.
                if (kept != i)
                {
                    _keys[kept] = key;
                    _order[kept] = r;
                }
                kept++;
            }
            else
            {
                _movedKeys[moved] = key;
                _moved[moved++] = r;
            }
        }
        if (stamping && kept + moved < n)
        {
            for (var i = 0; i < n; i++)
            {
                var r = _all[i];
                if (r.OrderStamp == stamp) continue;
                r.OrderStamp = stamp;
                _movedKeys[moved] = KeyOf(r);
                _moved[moved++] = r;
            }
        }
        if (moved > 0)
        {
            Array.Sort(_movedKeys, _moved, 0, moved);
            // Merge from the back, so the kept run is read before its slots are written.
            int a = kept - 1, b = moved - 1;
            for (var w = n - 1; b >= 0; w--)
            {
                if (a >= 0 && _keys[a].CompareTo(_movedKeys[b]) > 0)
                {
                    _keys[w] = _keys[a];
                    _order[w] = _order[a--];
                }
                else
                {
                    _keys[w] = _movedKeys[b];
                    _order[w] = _moved[b--];
                }
            }
            Array.Clear(_moved, 0, moved);
        }
        // Let renderers that left since the last call be collected.
        if (_lastOrderCount > n) Array.Clear(_order, n, _lastOrderCount - n);
        _lastOrderCount = n;
        _addedSinceOrder = 0;
        return new ReadOnlySpan<Renderer>(_order, 0, n);
    }

    private DrawKey KeyOf(Renderer r)
    {
        if (r.CachedLayerVersion != _layerVersion)
        {
            r.CachedLayerRank = SortingLayerRank(r.SortingLayer);
            r.CachedLayerVersion = _layerVersion;
        }
        return new DrawKey(r.CachedLayerRank, r.SortingOrder, r.Sequence);
    }

    internal void Add(Renderer r)
    {
        if (r.RegistryIndex >= 0) return;
        r.Sequence = _nextSequence++;
        _addedSinceOrder++;
        r.RegistryIndex = _all.Count;
        _all.Add(r);
        switch (r)
        {
            case SpriteRenderer s: AddTyped(_sprites, s); break;
            case WorldText t: AddTyped(_texts, t); break;
            case LineRenderer l: AddTyped(_lines, l); break;
            case ParticleEmitter p: AddTyped(_particles, p); break;
        }
    }

    internal void Remove(Renderer r)
    {
        if (r.RegistryIndex < 0) return;
        SwapRemove(_all, r.RegistryIndex, static (x, i) => x.RegistryIndex = i);
        r.RegistryIndex = -1;
        switch (r)
        {
            case SpriteRenderer s: RemoveTyped(_sprites, s); break;
            case WorldText t: RemoveTyped(_texts, t); break;
            case LineRenderer l: RemoveTyped(_lines, l); break;
            case ParticleEmitter p: RemoveTyped(_particles, p); break;
        }
    }

    internal void Add(Camera camera)
    {
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    internal void Add(VirtualCamera camera)
    {
        if (!_virtualCameras.Contains(camera)) _virtualCameras.Add(camera);
    }

    internal void Remove(VirtualCamera camera) => _virtualCameras.Remove(camera);

    private static void AddTyped<T>(List<T> list, T r) where T : Renderer
    {
        r.TypedIndex = list.Count;
        list.Add(r);
    }

    private static void RemoveTyped<T>(List<T> list, T r) where T : Renderer
    {
        SwapRemove(list, r.TypedIndex, static (x, i) => x.TypedIndex = i);
        r.TypedIndex = -1;
    }

    // Renderers come and go by the thousand (pooled units), so removal moves the last one into the gap.
    private static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        var last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }
}
