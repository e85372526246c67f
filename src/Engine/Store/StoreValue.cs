namespace Flagfall.Engine;

/// <summary>The kind of value a store key holds.</summary>
internal enum StoreValueKind : byte { Int, Float, String }

/// <summary>One typed value of the key-value store, kept unboxed.</summary>
internal readonly struct StoreValue
{
    private StoreValue(StoreValueKind kind, int i, float f, string? s) { Kind = kind; Int = i; Float = f; String = s; }

    public StoreValueKind Kind { get; }
    public int Int { get; }
    public float Float { get; }
    public string? String { get; }

    public static StoreValue Of(int value) => new(StoreValueKind.Int, value, 0f, null);
    public static StoreValue Of(float value) => new(StoreValueKind.Float, 0, value, null);
    public static StoreValue Of(string value) => new(StoreValueKind.String, 0, 0f, value);

    /// <summary>True when both hold the same kind and the same value (floats compared bit for bit).</summary>
    public bool SameAs(StoreValue other) => Kind == other.Kind && Kind switch
    {
        StoreValueKind.Int => Int == other.Int,
        StoreValueKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
        _ => string.Equals(String, other.String, StringComparison.Ordinal),
    };

    public string KindName => Kind switch
    {
        StoreValueKind.Int => "an int",
        StoreValueKind.Float => "a float",
        _ => "a string",
    };
}
