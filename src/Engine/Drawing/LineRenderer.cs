using System.Numerics;

namespace Flagfall.Engine;

/// <summary>Draws a polyline through its points as a strip whose width follows a curve and whose colour runs from
/// <see cref="StartColor"/> to <see cref="EndColor"/> along its length (the drag arrow).</summary>
/// <remarks>Widths and colours are taken at each point's fraction of the total length (0 at the first point, 1 at the
/// last). The host turns the strip from <see cref="BuildStrip"/> into triangles; nothing here allocates per frame once
/// the point buffer has grown.</remarks>
public sealed class LineRenderer : Renderer
{
    /// <summary>How far a mitred corner may reach, in half-widths, before it is cut (sharp turns would spike).</summary>
    public const float MiterLimit = 4f;

    private Vector2[] _positions = new Vector2[4];
    private int _count;
    private Curve _widthCurve = Curve.Constant(1f);

    /// <summary>The number of points; growing adds points at the origin, shrinking drops the last ones.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > _positions.Length) Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            if (value > _count) Array.Clear(_positions, _count, value - _count);
            _count = value;
        }
    }

    /// <summary>True: points are world positions; false: they are in the object's local space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Width over the line's length (time 0..1), multiplied by <see cref="WidthMultiplier"/>.</summary>
    public Curve WidthCurve
    {
        get => _widthCurve;
        set => _widthCurve = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The base width in world units.</summary>
    public float WidthMultiplier { get; set; } = 1f;

    /// <summary>The points as set (world or local, see <see cref="UseWorldSpace"/>).</summary>
    public ReadOnlySpan<Vector2> Positions => new(_positions, 0, _count);

    public Vector2 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _positions[index];
    }

    public void SetPosition(int index, Vector2 position)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"the line has {_count} points");
        _positions[index] = position;
    }

    /// <summary>Replaces every point; the count becomes the number given.</summary>
    public void SetPositions(ReadOnlySpan<Vector2> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    /// <summary>The number of vertices <see cref="BuildStrip"/> writes: two per point, or none for fewer than two points.</summary>
    public int StripVertexCount => _count < 2 ? 0 : _count * 2;

    /// <summary>Builds the strip's vertices in world space into <paramref name="into"/> and returns how many it wrote.</summary>
    /// <remarks>
    /// <para>Each point gives two vertices, left then right of the direction of travel (seen with world y up), pushed
    /// out by half the width there along the mitre of its two segments. Read as a triangle strip (v0 v1 v2, v2 v1 v3,
    /// ...) every triangle winds counter-clockwise on a y-down screen, the winding the desktop renderer keeps.</para>
    /// <para>Writes nothing for fewer than two points or a line of zero length.</para>
    /// </remarks>
    public int BuildStrip(Span<LineVertex> into)
    {
        var n = _count;
        if (n < 2) return 0;
        if (into.Length < n * 2) throw new ArgumentException($"needs room for {n * 2} vertices", nameof(into));

        var toWorld = UseWorldSpace ? Matrix3x2.Identity : Transform.LocalToWorld;
        var total = 0f;
        for (var i = 1; i < n; i++) total += Vector2.Distance(World(i - 1), World(i));
        if (!(total > 0f)) return 0;

        var along = 0f;
        var previous = World(0);
        for (var i = 0; i < n; i++)
        {
            var p = i == 0 ? previous : World(i);
            if (i > 0) along += Vector2.Distance(previous, p);
            var t = along / total;
            var halfWidth = 0.5f * WidthMultiplier * MathF.Max(0f, _widthCurve.Evaluate(t));
            var offset = MiterOffset(i, toWorld) * halfWidth;
            var color = Color.LerpUnclamped(StartColor, EndColor, t);
            into[2 * i] = new LineVertex(p + offset, color);
            into[2 * i + 1] = new LineVertex(p - offset, color);
            previous = p;
        }
        return n * 2;

        Vector2 World(int i) => Vector2.Transform(_positions[i], toWorld);
    }

    // The offset of the left vertex at point i for a half-width of 1: the mitre of the incoming and outgoing segments,
    // skipping zero-length segments (the arrow's head base is a hair's breadth from the shaft's end).
    private Vector2 MiterOffset(int i, Matrix3x2 toWorld)
    {
        var p = Vector2.Transform(_positions[i], toWorld);
        var incoming = Vector2.Zero;
        for (var j = i - 1; j >= 0; j--)
        {
            var d = p - Vector2.Transform(_positions[j], toWorld);
            if (d.LengthSquared() > 0f) { incoming = Vector2.Normalize(d); break; }
        }
        var outgoing = Vector2.Zero;
        for (var j = i + 1; j < _count; j++)
        {
            var d = Vector2.Transform(_positions[j], toWorld) - p;
            if (d.LengthSquared() > 0f) { outgoing = Vector2.Normalize(d); break; }
        }
        if (incoming == Vector2.Zero) incoming = outgoing;
        if (outgoing == Vector2.Zero) outgoing = incoming;

        var n0 = new Vector2(-incoming.Y, incoming.X);
        var n1 = new Vector2(-outgoing.Y, outgoing.X);
        var sum = n0 + n1;
        if (sum.LengthSquared() < 1e-12f) return n1; // the line doubles back: no mitre exists
        var miter = Vector2.Normalize(sum);
        var cos = Vector2.Dot(miter, n1);
        var length = cos > 1f / MiterLimit ? 1f / cos : MiterLimit;
        return miter * length;
    }
}
