namespace Flagfall.Engine;

/// <summary>What the collider table knows of one slot's transform: whether it reports its moves, and what it reported
/// since the index last read it.</summary>
[Flags]
internal enum SlotFlags : byte
{
    /// <summary>A plain top-level transform: it reports every change, so the index never reads it per frame. Others
    /// (children, whose parents move them unreported, and rect transforms) are sampled at each frame's first query.</summary>
    Tracked = 1,
    /// <summary>The slot's shape is current but for the moves in the list.</summary>
    Known = 2,
    /// <summary>In the list of moved slots.</summary>
    Listed = 4,
    /// <summary>Must be sampled from its transform (its scale, rotation, parent or shape changed).</summary>
    Resample = 8,
    /// <summary>Has a non-zero offset, so a new position alone does not give its centre.</summary>
    Offset = 16,
    /// <summary>On the list of built slots sampled at every frame's first query.</summary>
    Sampled = 32,
    /// <summary>Joined after this frame's first query and sampled since by a query, with no change reported since: its
    /// shape is current, so the next query need not sample it again.</summary>
    Fresh = 64,
}
