/*
 * Runs each player-visible operation against a WriteRecordingStore and counts the writes it
 * causes. The one test method prepares the store and game for the named operation, takes a
 * baseline, performs the operation, and then compares snapshots. The baseline must come after all
 * preparation, since starting a stage or winning it may write too.
 */
using System.Globalization;
using Flagfall.Engine;
using Flagfall.Game.Tests.Ui;
using Flagfall.Publisher;
using static Flagfall.Game.Tests.Ui.ScreenKit;

namespace Flagfall.Game.Tests.Progression;

/// <summary>Each operation the player sees as one reaches the disk as one write holding all of it, so a crash in the
/// middle can never keep half (a win counted without its gold, gold paid without its upgrade).</summary>
public class OneWritePerOperationTests
{
    /// <summary>
    /// The texts also steer the test: it looks for "ticket", for the openings "the offline payout"
    /// and "the roulette", and for the ending "for a video". A renamed or new entry must keep to
    /// these patterns.
    /// </summary>
    public static TheoryData<string> Operations => new()
    {
        "a win", "a defeat", "an upgrade for gold", "an upgrade for a ticket", "an upgrade for a video",
        "the offline payout", "the offline payout tripled for a ticket", "the offline payout tripled for a video",
        "the new-island gift", "the roulette bonus for a ticket", "the roulette bonus for a video",
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void The_operation_reaches_the_disk_in_one_write_that_holds_all_of_it(string operation)
    {
        var store = new WriteRecordingStore();
        store.SetInt("Gold", 5000);
        // The ticket and video variants of the offline and roulette bonuses call the same handler;
        // the ticket count decides which path it takes.
        store.SetInt("Ticket", operation.Contains("ticket") ? 1 : 0);
        store.SetInt("FirstPlay", 1);
        // 45 minutes before the headless clock's noon, enough for a payout above the popup's
        // limit.
        if (operation.StartsWith("the offline payout"))
            store.SetString("LastTime", new DateTime(2026, 1, 1, 11, 15, 0).ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture));
        using var game = new GameFixture(store);
        FakeRewarded.Attach();
        game.Step(2);
        // These operations need a running stage, which the assertion below confirms after 1.7
        // seconds.
        if (operation is "a win" or "a defeat" || operation.StartsWith("the roulette"))
        {
            Managers.Game.StageStart();
            game.StepSeconds(1.7);
            Assert.True(Managers.Game.IsStageStart);
        }
        // The roulette bonus follows a victory, so the win is played before the baseline and its
        // own write is not counted.
        if (operation.StartsWith("the roulette"))
        {
            Managers.Game.StageVictory();
            game.Step(10);
        }
        var before = store.Snapshot();
        var writes = store.Writes.Count;

        switch (operation)
        {
            case "a win": Managers.Game.StageVictory(); break;
            case "a defeat": Managers.Game.StageOver(); break;
            case "an upgrade for gold": Managers.Game.SkillLevelUp(Define.SkillType.UnitCount); break;
            case "an upgrade for a ticket": Screen.OnClickSkillLevelUpButton_Ticket(Define.SkillType.Income); break;
            case "an upgrade for a video": Screen.OnClickSkillLevelUpButton_RV(Define.SkillType.SpawnSpeed); break;
            case "the offline payout": Press("OfflineRewardBtn"); break;
            case "the offline payout tripled for a ticket":
            case "the offline payout tripled for a video": Screen.OnClickOfflineRewardRV(); break;
            case "the new-island gift":
                var popup = Managers.UI.ShowPopupUI<UI_NewIslandPopup>()!;
                game.StepSeconds(0.35);
                // The baseline is taken again here so that nothing written while the popup opens
                // counts towards the gift.
                before = store.Snapshot();
                writes = store.Writes.Count;
                popup.GetReward();
                break;
            default: Screen.OnClickVictoryRV(); break;
        }
        // A video's reward reaches the game on the main thread in the frame after the ad service reports it.
        if (operation.EndsWith("for a video")) game.Step();

        var after = store.Snapshot();
        // Three conditions together: something changed, exactly one write was made, and that write
        // equals the final state, so no part is left unsaved.
        Assert.NotEqual(before, after);
        Assert.Equal(writes + 1, store.Writes.Count);
        Assert.Equal(after, store.Writes[^1]);
    }
}
