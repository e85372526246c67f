using Flagfall.Engine;

namespace Flagfall.Publisher.Vendors;

/// <summary>The attribution service's scene object ("AttributionSdkObject"): while it exists the service is running.</summary>
/// <remarks>One per runtime; it survives scene loads. Destroying it stops the service (events are then dropped until a
/// new one is created and the service initialised again).</remarks>
public sealed class AttributionSdkComponent : Behaviour
{
    public const string ObjectName = "AttributionSdkObject";

    private static readonly RuntimeSlot<Holder> _holder = new(() => new Holder());

    /// <summary>This runtime's attribution object, or none.</summary>
    public static AttributionSdkComponent? Instance
    {
        get
        {
            var c = _holder.Value.Component;
            return c.Exists() ? c : null;
        }
    }

    protected override void Awake()
    {
        SceneObject.KeepAcrossLoads();
        _holder.Value.Component = this;
    }

    protected override void OnDestroy()
    {
        var holder = _holder.Get(Runtime);
        if (ReferenceEquals(holder.Component, this)) holder.Component = null;
        AttributionSdk.Stop(Runtime);
    }

    private sealed class Holder
    {
        public AttributionSdkComponent? Component;
    }
}
