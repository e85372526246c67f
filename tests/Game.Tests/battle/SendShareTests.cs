/*
 * Checks how large a part of a camp an order sends: a quarter, half, three quarters or all of it,
 * chosen by digit key or wheel. Each stage test sets the camps' counts, picks a share, drags from
 * camp to target through the fixture and then counts the units marching. Camps keep growing while
 * the game steps, so what remains in them is checked as a range or a lower bound. The share has to
 * be chosen and a step run before the release, since the order uses the share in force.
 */
using Flagfall.Engine;

namespace Flagfall.Game.Tests;

public class SendShareTests
{
    // Two player camps, a neutral camp between them and the enemy, and an enemy camp of team 2.
    private static readonly CampSpec[] Field =
    [
        new(-2, -4, 1), new(2, -4, 1),
        new(0, 0, 0),
        new(-2, 4, 2),
    ];

    // Units of team 1 on the field, read before the first of them can reach the target 4 units away.
    private static int SentAfterWaves(CommandFixture f, Camp target)
    {
        // Long enough for a camp of 12 to send out all its units, which leave over time and not in
        // one step.
        f.Game.StepSeconds(1.3);
        return f.Marching(1, target);
    }

    /// <summary>
    /// Keys 1, 2 and 3 stand for 25, 50 and 75 percent. Half of 7 is 3.5 and becomes 4, a quarter
    /// of 9 is 2.25 and becomes 2, and a quarter of 1 would round to 0 but is raised to 1.
    /// </summary>
    [Theory]
    // count, digit key, units sent: the share of the count rounded to the nearest unit, halves up, at least one.
    [InlineData(10, 2, 5)]
    [InlineData(7, 2, 4)]
    [InlineData(9, 1, 2)]
    [InlineData(10, 1, 3)]
    [InlineData(12, 3, 9)]
    [InlineData(1, 1, 1)]
    [InlineData(2, 1, 1)]
    public void A_digit_key_sends_that_share_of_the_camp(int count, int digit, int sent)
    {
        using var f = CommandFixture.Stage(Field);
        var (a, neutral) = (f.Camps[0], f.Camps[2]);
        a.UnitCount = count;
        // Counts on the digit keys having consecutive values: digit 3 gives Digit1 + 2.
        f.Runtime.Keyboard.Press(Key.Digit1 + (digit - 1));
        f.Game.Step();
        f.Press(a);
        f.MoveTo(neutral);
        f.Release(neutral);
        Assert.Equal(sent, SentAfterWaves(f, neutral));
        Assert.True(a.UnitCount >= count - sent, "the camp keeps what the order did not take");
    }

    [Fact]
    public void Half_of_each_selected_camp_leaves_and_the_rest_stays()
    {
        using var f = CommandFixture.Stage(Field);
        var (a, b, neutral) = (f.Camps[0], f.Camps[1], f.Camps[2]);
        a.UnitCount = 10;
        b.UnitCount = 7;
        f.Runtime.Keyboard.Press(Key.Digit2);
        f.Game.Step();
        Assert.Equal(50, f.Input.SendPercent);
        f.Press(a);
        // Passing over the second camp adds it to the selection, so one release orders both.
        f.MoveTo(b);
        f.MoveTo(neutral);
        f.Release(neutral);
        Assert.Equal(5 + 4, SentAfterWaves(f, neutral));
        // What they grew meanwhile stays too: at most one unit each in these 1.3 s.
        Assert.InRange(a.UnitCount, 5, 6);
        // 7 less the 4 sent leaves 3, plus at most one grown.
        Assert.InRange(b.UnitCount, 3, 4);
        // No camp may still be sending, or the counts above would be read too early.
        Assert.Equal(0, Managers.UnitCon.SendingCampCount);
    }

    [Fact]
    public void The_whole_camp_goes_by_default_and_at_the_fourth_key()
    {
        using var f = CommandFixture.Stage(Field);
        var (a, b, neutral) = (f.Camps[0], f.Camps[1], f.Camps[2]);
        Assert.Equal(100, f.Input.SendPercent);
        a.UnitCount = 12;
        f.Press(a);
        f.Release(neutral);
        // A lower bound, because a unit grown during the sending may leave as well.
        Assert.True(SentAfterWaves(f, neutral) >= 12);
        Assert.InRange(a.UnitCount, 0, 1);

        // The share is lowered first, so that the fourth key has to bring it back to 100 and the
        // default cannot pass for it.
        f.Runtime.Keyboard.Press(Key.Digit1);
        f.Game.Step();
        f.Runtime.Keyboard.Press(Key.Digit4);
        f.Game.Step();
        b.UnitCount = 12;
        f.Press(b);
        // The target is a camp of the player's own this time; the share applies there too.
        f.Release(a);
        f.Game.StepSeconds(1.3);
        Assert.True(f.Marching(1, a) >= 12);
        Assert.InRange(b.UnitCount, 0, 1);
    }

    [Fact]
    public void The_wheel_steps_the_share_between_a_quarter_and_the_whole_camp_and_the_pointer_shows_it()
    {
        using var f = CommandFixture.Stage(Field);
        var (a, neutral) = (f.Camps[0], f.Camps[2]);
        f.Press(a);
        f.MoveTo(neutral);
        var label = f.Input.PointerMarker!.SceneObject.GetComponentInChildren<WorldText>()!;
        Assert.Equal("100%", label.Content);

        // The second 25 is a notch below the lowest share, which must change nothing.
        int[] expected = [75, 50, 25, 25];
        foreach (var percent in expected)
        {
            f.Runtime.Pointer.FeedWheel(-1f);
            f.Game.Step();
            Assert.Equal(percent, f.Input.SendPercent);
            Assert.Equal(percent + "%", label.Content);
        }
        f.Runtime.Pointer.FeedWheel(1f);
        f.Game.Step();
        Assert.Equal("50%", label.Content);
        // From 50 the first two notches reach 75 and 100; the other two must stay there.
        for (var i = 0; i < 4; i++)
        {
            f.Runtime.Pointer.FeedWheel(1f);
            f.Game.Step();
        }
        Assert.Equal(100, f.Input.SendPercent);
        Assert.Equal("100%", label.Content);
        Assert.True(f.Input.SelectedCampCount == 1, "turning the wheel leaves the drag alone");
    }

    [Fact]
    public void An_attacked_enemy_camp_still_answers_with_everything()
    {
        using var f = CommandFixture.Stage(Field);
        var (a, enemy) = (f.Camps[0], f.Camps[3]);
        a.UnitCount = 10;
        enemy.UnitCount = 10;
        f.Runtime.Keyboard.Press(Key.Digit1);
        f.Game.Step();
        f.Press(a);
        f.MoveTo(enemy);
        f.Release(enemy);
        f.Game.StepSeconds(1.3);
        // A quarter of 10 is 2.5, so 3 leave. They are still on their way when the enemy's answer
        // is counted, so the player's share must not leak into that answer.
        Assert.Equal(3, f.Marching(1, enemy));
        Assert.True(f.Marching(2, a) >= 10, "the enemy answers with its whole camp");
        Assert.InRange(enemy.UnitCount, 0, 1);
    }

    [Fact]
    public void The_keys_and_the_wheel_do_nothing_in_the_lobby_but_count_while_the_stage_comes_in()
    {
        // The lobby game is disposed before the stage is built, as both are reached through the
        // same static Managers.
        using (var lobby = new GameFixture())
        {
            lobby.Step(3);
            lobby.Runtime.Keyboard.Press(Key.Digit1);
            lobby.Runtime.Pointer.FeedWheel(-1f);
            lobby.Step();
            Assert.Equal(100, Managers.CampCon.SendPercent);
        }

        // With start: false the stage is left still coming in, before orders can count on it
        // having started.
        using var f = CommandFixture.Stage(Field, start: false);
        Assert.True(Managers.Game.IsApproaching);
        f.Runtime.Keyboard.Press(Key.Digit1);
        f.Game.Step();
        Assert.Equal(25, f.Input.SendPercent);
    }
}
