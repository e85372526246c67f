/*
 * Covers the ending panel after a stage: the defeat and victory layouts, the flying coins and
 * tickets, and the roulette whose arrow sets the bonus multiplier. Most tests open the panel by
 * hand, adding the reward and calling ShowEndingUI, then step frames and compare the arrow, the
 * texts and the balance. One test plays a stage to a real victory instead. The fixture's managers
 * are reached statically, so a game has to be created before any widget or balance is read.
 */
using System.Numerics;
using Flagfall.Engine;
using static Flagfall.Game.Tests.Ui.ScreenKit;

namespace Flagfall.Game.Tests.Ui;

public class StageEndTests
{
    /// <summary>
    /// Looks the arrow up at each read, 0 being the centre of the bar; a test that checks for
    /// standstill must keep an earlier value to compare with.
    /// </summary>
    private static float ArrowX => Node("RulletArrow").GetRectTransform().AnchoredPosition.X;

    /// <summary>
    /// Opens the victory panel without stepping a frame, so the arrow is still at the centre on
    /// return. The reward is added first because the panel's texts show it, and it is already part
    /// of the balance when a bonus comes on top. The caller disposes of the game.
    /// </summary>
    private static GameFixture Won(int reward, int tickets = 0)
    {
        var game = new GameFixture(Store(tickets: tickets));
        Managers.Data.AddGold(true, reward);
        Screen.ShowEndingUI(true);
        return game;
    }

    [Fact]
    public void A_defeat_shows_the_reward_and_the_way_back_without_coins_or_roulette()
    {
        using var game = new GameFixture();
        Managers.Data.AddGold(false, 60);
        Screen.ShowEndingUI(false);
        // After 40 frames a victory burst would still be in the air (all coins are out at frame
        // 30, some still at 60), so a count of zero here means none were launched.
        game.Step(40);
        Assert.Equal("x 60", Text("LoseGoldText"));
        Assert.True(Shown("EndingBG") && Shown("LoseImage") && Shown("NextStageButton"));
        Assert.False(Shown("WinImage") || Shown("VictoryRVButton") || Shown("NoThanksButton"));
        Assert.Equal(0, Count(game.Runtime, UI_GameScene.GoldEffectName));
        Assert.False(Screen.IsMoveRulletArrow);
    }

    [Fact]
    public void A_victory_flies_thirty_coins_to_the_gold_icon_and_starts_the_roulette_at_four_times()
    {
        using var game = Won(120);
        // Read before any frame runs, so ShowEndingUI itself must fill the texts: 120 × 4 = 480
        // with the arrow at the centre.
        Assert.Equal("x 120", Text("WinGoldText"));
        Assert.Equal("480G", Text("RVGoldText"));
        Assert.True(Shown("WinImage") && Shown("NoThanksButton") && Shown("VictoryRVButton") && Shown("GoldTextBG") && Shown("TicketTextBG"));
        Assert.False(Shown("CotinueButton") || Shown("LoseImage") || Shown("NextStageButton"));
        // With no ticket in the store the bonus button shows its video face; the ticket test below
        // holds two and sees the other.
        Assert.True(Shown("VictoryRV") && !Shown("VictoryTicket"));

        var target = Node("GoldImage").Transform.Position;
        game.Step(30);
        Assert.Equal(UI_GameScene.EffectCount, Count(game.Runtime, UI_GameScene.GoldEffectName));
        foreach (var coin in Screen.Transform.Children.Where(c => c.Name == UI_GameScene.GoldEffectName))
            Assert.Equal(Vector2.One, coin.LocalScale);
        game.Step(30);
        // One second in, the burst is partly landed: some coins are gone and some still fly, so
        // they do not all arrive in the same frame.
        Assert.InRange(Count(game.Runtime, UI_GameScene.GoldEffectName), 1, UI_GameScene.EffectCount - 1);
        game.StepSeconds(1);
        Assert.Equal(0, Count(game.Runtime, UI_GameScene.GoldEffectName));
        // Pooled: a second burst reuses the coins, which start again around the centre.
        Screen.GetGoldEffect();
        game.Step(2);
        var again = Screen.Transform.Children.First(c => c.Name == UI_GameScene.GoldEffectName && c.SceneObject.ActiveSelf);
        // A coin left where it last landed would sit exactly on the icon, so a different position
        // shows the reuse moved it.
        Assert.NotEqual(target, again.Position);
    }

    [Fact]
    public void The_arrow_sweeps_at_800_a_second_between_330_and_minus_330_and_the_text_follows_its_zone()
    {
        using var game = Won(100);
        var xs = new List<float>();
        var texts = new List<string?>();
        // Four seconds of frames: about 25 to the first edge and about 50 for each crossing after
        // it, which gives some five edge hits.
        for (var i = 0; i < 240; i++)
        {
            game.Step();
            xs.Add(ArrowX);
            texts.Add(Text("RVGoldText"));
        }

        // Exact equality holds only if the arrow is clamped onto the edge; at 13.33 a frame it
        // would otherwise overshoot, as 25 steps make 333.3.
        Assert.Equal(330f, xs.Max());
        Assert.Equal(-330f, xs.Min());
        // Away from the edges the arrow moves 800 × 1/60 = 13.33 units a frame.
        var steps = xs.Zip(xs.Skip(1), (a, b) => (a, b)).Where(p => MathF.Abs(p.a) < 330f && MathF.Abs(p.b) < 330f && p.a != p.b)
            .Select(p => MathF.Abs(p.b - p.a)).ToList();
        // Pairs that touch an edge are left out because the clamp shortens their step. The count
        // keeps the check below from passing on an empty list.
        Assert.True(steps.Count > 100);
        Assert.All(steps, d => Assert.Equal(13.333f, d, 0.01f));
        // Edge to edge, 660 units, takes 0.825 s: 49 or 50 frames.
        var edges = xs.Select((x, i) => (x, i)).Where(p => MathF.Abs(p.x) == 330f).Select(p => p.i).ToList();
        // Three edge hits make two crossings, one in each direction.
        Assert.True(edges.Count >= 3);
        Assert.All(edges.Zip(edges.Skip(1), (a, b) => b - a), frames => Assert.InRange(frames, 49, 50));

        // The bonus of a 100 gold win under the arrow: ×4 to 53 from the centre, ×3 to 149, ×2 to 259, ×1.5 beyond.
        for (var i = 0; i < xs.Count; i++)
        {
            // Arrow and text were read after the same frame, so the text must already follow that
            // frame's move. Each limit belongs to the inner band: four steps from the centre make
            // 53.33, just past 53, and must read 300G.
            var a = MathF.Abs(xs[i]);
            var expected = a <= 53f ? "400G" : a <= 149f ? "300G" : a <= 259f ? "200G" : "150G";
            Assert.True(expected == texts[i], $"frame {i}: arrow at {xs[i]} shows {texts[i]}, not {expected}");
        }
        Assert.Contains("400G", texts);
        Assert.Contains("150G", texts);
        Assert.True(Screen.IsMoveRulletArrow);
    }

    /// <summary>
    /// The second argument is the multiplier held so far, here 2, and it comes back only when the
    /// distance lies past the last band, as at 345. The distance is passed without a sign.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f)]
    [InlineData(53f, 4f)]
    [InlineData(53.5f, 3f)]
    [InlineData(149f, 3f)]
    [InlineData(150f, 2f)]
    [InlineData(259f, 2f)]
    [InlineData(260f, 1.5f)]
    [InlineData(340f, 1.5f)]
    [InlineData(345f, 2f)] // past the bar: the previous zone's value stays
    public void The_zones_are_symmetric_bands_around_the_centre(float a, float multiplier) =>
        Assert.Equal(multiplier, UI_GameScene.RulletMultiplier(a, 2f));

    [Fact]
    public void A_ticket_freezes_the_arrow_and_pays_the_multiplier_under_it_with_the_event()
    {
        using var game = Won(120, tickets: 2);
        var rv = RvRecorder.Build();
        Assert.True(Shown("VictoryTicket") && !Shown("VictoryRV"));
        // Run until the arrow is in the ×3 band on the way out.
        for (var i = 0; i < 200 && !(ArrowX > 60 && ArrowX < 140); i++) game.Step();
        var shown = Text("RVGoldText");
        Assert.Equal("360G", shown);
        Press("VictoryRVButton");
        // Checked with no frame in between: the press itself spends one of the two tickets and
        // adds 120 × 3 to the 120 already won.
        Assert.Equal((1, 120 + 360), (Managers.Data.Ticket, Managers.Data.Gold));
        Assert.Equal(["Victory Reward"], rv.Types);
        Assert.False(Shown("NoThanksButton") || Shown("VictoryRVButton"));
        Assert.True(Shown("CotinueButton"));

        var frozen = ArrowX;
        game.Step(30);
        Assert.Equal((frozen, shown, 3f), (ArrowX, Text("RVGoldText"), Screen.MulValue));
        // The balance was 480 at the press; the label gets three seconds to show it.
        game.StepSeconds(3);
        Assert.Equal("480", Text("GoldText"));
    }

    [Fact]
    public void Without_the_video_reward_no_bonus_is_paid_and_the_choices_stay()
    {
        using var game = Won(100);
        var rv = RvRecorder.Build();
        // This window lies in the outer ×1.5 band on the far side, which the arrow reaches only
        // after touching +330 and coming back, about 70 frames in.
        for (var i = 0; i < 200 && !(ArrowX < -270 && ArrowX > -320); i++) game.Step();
        Press("VictoryRVButton");
        // The press stops the arrow even though no reward follows, which fixes the multiplier for
        // a later try.
        Assert.False(Screen.IsMoveRulletArrow);
        Assert.Equal(100, Managers.Data.Gold);
        Assert.True(Shown("NoThanksButton") && Shown("VictoryRVButton") && !Shown("CotinueButton"));
        Assert.Empty(rv.Types);

        // A late reward for the second request pays the frozen ×1.5 once.
        var ad = FakeRewarded.Attach(payOnShow: false);
        Press("VictoryRVButton");
        game.Step(20);
        ad.Pay();
        // Each Pay reports a reward and steps a frame; the second report must add neither gold nor
        // an event.
        ad.Pay();
        Assert.Equal(100 + 150, Managers.Data.Gold);
        Assert.Equal(["Victory Reward"], rv.Types);
        Assert.True(Shown("CotinueButton"));
    }

    [Fact]
    public void Closing_the_panel_stops_the_roulette_and_a_new_victory_starts_from_the_centre()
    {
        using var game = Won(100);
        // Twenty frames carry the arrow to about 267, so stopping in place can be told from
        // jumping back to the centre.
        game.Step(20);
        Screen.CloseEndingUI();
        Assert.False(Screen.IsMoveRulletArrow);
        Assert.False(Shown("EndingBG") || Shown("WinImage") || Shown("LoseImage"));
        var x = ArrowX;
        game.Step(10);
        Assert.Equal(x, ArrowX);

        Managers.Data.AddGold(true, 50);
        Screen.ShowEndingUI(true);
        // Opening the panel resets the arrow before any frame runs. The text uses the latest
        // reward, 50 × 4 = 200, not the balance of 150.
        Assert.Equal((0f, "200G", 4f), (ArrowX, Text("RVGoldText"), Screen.MulValue));
        game.Step(10);
        Assert.True(ArrowX > 0);
    }

    [Fact]
    public void The_roulette_halts_while_the_game_is_paused()
    {
        using var game = Won(100);
        game.Step(10);
        // Frames still run at a time scale of zero, so the arrow stands still only if it moves by
        // scaled time.
        game.Runtime.Time.TimeScale = 0f;
        var x = ArrowX;
        game.Step(30);
        Assert.Equal(x, ArrowX);
    }

    [Fact]
    public void The_ticket_burst_flies_to_the_ticket_icon()
    {
        using var game = new GameFixture();
        var target = Node("TicketImage").Transform.Position;
        Screen.GetTicketEffect();
        game.Step(30);
        Assert.Equal(UI_GameScene.EffectCount, Count(game.Runtime, UI_GameScene.TicketEffectName));
        // The object itself is kept, because the check after landing needs this same ticket once
        // it is inactive.
        var first = Screen.Transform.Children.First(c => c.Name == UI_GameScene.TicketEffectName).SceneObject;
        Assert.True(Vector2.Distance(first.Transform.Position, target) > 100f);
        game.Step(35);
        // Arrived and handed back to its pool, where it keeps its last world position.
        Assert.False(first.ActiveSelf);
        Assert.True(Vector2.Distance(first.Transform.Position, target) < 0.01f);
    }

    [Fact]
    public void No_thanks_after_a_real_victory_stops_the_roulette_and_returns_to_the_lobby_without_a_bonus()
    {
        // The saved level 1 makes the start button play Stage1, so the bare content has to go in
        // under that name before the stage is started.
        using var game = new GameFixture(Store(more: ("Level", 1)));
        // A stage without camps: the victory below comes from the tally alone.
        StageTestContent.Bare(game.Runtime, "Stage1");
        game.Step(2);
        Press("StartStageButton");
        game.StepSeconds(1.7);
        Managers.Game.AddEnemyUnitCount(2);
        // The tally must rise before it falls: bringing it back to zero is what wins the stage.
        Managers.Game.SubEnemyUnitCount(2);
        // The reward is not a fixed number, so it is read once and the later checks compare with
        // that value.
        var reward = Managers.Data.GetAddGoldValue();
        Assert.InRange(reward, 100, 149);
        Assert.Equal("x " + reward, Text("WinGoldText"));
        Assert.True(Shown("WinImage") && Shown("GoldTextBG") && Screen.IsMoveRulletArrow);
        Assert.False(Shown("Lobby"));

        game.Step(20);
        Press("NoThanksButton");
        Assert.False(Screen.IsMoveRulletArrow);
        Assert.False(Shown("EndingBG"));
        game.StepSeconds(1.2);
        Assert.True(Shown("Lobby") && Button("StartStageButton").Interactable);
        // The store began with no gold, so a balance equal to the reward proves that no bonus was
        // added.
        Assert.Equal(reward, Managers.Data.Gold);
        game.StepSeconds(2.5);
        Assert.Equal(reward.ToString(), Text("GoldText"));
    }
}
