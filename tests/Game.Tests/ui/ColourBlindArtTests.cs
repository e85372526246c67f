using Flagfall.Engine;
using static Flagfall.Game.Tests.Ui.ScreenKit;

namespace Flagfall.Game.Tests.Ui;

/// <summary>The team colours outside the battle follow the colour-blind switch: the world map's flag, the billboard's
/// poster of the teams and the soldiers marching on an ad card.</summary>
public class ColourBlindArtTests
{
    private static readonly (int R, int G, int B) UsualBlue = (1, 173, 227), ColourBlindBlue = (30, 110, 230);

    private static (int R, int G, int B) Pixel(Sprite sprite, int x, int y)
    {
        var c = sprite.Rasterize()!.GetPixel(x, y);
        return ((int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255));
    }

    private static (int R, int G, int B) Bytes(Color c) => ((int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255));

    [Fact]
    public void The_world_maps_flag_turns_to_the_palette_chosen_and_back()
    {
        using var game = new GameFixture(Store(more: ("Level", 2)));
        game.Step(3);
        var flag = Managers.Game.UI_GameScene!.Runtime.FindObjectsOfType<WorldMapMarker>().Single().GetComponent<SpriteRenderer>()!;
        // A point inside the pennant, away from its edges.
        Assert.Equal(UsualBlue, Pixel(flag.Sprite!, 34, 22));

        var settings = Managers.UI.ShowPopupUI<UI_SettingPopup>()!;
        settings.OnClickColorBlindButton();
        game.Step();
        Assert.Equal(ColourBlindBlue, Pixel(flag.Sprite!, 34, 22));
        settings.OnClickColorBlindButton();
        game.Step();
        Assert.Equal(UsualBlue, Pixel(flag.Sprite!, 34, 22));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_ad_art_shows_the_players_blue_of_the_palette_chosen(bool colourBlind)
    {
        using var game = new GameFixture(Store(more: ("ColorBlindPalette", colourBlind ? 1 : 0)));
        game.Step(2);
        var blue = colourBlind ? ColourBlindBlue : UsualBlue;
        // The teams' poster: the first disc is the player's.
        Assert.Equal(blue, Pixel(AdArt.PosterFor(2, colourBlind), 30, 38));
        var card = AdAssets.Card(game.Runtime, rewarded: false, AdCreatives.All(game.Runtime)[0]);
        var marcher = Util.FindChild(card.SceneObject, "Marcher0", recursive: true)!.GetComponent<Image>()!;
        Assert.Equal(blue, Bytes(marcher.Color));
    }
}
