/*
 * Checks that button texts stand out from what lies behind them, that upgrade cards describe their
 * effect, and that the cards and start button show the player's progress. The screen tests build a
 * GameFixture over an in-memory store, step two frames and then read live widgets, through
 * ScreenKit for the game screen; ScreenKit reaches that screen through Managers.Game, so the
 * fixture must exist first. The card wording is also tested directly on UpgradeEffect, with no
 * game running.
 */
using Flagfall.Engine;
using static Flagfall.Game.Tests.Ui.ScreenKit;

namespace Flagfall.Game.Tests.Ui;

public class ReadabilityTests
{
    /// <summary>The colour text sits on inside a button: the nearest image above it up to the button, tinted.</summary>
    private static Color Backdrop(Text text, Button button)
    {
        // The walk tests each object's image before the stop at the button, so the button's own
        // image still counts, while nothing above the button does.
        for (var t = text.Transform.Parent; t is not null; t = t.Parent)
        {
            var image = t.SceneObject.GetComponent<Image>();
            // An image at half alpha or less is passed over, and the search goes on to what shows
            // through it.
            if (image is not null && image.Color.A > 0.5f)
            {
                // The gold pill carries its colour in the sprite: its lightest part is the gold blended a quarter to white.
                if (image.Sprite?.Name == "ui_pill_gold") return Color.Lerp(Color.FromHex("#FFC93C"), Color.White, 0.25f);
                return image.Color;
            }
            if (ReferenceEquals(t.SceneObject, button.SceneObject)) break;
        }
        return Color.White;
    }

    [Fact]
    public void Text_on_every_button_of_every_screen_and_popup_reaches_four_and_a_half_to_one()
    {
        using var game = new GameFixture(Store(gold: 1000));
        game.Step(2);
        var roots = new List<SceneObject> { Screen.SceneObject };
        // The popups open one after another and none is closed, so all of them are still alive
        // when the loops below read their buttons.
        foreach (var open in new Func<UI_Popup?>[] { () => Managers.UI.ShowPopupUI<UI_SettingPopup>(), () => Managers.UI.ShowPopupUI<UI_QuitPopup>(), () => Managers.UI.ShowPopupUI<UI_NewIslandPopup>() })
            roots.Add(open()!.SceneObject);
        var checkedTexts = 0;
        foreach (var root in roots)
            foreach (var button in root.GetComponentsInChildren<Button>(includeInactive: true))
                foreach (var text in button.SceneObject.GetComponentsInChildren<Text>(includeInactive: true))
                {
                    if (text.Color.A < 0.9f || string.IsNullOrWhiteSpace(text.Content)) continue; // shadows and empty slots
                    var ratio = UiContrast.Ratio(text.Color, Backdrop(text, button));
                    Assert.True(ratio >= 4.5f, $"'{text.Content}' on {button.SceneObject.Name}: {ratio:0.00}:1");
                    checkedTexts++;
                }
        // Without this floor the test would pass with no text checked at all.
        Assert.True(checkedTexts > 20, $"only {checkedTexts} button texts found");
    }

    /// <summary>
    /// Unit count reads 10 plus the level, and income the level as a percentage. Spawn time loses
    /// 0.01 s a level from 1.00 s, so level 49 gives 0.51 s, and level 50 reaches the 0.50 s floor
    /// and names no next value.
    /// </summary>
    [Theory]
    [InlineData(Define.SkillType.UnitCount, 0, "10 » 11")]
    [InlineData(Define.SkillType.UnitCount, 7, "17 » 18")]
    [InlineData(Define.SkillType.SpawnSpeed, 0, "1.00s » 0.99s")]
    [InlineData(Define.SkillType.SpawnSpeed, 49, "0.51s » 0.50s")]
    [InlineData(Define.SkillType.SpawnSpeed, 50, "0.50s (fastest)")]
    [InlineData(Define.SkillType.Income, 3, "+3% » +4%")]
    public void An_upgrade_card_says_what_it_gives_now_and_at_the_next_level(Define.SkillType skill, int level, string line) =>
        Assert.Equal(line, UpgradeEffect.Describe(skill, level));

    [Fact]
    public void The_cards_and_the_start_button_follow_the_players_progress()
    {
        using var game = new GameFixture(Store(gold: 1000, more: [("TryLevel", 6), ("Level", 6)]));
        game.Step(2);
        // The stored level counts from zero: 6 reads as LEVEL 7.
        Assert.Equal("LEVEL 7", Text("StartLevelText"));
        Assert.Equal("10 » 11", Text("UnitCountEffectText"));
        Press("UnitCountBtn");
        Assert.Equal("11 » 12", Text("UnitCountEffectText"));
    }
}
