namespace Flagfall.Engine.Desktop.Tests;

/// <summary>The tests that open a window or an audio device: raylib has one of each per process, so they run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "window";
}
