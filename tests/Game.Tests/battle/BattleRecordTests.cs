/*
 * Checks the counters, flashes, tags and strength samples that a running stage keeps, by playing
 * small hand-placed battles through the booted game. Every test describes its camps, starts the
 * stage with Begin, forces a situation by setting counts or sending units, steps frames and then
 * reads the record. The fixture has to outlive the reads, because the record is reached through
 * the game's managers rather than held by the test.
 */
using Flagfall.Engine;
using Flagfall.Game.Tests.Framework;

namespace Flagfall.Game.Tests.Battle;

/// <summary>The battle's record kept by a stage played through the game: the numbers a player reads after it, and the
/// cues of a fallen camp and a full one.</summary>
public class BattleRecordTests
{
    private const Define.UnitType Sword = Define.UnitType.Sword;
    private const Define.UnitType Spear = Define.UnitType.Spear;
    private const Define.UnitType Bow = Define.UnitType.Bow;

    /// <summary>
    /// Looked up anew at each use, so it follows the game that the current test has booted.
    /// </summary>
    private static BattleStats Stats => Managers.Game.Stats;

    [Fact]
    public void Ten_sent_at_a_camp_of_four_count_as_ten_sent_five_lost_four_defeated_and_one_camp_taken()
    {
        using var battle = new BattleFixture()
            .Camp("Home", 0, 0, 1, Sword).Camp("Grey", 2.5f, 0, 0, Sword).Camp("Red", 0, 8, 2, Sword).Begin();
        var home = battle["Home"];
        var grey = battle["Grey"];
        battle.SetCount(grey, 4);
        // The neutral camp grows its next unit 2.1 s from now, long after the last of the ten has arrived.
        grey.StartIncreaseUnitCount();
        Managers.UnitCon.SpawnUnits(home, grey, Sword, 1, 10);
        // Units leave in waves, so an empty field alone could be the gap between two of them; the
        // order must also have finished sending.
        Assert.True(battle.Runtime.StepUntil(() => !battle.Field.Any(u => u.TeamIndex == 1) && !battle.Units.IsSending(home), 300));

        // Four fall on the garrison and take four with them, the fifth takes the camp, five more reinforce it.
        Assert.Equal(1, grey.TeamIndex);
        // The unit that takes the camp is used up too, which makes five lost against four
        // defeated.
        Assert.Equal((10, 5, 4, 1, 0), (Stats.UnitsSent, Stats.UnitsLost, Stats.UnitsDefeated, Stats.CampsCaptured, Stats.CampsLost));
    }

    [Fact]
    public void A_spear_that_meets_a_bow_is_lost_to_the_bow_on_the_way_to_the_camp_it_marched_to()
    {
        using var battle = new BattleFixture().Camp("L", -7, 0, 1, Spear, 60).Camp("R", 7, 0, 2, Bow, 60).Begin();
        var l = battle["L"];
        var r = battle["R"];
        // One unit on each side limits the battle to a single meeting on the open ground between
        // the camps.
        battle.SetCount(l, 1);
        battle.SetCount(r, 1);
        l.SpawnUnits(r);
        r.SpawnUnits(l);
        Assert.True(battle.Runtime.StepUntil(() => !battle.Field.Any(u => u.TeamIndex == 1), 600), "the spear never fell");

        Assert.Equal((1, 1, 0), (Stats.UnitsSent, Stats.UnitsLost, Stats.UnitsDefeated));
        // The loss is booked under the camp the spear was marching to, not the one it left.
        Assert.Equal(1, Stats.FightLosses(r.StatsSlot, Spear, Bow));
        Assert.Equal(0, Stats.FightLosses(l.StatsSlot, Spear, Bow));
    }

    [Fact]
    public void A_camp_of_ours_that_falls_flashes_and_sounds_and_counts_as_lost()
    {
        _ = SoundBank.All;
        // Each side has a spare camp, so both still hold one after Red is taken and Home falls.
        using var battle = new BattleFixture().Camp("Home", 0, 0, 1).Camp("Far", 6, 0, 1).Camp("Red", 0, 6, 2).Camp("Red2", 6, 6, 2).Begin();
        var audio = new RecordingAudio(battle.Runtime);
        // Replaced only after Begin, so sounds of the stage's start are not among the recorded
        // shots.
        AudioSystem.Of(battle.Runtime).Backend = audio;
        Managers.Data.UseSound = true;
        battle.Step(2);
        var home = battle["Home"];
        var red = battle["Red"];
        Assert.False(home.IsFallFlashing);

        // Our units taking a camp flash nothing.
        battle.SetCount(red, 0);
        battle.Enter(red, 1);
        Assert.False(red.IsFallFlashing);

        battle.SetCount(home, 0);
        battle.Enter(home, 2);
        battle.Step();
        Assert.True(home.IsFallFlashing);
        Assert.True(home.FallFlash!.SceneObject.ActiveInHierarchy);
        Assert.Contains(audio.Shots, s => s.Clip.Name == SoundDirector.ClipName(SoundEffect.CaptureLost));
        Assert.Equal((1, 1), (Stats.CampsCaptured, Stats.CampsLost));

        battle.StepSeconds(Camp.FallFlashSeconds * Camp.FallFlashes + 0.2);
        Assert.False(home.IsFallFlashing);
        Assert.False(home.FallFlash!.SceneObject.ActiveInHierarchy);
        // It flashes again the next time it falls.
        battle.SetCount(home, 0);
        // Home must belong to team 1 again before it can fall a second time; the counts are zeroed
        // so that one arrival is enough each way.
        battle.Enter(home, 1);
        battle.SetCount(home, 0);
        battle.Enter(home, 2);
        battle.Step();
        Assert.True(home.FallFlash!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_camp_at_capacity_wears_its_tag_until_it_sends_and_neutral_camps_wear_none()
    {
        using var battle = new BattleFixture().Camp("Home", 0, 0, 1, Sword, 12).Camp("Grey", 3, 0, 0).Camp("Red", 0, 6, 2).Begin();
        var home = battle["Home"];
        var grey = battle["Grey"];
        var tag = home.Transform.Find("FullTag")!.SceneObject;
        Assert.False(tag.ActiveSelf);
        Assert.True(battle.Runtime.StepUntil(() => home.UnitCount >= home.Capacity, 60 * 10));
        battle.StepSeconds(3);
        Assert.Equal(home.Capacity, home.UnitCount);
        Assert.True(home.IsFullShown && tag.ActiveSelf);

        home.SpawnUnits(battle["Red"], 50);
        battle.Step();
        Assert.False(home.IsFullShown || tag.ActiveSelf);
        // Grey is full as well, so its missing tag comes from being neutral and not from lacking
        // units.
        Assert.Equal(grey.Capacity, grey.UnitCount);
        Assert.False(grey.IsFullShown);
    }

    [Fact]
    public void The_record_samples_every_sides_strength_from_the_start_and_closes_with_the_stage()
    {
        using var battle = new BattleFixture().Camp("Home", 0, 0, 1).Camp("Red", 0, 6, 2).Begin();
        Assert.True(Stats.IsRecording);
        battle.StepSeconds(5);
        // One sample each half second from 0 to 5 s makes 11, with one either way allowed for
        // frame rounding.
        Assert.InRange(Stats.SampleCount, 10, 12);
        // The last sample is at most half a second old: a camp grows at most one unit since.
        Assert.InRange(battle.Tally(1) - Stats.Strength(1, Stats.SampleCount - 1), 0, 1);
        Assert.InRange(battle.Tally(2) - Stats.Strength(2, Stats.SampleCount - 1), 0, 1);

        Managers.Game.StageOver();
        // Counted after the stage closed, so the last check covers only the three seconds that
        // follow.
        var samples = Stats.SampleCount;
        Assert.False(Stats.IsRecording);
        Assert.InRange(Stats.Duration, 5.0, 5.05);
        battle.StepSeconds(3);
        Assert.Equal(samples, Stats.SampleCount);
    }
}
