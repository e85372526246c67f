namespace Flagfall.Engine;

/// <summary>The sort key of one renderer in the draw order: sorting layer, then sorting order, then when it was enabled.</summary>
internal readonly struct DrawKey : IComparable<DrawKey>, IEquatable<DrawKey>
{
    public readonly int Layer;
    public readonly int Order;
    public readonly long Sequence;

    public DrawKey(int layer, int order, long sequence)
    {
        Layer = layer;
        Order = order;
        Sequence = sequence;
    }

    public bool Equals(DrawKey other) => Layer == other.Layer && Order == other.Order && Sequence == other.Sequence;

    public override bool Equals(object? obj) => obj is DrawKey other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Layer, Order, Sequence);

    public int CompareTo(DrawKey other)
    {
        if (Layer != other.Layer) return Layer < other.Layer ? -1 : 1;
        if (Order != other.Order) return Order < other.Order ? -1 : 1;
        return Sequence.CompareTo(other.Sequence);
    }
}
