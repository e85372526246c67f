using System.Numerics;

namespace Flagfall.Engine;

/// <summary>A camera placement (position and lens size) that drives the main camera while it is the live one.</summary>
/// <remarks>Each frame, after tweens, the drawing frame system picks the enabled virtual camera of the highest
/// <see cref="Priority"/> (the latest enabled among equals), moves it onto its <see cref="Follow"/> target if it has
/// one, and copies its position and <see cref="OrthographicSize"/> onto the main camera. Tween this size, not the
/// camera's, to zoom.</remarks>
public sealed class VirtualCamera : Component
{
    private float _orthographicSize = 5f;

    /// <summary>The lens: half the view's height in world units.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = float.IsNaN(value) ? _orthographicSize : MathF.Max(value, Camera.MinimumOrthographicSize);
    }

    /// <summary>The live virtual camera is the enabled one with the highest priority.</summary>
    public int Priority { get; set; } = 10;

    /// <summary>A transform whose position this camera takes (plus <see cref="FollowOffset"/>) every frame; none to stay put.</summary>
    public Transform? Follow { get; set; }

    public Vector2 FollowOffset { get; set; }

    /// <summary>True while this is the virtual camera that drives the main camera.</summary>
    public bool IsLive => IsActiveAndEnabled && ReferenceEquals(RenderRegistry.Of(Runtime).LiveVirtualCamera, this);

    internal void UpdateFollow()
    {
        var target = Follow;
        if (target is null) return;
        var owner = target.SceneObject;
        if (owner.IsDestroyed) { Follow = null; return; }
        Transform.Position = target.Position + FollowOffset;
    }

    private protected override void AfterEnabled() => RenderRegistry.Of(Runtime).Add(this);

    private protected override void AfterDisabled() => RenderRegistry.Of(Runtime).Remove(this);
}
