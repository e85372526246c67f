namespace Flagfall.Engine;

/// <summary>Reaches a runtime's physics world.</summary>
public static class PhysicsExtensions
{
    /// <summary>The runtime's physics world, created on first use.</summary>
    public static PhysicsWorld Physics(this Runtime runtime) => runtime.GetService(static rt => new PhysicsWorld(rt));
}
