using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The house ads the game's ad spaces show: the islands of the world map (their own pictures), the counters
/// lesson and the upgrades, taken in turn so consecutive ads differ.</summary>
/// <remarks>Island names and stage counts come from the world file; the pictures are the world map's own sprites, found
/// in the scene by name (none while the map is not loaded: that creative then shows the flag emblem).</remarks>
internal static class AdCreatives
{
    private static readonly RuntimeSlot<State> _state = new(() => new State());

    private static readonly Color[] _islandAccents = [Art.Green, Art.GoldDark, Art.Blue];

    /// <summary>The next creative in turn.</summary>
    public static AdCreative Next(Runtime runtime)
    {
        var all = All(runtime);
        var state = _state.Get(runtime);
        var creative = all[state.Turn % all.Count];
        state.Turn++;
        return creative;
    }

    /// <summary>Every creative, islands first, as the current scene can show them.</summary>
    public static IReadOnlyList<AdCreative> All(Runtime runtime)
    {
        var state = _state.Get(runtime);
        if (state.Islands is null)
            state.Islands = WorldContent.TryLoad(Assets.Of(runtime), out var islands, out _) ? islands! : [];
        var list = new List<AdCreative>();
        for (var i = 0; i < state.Islands.Count; i++)
        {
            var island = state.Islands[i];
            list.Add(new AdCreative(island.Name.ToUpperInvariant(), island.Areas.Count + " stages to conquer", IslandPicture(runtime, i),
                _islandAccents[i % _islandAccents.Length]));
        }
        list.Add(new AdCreative("KNOW YOUR COUNTERS", "Send the army that beats theirs", [], Art.Red, Lesson: true));
        list.Add(new AdCreative("BUILD A BIGGER ARMY", "Upgrades make every camp stronger", [(Art.Flag, Vector2.Zero)], Art.Purple));
        return list;
    }

    // The world map names its islands "Island0", "Island1" …; their children are the beach, the coast and the areas
    // in their own colours (an area's grey overlay is its child, left out), each placed in the island's units.
    private static IReadOnlyList<(Sprite, Vector2)> IslandPicture(Runtime runtime, int index)
    {
        var map = runtime.Find(WorldMapAssets.Name);
        var island = map.Exists() ? Util.FindChild(map!, "Island" + index, recursive: false) : null;
        if (island is null) return [(Art.Island, Vector2.Zero)];
        var layers = new List<(Sprite, Vector2)>();
        foreach (var child in island.Transform.Children)
            if (child.SceneObject.GetComponent<SpriteRenderer>()?.Sprite is { } sprite) layers.Add((sprite, child.LocalPosition));
        return layers.Count > 0 ? layers : [(Art.Island, Vector2.Zero)];
    }

    private sealed class State
    {
        public int Turn;
        public IReadOnlyList<IslandDefinition>? Islands;
    }
}
