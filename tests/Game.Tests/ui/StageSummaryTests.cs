/*
 * Drives battles and end panels through the real game screen, then reads the widgets back by name
 * to check numbers, visibility and layout. Battle tests build camps with a BattleFixture, set unit
 * counts by hand and step frames until the screen has caught up; the layout test uses a plain
 * GameFixture and opens the panels directly. LostBattle plays the defeat that two tests start
 * from, and AllApart does the pairwise layout checks. State lives in the static Managers and
 * Screen, so each test holds its fixture in a using declaration, and a widget is only read after
 * the steps that update it.
 */
using Flagfall.Engine;
using Flagfall.Game.Tests.Battle;
using static Flagfall.Game.Tests.Ui.ScreenKit;

namespace Flagfall.Game.Tests.Ui;

/// <summary>Reading the battle on the screen: the balance bar along the top of a stage, the summary and plot on the end
/// panels, the hint and the turning point after a defeat, and the retry that starts the stage again at once.</summary>
public class StageSummaryTests
{
    private const Define.UnitType Sword = Define.UnitType.Sword;

    private static Rect Box(SceneObject node) => node.GetRectTransform().GetScreenRect();

    private static Rect Box(string name) => Box(Node(name));

    /// <summary>A widget of one of the end cards (each card has a summary of its own).</summary>
    private static SceneObject In(string card, string name) =>
        Util.FindChild(Node(card), name, recursive: true) ?? throw new InvalidOperationException("no widget " + name + " in " + card);

    /// <summary>
    /// Both end cards hold widgets with the same names, so the lookup starts from the card. A
    /// missing widget throws in In with its name; a widget without a Text fails here on the null.
    /// </summary>
    private static string LoseText(string name) => In("LoseImage", name).GetComponent<Text>()!.Content;

    private static string WinText(string name) => In("WinImage", name).GetComponent<Text>()!.Content;

    /// <summary>
    /// Half a pixel of slack on each axis, so boxes that merely touch or round into each other do
    /// not count. With a ending at 100 and b starting at 99.6, the test 99.6 &lt; 99.5 fails and
    /// they are apart.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;

    /// <summary>
    /// The same half pixel is allowed here on all four sides, so an inner box ending at 100.4 still
    /// fits an outer one ending at 100.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    /// <summary>The player's camp sends ten at a neutral camp of four and takes it; then the enemy takes both of the
    /// player's camps and the stage is lost.</summary>
    private static BattleFixture LostBattle()
    {
        var battle = new BattleFixture()
            .Camp("Home", 0, 0, 1, Sword).Camp("Grey", 2.5f, 0, 0, Sword).Camp("Red", 0, 8, 2, Sword).Begin();
        var home = battle["Home"];
        var grey = battle["Grey"];
        // Ahead of the enemy's 15 until the end.
        battle.SetCount(home, 30);
        battle.SetCount(grey, 4);
        grey.StartIncreaseUnitCount();
        Managers.UnitCon.SpawnUnits(home, grey, Sword, 1, 10);
        // Both conditions are needed: the field can be empty of team 1 while Home still has units
        // to send, and the sending can end while the last ones are still walking.
        Assert.True(battle.Runtime.StepUntil(() => !battle.Field.Any(u => u.TeamIndex == 1) && !battle.Units.IsSending(home), 300));
        // This wait is part of the battle's length, which the defeat test expects to read between
        // 0:03 and 0:09.
        battle.StepSeconds(2);
        // Each camp is emptied first, so that one Enter by team 2 is enough to take it. Losing
        // both leaves the player without a camp, which brings up the defeat panel.
        foreach (var camp in new[] { home, grey })
        {
            battle.SetCount(camp, 0);
            battle.Enter(camp, 2);
        }
        battle.Step();
        Assert.True(Screen.IsDefeatShown);
        return battle;
    }

    [Fact]
    public void The_balance_bar_splits_the_top_row_by_each_sides_units_and_follows_the_tally()
    {
        using var battle = new BattleFixture().Camp("Home", 0, 0, 1).Camp("Grey", 3, 0, 0).Camp("Red", 0, 6, 2).Camp("Red2", 3, 6, 2).Begin();
        battle.Step(2);
        var bar = Screen.BalanceBar!;
        Assert.True(bar.SceneObject.ActiveInHierarchy);
        battle.SetCount(battle["Home"], 30);
        battle.SetCount(battle["Grey"], 10);
        battle.SetCount(battle["Red"], 10);
        battle.SetCount(battle["Red2"], 10);
        // Snap skips the slide, so the exact shares can be read after one frame: 30 of 60 units is
        // 0.5 for the player and 10 of 60 is 1/6 for the neutral camp.
        bar.Snap();
        battle.Step();
        Assert.Equal(0.5f, bar.ShareOf(1), 2);
        Assert.Equal(1f / 6f, bar.ShareOf(0), 2);
        // A change slides in over a few frames.
        battle.SetCount(battle["Home"], 90);
        battle.Step();
        // The new target is about 90 of 120, or 0.75. After one frame the share must have left 0.5
        // but not arrived, which tells a slide from a jump.
        Assert.InRange(bar.ShareOf(1), 0.51f, 0.74f);
        battle.StepSeconds(1);
        // Compared with the live tally and not with 0.75, because the camps' counts can change
        // during the second that was stepped.
        Assert.Equal(battle.Tally(1) / (float)Managers.Game.UnitTally.Values.Sum(), bar.ShareOf(1), 2);
        Assert.Equal(battle.Tally(1).ToString(), Text("BalancePlayerText"));
        Assert.Equal((battle.Tally(2)).ToString(), Text("BalanceEnemyText"));
        // The player's segment on the left, the enemies' on the right, the neutral between.
        var player = Box("BalanceTeam1");
        var neutral = Box("BalanceTeam0");
        var enemy = Box("BalanceTeam2");
        Assert.True(player.XMax <= neutral.X + 1 && neutral.XMax <= enemy.X + 1);
        Assert.True(Shown("BalanceEmblem1") && Shown("BalanceEmblem2"), "a wide segment shows its team's emblem");
        Assert.False(Overlap(Box("BalanceBar"), Box("ExitPopupBtn")));

        Managers.Game.StageOver();
        battle.Step();
        Assert.False(Shown("BalanceBar"));
    }

    [Fact]
    public void The_defeat_panel_shows_what_the_battle_recorded_where_it_turned_and_a_hint()
    {
        using var battle = LostBattle();
        var stats = Managers.Game.Stats;
        // These follow from LostBattle: ten sent, Grey's four defeated, Grey captured once, then
        // Home and Grey both lost.
        Assert.Equal("10", LoseText("SummarySentValue"));
        Assert.Equal("5", LoseText("SummaryLostValue"));
        Assert.Equal("4", LoseText("SummaryDefeatedValue"));
        Assert.Equal("1", LoseText("SummaryCapturedValue"));
        Assert.Equal("2", LoseText("SummaryCampsLostValue"));
        Assert.Equal(StageSummary.Clock(stats.Duration), LoseText("SummaryTimeValue"));
        // The line above compares the text with the same formatter, so it would also pass for a
        // duration of zero. The pattern pins a plausible time.
        Assert.Matches(@"^0:0[3-9]$", LoseText("SummaryTimeValue"));

        var summary = Util.FindChild<StageSummary>(Node("LoseImage"), StageSummaryAssets.Name, recursive: true)!;
        Assert.NotNull(stats.TurningSample);
        // The marker must stand at the time of the very sample the statistics picked, so plot and
        // record cannot disagree.
        Assert.Equal(stats.SampleTime(stats.TurningSample!.Value), summary.MarkedTurn);
        Assert.True(In("LoseImage", "TurnMarker").ActiveInHierarchy);
        Assert.StartsWith("turned at 0:0", LoseText("TurnLabel"));
        Assert.Equal(Screen.LastHint!.Text, LoseText("LoseHint"));
        Assert.NotEqual(UI_GameScene.DefaultLoseHint, LoseText("LoseHint"));
        // Two lines of plot: ours and the one enemy's.
        Assert.True(In("LoseImage", "LineEnd1").ActiveInHierarchy && In("LoseImage", "LineEnd2").ActiveInHierarchy && !In("LoseImage", "LineEnd3").ActiveInHierarchy);
    }

    [Fact]
    public void Retry_on_the_defeat_panel_starts_the_same_stage_at_once_and_pays_nothing_more()
    {
        using var battle = LostBattle();
        // Taken before the press, as the retry replaces the stage object and must leave gold and
        // level as the defeat left them.
        var first = Managers.Game.currentStageObj;
        var gold = Managers.Data.Gold;
        var level = Managers.Game.Level;
        Press(StageEndAssets.RetryButtonName);
        battle.Step(2);
        Assert.True(Managers.Game.IsStageStart, "the stage did not start again at once");
        Assert.NotSame(first, Managers.Game.currentStageObj);
        Assert.False(first.Exists());
        Assert.False(Shown("EndingBG"));
        Assert.True(Shown("BalanceBar") && Shown("LevelText"));
        Assert.Equal((gold, level), (Managers.Data.Gold, Managers.Game.Level));
        var camps = Managers.Game.currentStageObj!.GetComponentsInChildren<Camp>();
        Assert.Equal(3, camps.Length);
        // Home ended the lost battle with the enemy, so ten units and team 1 show that the camp
        // was rebuilt from its starting values.
        Assert.Equal(10, camps.Single(c => c.SceneObject.Name == "Home").UnitCount);
        Assert.Equal(1, camps.Single(c => c.SceneObject.Name == "Home").TeamIndex);
        Assert.True(Managers.Game.Stats.IsRecording);
        // The lost battle had recorded ten sent, so zero proves the statistics were reset along
        // with the stage.
        Assert.Equal(0, Managers.Game.Stats.UnitsSent);
    }

    [Fact]
    public void The_win_panel_shows_the_summary_and_the_plot_without_a_turning_point()
    {
        using var battle = new BattleFixture().Camp("Home", 0, 0, 1).Camp("Red", 2.5f, 0, 2).Begin();
        var red = battle["Red"];
        // Three defenders against ten attackers: Red falls, and as it is the enemy's only camp the
        // stage is won.
        battle.SetCount(red, 3);
        Managers.UnitCon.SpawnUnits(battle["Home"], red, Sword, 1, 10);
        Assert.True(battle.Runtime.StepUntil(() => Shown("WinImage"), 600), "the stage was not won");
        Assert.Equal("10", WinText("SummarySentValue"));
        Assert.Equal("1", WinText("SummaryCapturedValue"));
        Assert.False(In("WinImage", "TurnMarker").ActiveInHierarchy);
        Assert.True(In("WinImage", "LineEnd1").ActiveInHierarchy);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_end_panels_fit_between_the_counters_and_the_banner_with_nothing_on_top_of_anything(int width, int height)
    {
        using var game = new GameFixture(Store(gold: 100));
        game.Runtime.Screen.SetSize(width, height);
        game.Step(2);
        // The banner's height scales with the view: 100 px at 1920 and 50 px at 960. Y grows
        // downwards, so shortening the rectangle cuts the strip off the bottom.
        var banner = height * 100f / 1920f;
        var screen = new Rect(0, 0, width, height - banner);

        Managers.Data.AddGold(true, 120);
        Screen.ShowEndingUI(true);
        game.Step(2);
        var win = Box("WinImage");
        Assert.True(Inside(win, screen), "the win card runs into the banner or off the screen");
        Assert.False(Overlap(win, Box("GoldTextBG")) || Overlap(win, Box("TicketTextBG")), "the win card runs under the counters");
        AllApart("WinImage", "WinGoldText", "StageSummary", "BonusTitle", "RulletFrame", "VictoryRVButton", "NoThanksButton");
        // Claims the bonus directly, without a video. The card then offers the continue button in
        // place of the two bonus buttons, so this second layout is checked too.
        Screen.GetVictoryRV();
        game.Step();
        AllApart("WinImage", "StageSummary", "RulletFrame", "CotinueButton");
        Screen.CloseEndingUI();

        Screen.ShowEndingUI(false);
        game.Step(2);
        var lose = Box("LoseImage");
        Assert.True(Inside(lose, screen));
        AllApart("LoseImage", "LoseMessage", "LoseGoldText", "StageSummary", "LoseHint", StageEndAssets.RetryButtonName, "NextStageButton");
    }

    /// <summary>
    /// Names are looked up inside the card. Each widget must be active, so a hidden one cannot pass
    /// the layout check unnoticed, and must lie within the card; then each pair is compared once,
    /// which makes 15 comparisons for six names.
    /// </summary>
    private static void AllApart(string cardName, params string[] names)
    {
        var card = Box(cardName);
        var boxes = names.Select(n => (Name: n, Box: Box(In(cardName, n)))).ToList();
        foreach (var (name, box) in boxes)
        {
            Assert.True(In(cardName, name).ActiveInHierarchy, name + " is not shown");
            Assert.True(Inside(box, card), name + " sticks out of its card");
        }
        for (var i = 0; i < boxes.Count; i++)
            for (var j = i + 1; j < boxes.Count; j++)
                Assert.False(Overlap(boxes[i].Box, boxes[j].Box), boxes[i].Name + " overlaps " + boxes[j].Name);
    }
}
