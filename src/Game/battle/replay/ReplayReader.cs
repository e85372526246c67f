using System.Buffers.Binary;

namespace Flagfall.Game;

/// <summary>Reads the numbers <see cref="ReplayBuffer"/> writes; running past the end, or a number too long for its
/// kind, is damage.</summary>
public ref struct ReplayReader(ReadOnlySpan<byte> bytes)
{
    private readonly ReadOnlySpan<byte> _bytes = bytes;
    private int _at;

    /// <summary>True once every byte has been read.</summary>
    public readonly bool AtEnd => _at == _bytes.Length;

    public byte Byte()
    {
        if (_at >= _bytes.Length) throw Damaged();
        return _bytes[_at++];
    }

    public uint Count()
    {
        uint value = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = Byte();
            if (shift == 28 && b > 0x0F) throw Damaged();
            value |= (uint)(b & 0x7F) << shift;
            if (b < 0x80) return value;
        }
        throw Damaged();
    }

    /// <summary>A count that must lie within 0 and <paramref name="max"/>; <paramref name="field"/> names it when not.</summary>
    public int CountUpTo(int max, string field)
    {
        var value = Count();
        if (value > (uint)max) throw new ReplayFormatException($"is damaged ({field} is out of range)");
        return (int)value;
    }

    public int Signed()
    {
        var z = Count();
        return (int)(z >> 1) ^ -(int)(z & 1);
    }

    public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public float Single() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public ReadOnlySpan<byte> Take(int length)
    {
        if (length < 0 || _bytes.Length - _at < length) throw Damaged();
        var span = _bytes.Slice(_at, length);
        _at += length;
        return span;
    }

    private static ReplayFormatException Damaged() => new("is damaged (it ends too soon)");
}
