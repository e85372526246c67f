namespace Flagfall.Publisher.Vendors;

/// <summary>What the store hands back for one review flow, needed to launch it.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo(long id) { Id = id; }

    internal long Id { get; }
}
