/*
 * Checks the difficulty setting from the number kept in the store to its effect in play. The tests
 * boot a game on an in-memory store through Booted, so a stored difficulty has to be written
 * before that call, and a second game on the same store stands for a restart. EnemyTurns plays a
 * minute of one stage under a given difficulty and returns figures to compare between the three.
 * The game is reached through the static Managers, so one fixture is disposed before the next is
 * booted.
 */
using Flagfall.Engine;

namespace Flagfall.Game.Tests.Battle;

/// <summary>Relaxed, Normal and Hard: what the settings keep, what the stage screen says, and how often the enemy
/// comes in play.</summary>
public class DifficultyTests
{
    private static readonly CampSpec[] Camps = [new(-3, -4, 1), new(3, -4, 0), new(0, 0, 0), new(0, 4, 2)];

    /// <summary>
    /// Adds its two keys before the game is built on the store and leaves what the caller put
    /// there, such as a difficulty. The caller owns the fixture and disposes it.
    /// </summary>
    private static GameFixture Booted(MemoryKeyValueStore store)
    {
        store.SetInt("FirstPlay", 1);
        store.SetInt("Level", 1);
        var game = new GameFixture(store);
        game.Step(2);
        return game;
    }

    // The enemy's turns in the first minute of a stage whose waits run 5 to 9 s, and when the first came.
    private static (double First, int Turns) EnemyTurns(GameDifficulty difficulty)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(GameDifficulties.StoreKey, (int)difficulty);
        using var game = Booted(store);
        CommandFixture.RegisterStage(game.Runtime, 1, Camps, delayMin: 5, delayMax: 10);
        Managers.Game.StageStart(7);
        Assert.True(game.Runtime.StepUntil(() => Managers.Game.IsStageStart, 600));
        var started = game.Runtime.Time.GameTime;
        // NaN means no turn yet, so only the first frame that sees a turn sets the figure. If none
        // came within the minute it would stay NaN, and the checks on it would fail.
        var first = double.NaN;
        while (game.Runtime.Time.GameTime - started < 60)
        {
            game.Step();
            if (double.IsNaN(first) && Managers.EnemyCon.TurnsTaken > 0) first = game.Runtime.Time.GameTime - started;
        }
        return (first, Managers.EnemyCon.TurnsTaken);
    }

    [Fact]
    public void Hard_sends_the_enemy_sooner_and_more_often_than_Normal_and_Relaxed_later_and_less()
    {
        var relaxed = EnemyTurns(GameDifficulty.Relaxed);
        var normal = EnemyTurns(GameDifficulty.Normal);
        var hard = EnemyTurns(GameDifficulty.Hard);

        // Normal is the stage as it always played: the first turn after the stage's opening wait of 5 s.
        Assert.InRange(normal.First, 5 - 0.02, 5 + 0.02);
        // With Normal at 5 s, Hard has to come before about 4 s and Relaxed after about 6 s, far
        // beyond the error of one frame in the measured times.
        Assert.True(hard.First < normal.First - 1, $"Hard's first turn at {hard.First:F2} s, Normal's at {normal.First:F2} s");
        Assert.True(relaxed.First > normal.First + 1, $"Relaxed's first turn at {relaxed.First:F2} s");
        Assert.True(hard.Turns > normal.Turns && normal.Turns > relaxed.Turns, $"turns in a minute: Relaxed {relaxed.Turns}, Normal {normal.Turns}, Hard {hard.Turns}");
    }

    [Fact]
    public void The_difficulty_chosen_in_the_settings_is_kept_and_shown_on_the_stage_screen()
    {
        var store = new MemoryKeyValueStore();
        using (var game = Booted(store))
        {
            var popup = Managers.UI.ShowPopupUI<UI_SettingPopup>()!;
            game.Step();
            Assert.True(On(popup, GameDifficulty.Normal), "Normal is the difficulty until another is chosen");
            Util.FindChild<Button>(popup.SceneObject, "DifficultyHard", recursive: true)!.Press();
            // Hard is the last of the three, so the press has to light its mark and also put out
            // Normal's.
            Assert.Equal([false, false, true], GameDifficulties.All.Select(d => On(popup, d)));
        }

        // The first game is disposed by now, so the choice can reach this one only through the
        // store.
        using (var again = Booted(store))
        {
            Assert.Equal(GameDifficulty.Hard, Managers.Data.Difficulty);
            CommandFixture.RegisterStage(again.Runtime, 1, Camps);
            Managers.Game.StageStart();
            Assert.True(again.Runtime.StepUntil(() => Managers.Game.IsStageStart, 600));
            Assert.Equal("Hard", Managers.Game.UI_GameScene!.DifficultyShown);
            // Leaving takes some frames, so the label is read only once the stage object is gone.
            Managers.Game.GoToMain();
            Assert.True(again.Runtime.StepUntil(() => !Managers.Game.currentStageObj.Exists(), 600));
            Assert.Null(Managers.Game.UI_GameScene!.DifficultyShown);
        }
    }

    /// <summary>
    /// Both numbers lie just outside the three difficulties, one on each side, and have to fall
    /// back to Normal.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_stored_difficulty_that_names_none_plays_Normal(int stored)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(GameDifficulties.StoreKey, stored);
        using var game = Booted(store);
        Assert.Equal(GameDifficulty.Normal, Managers.Data.Difficulty);
    }

    /// <summary>
    /// Looks up the mark by name, for example "DifficultyHardOn". A missing mark throws instead of
    /// reading as off.
    /// </summary>
    private static bool On(UI_SettingPopup popup, GameDifficulty difficulty) =>
        Util.FindChild(popup.SceneObject, "Difficulty" + difficulty + "On", recursive: true)!.ActiveSelf;
}
