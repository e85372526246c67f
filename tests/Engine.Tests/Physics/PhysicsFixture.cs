/*
 * Gives the physics tests short ways to place colliders and read hits by name; a Runtime must be
 * current before they are called.
 */
using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Engine.Tests.Physics;

/// <summary>Builds colliders on fresh objects of the current runtime.</summary>
internal static class PhysicsFixture
{
    /// <summary>
    /// The position is set after parenting and in world space, so x and y don't depend on the
    /// parent. Circles default to the Unit layer, boxes to Default.
    /// </summary>
    public static CircleCollider2D Circle(string name, float x, float y, float radius, int layer = Layers.Unit, Transform? parent = null)
    {
        var o = new SceneObject(name, parent) { Layer = layer };
        o.Transform.Position = new Vector2(x, y);
        var c = o.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        return c;
    }

    public static BoxCollider2D Box(string name, float x, float y, float width, float height, int layer = Layers.Default)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = new Vector2(x, y);
        var c = o.AddComponent<BoxCollider2D>();
        c.Size = new Vector2(width, height);
        return c;
    }

    public static string[] Names(ReadOnlySpan<Collider2D> hits)
    {
        var names = new string[hits.Length];
        for (var i = 0; i < hits.Length; i++) names[i] = hits[i].Name;
        return names;
    }

    public static string[] Overlaps(Vector2 center, float radius, int mask)
    {
        // Holds at most 64 hits; more would be cut to the nearest 64 without notice.
        var buffer = new Collider2D[64];
        var n = Physics2D.OverlapCircleNonAlloc(center, radius, buffer, mask);
        return Names(buffer.AsSpan(0, n));
    }
}
