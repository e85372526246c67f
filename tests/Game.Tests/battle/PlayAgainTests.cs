using Flagfall.Engine;

namespace Flagfall.Game.Tests.Battle;

/// <summary>A cleared area pressed on the island plays its stage again, without touching progress or prices.</summary>
public class PlayAgainTests
{
    private static GameFixture Lobby(int level, int gold = 0)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("FirstPlay", 1);
        store.SetInt("Level", level);
        store.SetInt("TryLevel", level);
        store.SetInt("Gold", gold);
        // The lowest reward of every range: a win pays a third of the three prices, a defeat a sixth.
        var game = new GameFixture(store, random: new GameFixture.LowestRng());
        game.Step(2);
        return game;
    }

    // Presses and releases the pointer on the centre of area <index> of the shown island.
    private static void Click(GameFixture game, int index)
    {
        var area = Managers.Game.Background!.CurrentMap!.areas![index];
        var at = Camera.MainOf(game.Runtime)!.WorldToScreen(area.Transform.Position);
        game.Runtime.Pointer.Press(at);
        game.Step();
        game.Runtime.Pointer.Release(at);
        game.Step();
    }

    private static void PlayToEnd(GameFixture game)
    {
        var runtime = game.Runtime;
        var events = EventSystem.Of(runtime)!;
        events.Enabled = false;
        Assert.True(runtime.StepUntil(() => Managers.Game.IsStageStart, 600));
        var bot = new StrongBot();
        bot.Begin(runtime);
        for (var i = 0; i < 60 * 600 && Managers.Game.IsStageStart; i++)
        {
            bot.Tick(runtime);
            runtime.Step();
        }
        events.Enabled = true;
    }

    [Fact]
    public void A_cleared_stage_won_again_leaves_progress_and_prices_as_they_were_and_pays_the_defeat_amount()
    {
        using var game = Lobby(level: 4, gold: 7);
        var data = Managers.Data;
        Click(game, 1);
        Assert.True(Managers.Game.PlayingAgain);
        Assert.Equal(1, Managers.Game.Level);
        Assert.Equal("Stage1", Managers.Game.StageAssetName);

        PlayToEnd(game);

        Assert.True(game.Runtime.Find("WinImage")!.ActiveInHierarchy, "no win panel");
        // Prices of 100, 100 and 100: a win would pay 100, a defeat pays 50.
        Assert.Equal(7 + 50, data.Gold);
        Assert.Equal(4, data.Level);
        Assert.Equal(4, data.TryLevel);
        Assert.All(Enum.GetValues<Define.SkillType>(), s => Assert.Equal(100, data.GetSkillUpPrice(s)));
        // Its recording plays back the same: it grew at its own level, not at the one the player has reached.
        Assert.True(ReplayDriver.PlayHeadless(Managers.Game.Recorder.Last!).Matches);
        game.Runtime.MakeCurrent();
        // The win panel of a stage won again offers no roulette: its reward is fixed.
        Assert.False(Util.FindChild(game.Runtime.Find("WinImage")!, "RulletBar", recursive: true)!.ActiveSelf);

        Managers.Game.UI_GameScene!.OnClickNextStageButton();
        Assert.True(game.Runtime.StepUntil(() => !Managers.Game.currentStageObj.Exists(), 600));
        Assert.Equal(4, Managers.Game.Level);
        Assert.False(Managers.Game.PlayingAgain);
        Assert.Equal(4, data.Level);
    }

    [Theory]
    [InlineData(4)]  // the stage to play next is not cleared yet
    [InlineData(7)]  // nor are the ones after it
    public void An_area_not_yet_cleared_does_not_start_a_stage(int index)
    {
        using var game = Lobby(level: 4);
        Click(game, index);
        Assert.False(Managers.Game.currentStageObj.Exists());
        Assert.False(Managers.Game.PlayingAgain);
    }

    [Fact]
    public void Retrying_a_stage_played_again_plays_that_stage_again_and_then_the_lobby_offers_the_next_one()
    {
        using var game = Lobby(level: 6);
        Click(game, 2);
        Assert.True(game.Runtime.StepUntil(() => Managers.Game.IsStageStart, 600));
        Managers.Game.UI_GameScene!.RetryStage();
        Assert.True(game.Runtime.StepUntil(() => Managers.Game.IsStageStart, 1200), "the retry never started");
        Assert.True(Managers.Game.PlayingAgain);
        Assert.Equal(2, Managers.Game.Level);

        Managers.Game.GoToMain();
        Assert.True(game.Runtime.StepUntil(() => !Managers.Game.currentStageObj.Exists(), 600));
        Managers.Game.UI_GameScene!.OnClickStartStageButton();
        Assert.True(game.Runtime.StepUntil(() => Managers.Game.IsStageStart, 600));
        Assert.False(Managers.Game.PlayingAgain);
        Assert.Equal(6, Managers.Game.Level);
    }
}
