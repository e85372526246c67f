namespace Flagfall.Engine;

/// <summary>A component the host draws in the world, ordered by sorting layer, then sorting order.</summary>
/// <remarks>While enabled on an active object it is listed in the runtime's <see cref="RenderRegistry"/>; the host
/// walks <see cref="RenderRegistry.GetDrawOrder"/> after each step and draws lower orders first.</remarks>
public abstract class Renderer : Component
{
    private string _sortingLayer = RenderRegistry.DefaultSortingLayer;

    internal int RegistryIndex = -1;
    internal int TypedIndex = -1;
    internal long Sequence;
    internal int CachedLayerVersion = -1;
    internal int CachedLayerRank;
    internal int OrderStamp;
    private Transform? _transform;

    /// <summary>Higher orders draw over lower ones within a sorting layer.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The sorting layer's name; layers draw in the order given to <see cref="RenderRegistry.SetSortingLayers"/>.</summary>
    public string SortingLayer
    {
        get => _sortingLayer;
        set
        {
            _sortingLayer = value ?? RenderRegistry.DefaultSortingLayer;
            CachedLayerVersion = -1;
        }
    }

    /// <summary>The object's transform, kept at hand: renderers read it every frame, and an object's transform is
    /// its own for life.</summary>
    private protected Transform OwnTransform => _transform ??= Transform;

    /// <summary>The registry this renderer lists itself in.</summary>
    protected RenderRegistry Registry => RenderRegistry.Of(Runtime);

    private protected override void AfterEnabled() => Registry.Add(this);

    private protected override void AfterDisabled() => Registry.Remove(this);
}
