namespace Flagfall.Engine;

/// <summary>Where a per-frame engine system runs inside the tween step of a frame (lower first).</summary>
public enum FrameSystemOrder
{
    /// <summary>Tweens and sequences.</summary>
    Tweens = 0,
    /// <summary>Animators sampling their clips and firing events.</summary>
    Animation = 1,
    /// <summary>Particles, line and camera followers and other visual systems.</summary>
    Effects = 2,
}
