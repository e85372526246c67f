namespace Flagfall.Engine;

/// <summary>The batch of a store that keeps nothing on disk: there is nothing to hold back.</summary>
internal sealed class NoBatch : IDisposable
{
    public static readonly NoBatch Instance = new();

    public void Dispose() { }
}
