using System.Collections;

namespace Flagfall.Game;

/// <summary>The units on the field, in the order they are moved and searched: a read-only view of the records of a
/// <see cref="UnitController"/>, allocation-free to index.</summary>
public sealed class FieldUnits : IReadOnlyList<Unit>
{
    private readonly UnitController _owner;

    internal FieldUnits(UnitController owner) => _owner = owner;

    public int Count => _owner.RecordCount;

    public Unit this[int index] => (uint)index < (uint)_owner.RecordCount
        ? _owner.UnitAt(index)
        : throw new ArgumentOutOfRangeException(nameof(index));

    public IEnumerator<Unit> GetEnumerator()
    {
        for (var i = 0; i < _owner.RecordCount; i++) yield return _owner.UnitAt(i);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
