using System.Numerics;

namespace Flagfall.Engine;

/// <summary>The physics queries of the current runtime (<see cref="Runtime.Current"/>); see <see cref="PhysicsWorld"/> for the rules.</summary>
/// <remarks>Code that holds its runtime can call <c>runtime.Physics()</c> directly and skip the lookup.</remarks>
public static class Physics2D
{
    /// <summary>A mask of every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>Every layer but "Ignore Raycast": what a query sees when no mask is given.</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    private static PhysicsWorld World => Runtime.Current.Physics();

    /// <inheritdoc cref="PhysicsWorld.OverlapCircle(Vector2, float, int)"/>
    public static Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = DefaultRaycastLayers) =>
        World.OverlapCircle(center, radius, layerMask);

    /// <inheritdoc cref="PhysicsWorld.OverlapCircleExcept(Vector2, float, int, int)"/>
    public static Collider2D? OverlapCircleExcept(Vector2 center, float radius, int layerMask, int exceptGroup) =>
        World.OverlapCircleExcept(center, radius, layerMask, exceptGroup);

    /// <inheritdoc cref="PhysicsWorld.OverlapCircleNonAlloc(Vector2, float, Collider2D[], int)"/>
    public static int OverlapCircleNonAlloc(Vector2 center, float radius, Collider2D[] results, int layerMask = DefaultRaycastLayers) =>
        World.OverlapCircleNonAlloc(center, radius, results, layerMask);

    /// <inheritdoc cref="PhysicsWorld.OverlapCircleNonAlloc(Vector2, float, Span{Collider2D}, int)"/>
    public static int OverlapCircleNonAlloc(Vector2 center, float radius, Span<Collider2D> results, int layerMask = DefaultRaycastLayers) =>
        World.OverlapCircleNonAlloc(center, radius, results, layerMask);

    /// <inheritdoc cref="PhysicsWorld.OverlapCircle(Vector2, float, List{Collider2D}, int)"/>
    public static int OverlapCircle(Vector2 center, float radius, List<Collider2D> results, int layerMask = DefaultRaycastLayers) =>
        World.OverlapCircle(center, radius, results, layerMask);

    /// <inheritdoc cref="PhysicsWorld.OverlapPoint(Vector2, int)"/>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) => World.OverlapPoint(point, layerMask);

    /// <inheritdoc cref="PhysicsWorld.Raycast(Vector2, Vector2, float, int)"/>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(origin, direction, distance, layerMask);

    /// <inheritdoc cref="PhysicsWorld.RaycastNonAlloc(Vector2, Vector2, RaycastHit2D[], float, int)"/>
    public static int RaycastNonAlloc(Vector2 origin, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.RaycastNonAlloc(origin, direction, results, distance, layerMask);

    /// <inheritdoc cref="PhysicsWorld.SyncTransforms"/>
    public static void SyncTransforms() => World.SyncTransforms();
}
