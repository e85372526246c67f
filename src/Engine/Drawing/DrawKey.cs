namespace Flagfall.Engine;

/// <summary>The sort key of one renderer in the draw order: sorting layer, then sorting order, then when it was enabled.</summary>
internal readonly struct DrawKey : IComparable<DrawKey>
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

    public int CompareTo(DrawKey other)
    {
        if (Layer != other.Layer) return Layer < other.Layer ? -1 : 1;
        if (Order != other.Order) return Order < other.Order ? -1 : 1;
        return Sequence.CompareTo(other.Sequence);
    }
}
