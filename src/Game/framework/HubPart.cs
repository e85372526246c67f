namespace Flagfall.Game;

/// <summary>One part of the hub that a folder above the framework owns (a controller, the player data): kept in the
/// hub of each runtime, so it lives and dies with the hub, and read through <see cref="Managers"/>.</summary>
/// <remarks>Declare one static instance per part, next to the accessor that reads it.</remarks>
public sealed class HubPart<T> where T : class
{
    private readonly int _index = Managers.NewPartIndex();

    /// <summary>The part in this runtime's hub (creating the hub on first use); none before the hub's start-up made it.</summary>
    public T? Value => Managers.PartAt(_index) as T;

    /// <summary>Puts <paramref name="part"/> into <paramref name="hub"/>.</summary>
    public void Set(Managers hub, T part) => hub.SetPart(_index, part);
}
