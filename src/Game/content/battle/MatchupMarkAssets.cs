using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Builds the "MatchupMark" prefab: the badge a camp shows during a drag when the selected types beat its type
/// (an upward chevron) or are beaten by it (a downward one); the mark shows one of its two children.</summary>
public static class MatchupMarkAssets
{
    public const string Name = MatchupMarks.MarkAssetName;

    /// <summary>Above camps and units, below the arrow.</summary>
    public const int SortingOrder = 890;

    public static Prefab Create() => new(Name, root =>
    {
        root.Transform.LocalScale = new Vector2(0.8f, 0.8f);
        Badge(root, MatchupMarks.FavourableName, ForecastArt.Favourable);
        Badge(root, MatchupMarks.UnfavourableName, ForecastArt.Unfavourable);
    });

    private static void Badge(SceneObject root, string name, Sprite sprite)
    {
        var badge = new SceneObject(root.Runtime, name, root.Transform);
        var renderer = badge.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = SortingOrder;
        renderer.Enabled = false;
    }
}
