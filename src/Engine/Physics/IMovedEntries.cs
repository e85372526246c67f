namespace Flagfall.Engine;

/// <summary>Where the collider table lands a built slot's new centre besides its shape: the index's entry, or nowhere.</summary>
/// <remarks>Implemented by structs, so the table's loops are compiled for each and call no interface.</remarks>
internal interface IMovedEntries
{
    /// <summary>The shape of built slot <paramref name="slot"/> now has its centre at (x, y).</summary>
    void Moved(int slot, float x, float y);
}
