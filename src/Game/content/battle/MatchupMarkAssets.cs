using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Builds the "MatchupMark" prefab: the badge a camp shows during a drag when the selected types beat its type
/// or are beaten by it.</summary>
public static class MatchupMarkAssets
{
    public const string Name = "MatchupMark";

    /// <summary>Above camps and units, below the arrow.</summary>
    public const int SortingOrder = 890;

    public static Prefab Create() => new(Name, root =>
    {
        var sprite = root.AddComponent<SpriteRenderer>();
        sprite.Sprite = ForecastArt.Favourable;
        sprite.SortingOrder = SortingOrder;
        root.Transform.LocalScale = new System.Numerics.Vector2(0.8f, 0.8f);
    });

    /// <summary>The badge's picture for <paramref name="matchup"/>, or none for an even one.</summary>
    public static Sprite? SpriteOf(Matchup matchup) => matchup switch
    {
        Matchup.Favourable => ForecastArt.Favourable,
        Matchup.Unfavourable => ForecastArt.Unfavourable,
        _ => null,
    };

    /// <summary>The badge's tint: green and red, or in the colour-blind palette blue and orange; the chevrons' direction
    /// carries the meaning either way.</summary>
    public static Color TintOf(Matchup matchup, bool colorBlind) => matchup == Matchup.Favourable
        ? colorBlind ? Color.FromHex("#4DA3FF") : Color.FromHex("#5BD66A")
        : colorBlind ? Color.FromHex("#FF9F1C") : Color.FromHex("#F0524A");
}
