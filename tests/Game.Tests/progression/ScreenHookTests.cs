using Flagfall.Engine;

namespace Flagfall.Game.Tests.Progression;

/// <summary>Player data after the game screen is gone: the change is saved and nothing throws.</summary>
public class ScreenHookTests
{
    [Fact]
    public void Money_changes_after_the_game_screen_was_unloaded_save_and_refresh_nothing()
    {
        using var game = new GameFixture();
        var screen = Managers.Game.UI_GameScene!;
        game.Runtime.Scenes.Load(nameof(Define.Scene.Loading));
        Assert.False(screen.Exists());
        Assert.Null(Managers.Game.UI_GameScene);

        Managers.Data.AddGold(true, 300);
        Managers.Data.UseGold(120);
        Managers.Data.AddTicket(2);
        Assert.True(Managers.Data.UseTicket(1));
        Managers.Data.SaveSkillLevel_RV(Define.SkillType.Income, 1);
        Assert.Equal((180, 1), (game.Runtime.Store.GetInt("Gold"), game.Runtime.Store.GetInt("Ticket")));

        // Even a stale registration (a screen destroyed while still registered) is treated as no screen.
        Managers.Game.UI_GameScene = screen;
        Managers.Data.AddGold(false, 20);
        Assert.Equal(200, game.Runtime.Store.GetInt("Gold"));
    }

    [Fact]
    public void A_new_game_screen_takes_over_the_refreshes_after_a_scene_change()
    {
        using var game = new GameFixture();
        var old = Managers.Game.UI_GameScene!;
        game.Runtime.Scenes.Load(nameof(Define.Scene.Game));
        var fresh = Managers.Game.UI_GameScene!;
        Assert.NotSame(old, fresh);
        Managers.Data.UseGold(-42);
        Assert.Equal("42", Framework.HubTests.Text(fresh, "GoldText"));
    }
}
