namespace Flagfall.Game;

/// <summary>The world file (assets/world.json) as read, before it is checked: the islands in play order.</summary>
public sealed class WorldFile
{
    public List<WorldIslandFile?>? Islands { get; set; }
}
