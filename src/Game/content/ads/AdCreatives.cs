using System.Numerics;
using Flagfall.Engine;
using Flagfall.Publisher;

namespace Flagfall.Game;

/// <summary>The house ads the game's ad spaces show: the islands of the world map (their own pictures), the counters
/// lesson and the upgrades, and between them the other games of the cross-promotion list (their preview clips), taken
/// in turn so consecutive ads differ.</summary>
/// <remarks>Island names and stage counts come from the world file; the pictures are the world map's own sprites, found
/// in the scene by name (none while the map is not loaded: that creative then shows the flag emblem). The promoted games
/// are those the cross-promotion button would show: not this game, with a web store link and a clip.</remarks>
internal static class AdCreatives
{
    private static readonly RuntimeSlot<State> _state = new(() => new State());

    private static readonly Color[] _islandAccents = [Art.Green, Art.GoldDark, Art.Blue];
    private static readonly Color[] _promoAccents = [Art.Purple, Art.Red, Art.Blue];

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

        state.Promoted ??= Promoted(runtime);
        if (state.Promoted.Count == 0) return list;
        // Ours and theirs in turn, ours first; the longer list's rest at the end.
        var mixed = new List<AdCreative>(list.Count + state.Promoted.Count);
        for (var i = 0; i < Math.Max(list.Count, state.Promoted.Count); i++)
        {
            if (i < list.Count) mixed.Add(list[i]);
            if (i < state.Promoted.Count) mixed.Add(state.Promoted[i]);
        }
        return mixed;
    }

    /// <summary>A creative per game of the cross-promotion list that may be shown, in the list's order.</summary>
    private static IReadOnlyList<AdCreative> Promoted(Runtime runtime)
    {
        var entries = CPVideoList.Load(runtime)?.list;
        if (entries is null) return [];
        var self = runtime.Services.App.Identifier;
        var creatives = new List<AdCreative>();
        foreach (var entry in entries)
        {
            if (entry.videoClip is null || entry.bundleID == self || !UrlRules.IsWebAddress(entry.androidUrl)) continue;
            var name = entry.name.Trim();
            if (name.Length == 0) continue;
            creatives.Add(new AdCreative(name.ToUpperInvariant(), "Free to play: find it on the store", [],
                _promoAccents[creatives.Count % _promoAccents.Length], Clip: entry.videoClip, Name: name, StoreUrl: entry.androidUrl));
        }
        return creatives;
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
        public IReadOnlyList<AdCreative>? Promoted;
    }
}
