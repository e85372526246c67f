/*
 * Runs stages through StageRunner with a bot and checks the SimResult: outcome, counts and note.
 * Most tests lay out their own camps and register them in the runner's prepare callback, before
 * the stage is loaded. Where the result says too little, a Probe wraps the bot to arrange the
 * field at the start and to look at the live Managers state after each tick. The last theories
 * check type advantage and stage name parsing without playing.
 */
using Flagfall.Engine;

namespace Flagfall.Game.Tests.Content.Sim;

public class SimTests
{
    /// <summary>
    /// The camps are registered under the same level that SimStage names, so the runner finds them
    /// as that stage. The limit counts seconds of game time.
    /// </summary>
    private static SimResult Play(CampSpec[] camps, SimBot bot, double limit = 600, int seed = 1, int level = 1) =>
        StageRunner.Run(new SimStage(level, false), bot, seed, limit, rt => CommandFixture.RegisterStage(rt, level, camps));

    /// <summary>
    /// A CampSpec starts with x, y and team: 1 is the player, 0 neutral, 2 the enemy. Two player
    /// camps against one enemy make this a stage the strong bot can win.
    /// </summary>
    private static readonly CampSpec[] Small =
    [
        new(-3, -4, 1), new(3, -4, 1),
        new(0, 0, 0),
        new(0, 4, 2),
    ];

    [Fact]
    public void A_refused_stage_file_fails_the_stage_with_the_file_and_the_field_that_refused_it()
    {
        var content = Directory.CreateTempSubdirectory("flagfall-sim-content-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(content, "stages"));
            // The stage is well formed but has no ground field, so that is the one the refusal
            // must name.
            File.WriteAllText(Path.Combine(content, "stages", "Stage1.json"),
                """{ "cameraSize": 8, "aiDelay": [1, 2], "camps": [ { "x": 0, "y": 0, "team": 1, "unit": "Sword", "capacity": 30 } ] }""");
            var result = StageRunner.Run(new SimStage(1, false), new StrongBot(), prepare: rt => Assets.Of(rt).ContentRoot = content);
            Assert.Equal(SimOutcome.Failed, result.Outcome);
            Assert.Contains("stages/Stage1.json", result.Note);
            Assert.Contains("field ground", result.Note);
            // A refused file must not be reported as a missing one, which would hide the real
            // reason.
            Assert.DoesNotContain("no stage asset named", result.Note);
        }
        finally { Directory.Delete(content, true); }
    }

    [Fact]
    public void The_strong_bot_wins_a_small_stage_through_the_real_input_and_the_verdict_is_the_stage_drivers()
    {
        var result = Play(Small, new StrongBot());
        Assert.Equal(SimOutcome.Won, result.Outcome);
        Assert.Equal("Stage1", result.Stage);
        Assert.Equal("strong", result.Bot);
        Assert.InRange(result.GameSeconds, 1, 600);
        // GameSeconds leaves the approach out and Frames counts it: a battle of 10 seconds needs
        // at least 600 frames.
        Assert.True(result.Frames >= (long)(result.GameSeconds * 60), "frames cover the battle and the approach");
        Assert.True(result.Commands > 0);
        Assert.True(result.WallMilliseconds > 0);
    }

    [Fact]
    public void The_ai_logic_bot_takes_the_ai_turn_for_team_one_and_plays_the_same_way_for_the_same_seed()
    {
        // The outcome itself is left open, since 120 seconds may not decide the battle; only
        // equality between the two runs matters. Wall time differs from run to run and is not
        // compared.
        var first = Play(Small, new AiLogicBot(), limit: 120, seed: 3);
        var second = Play(Small, new AiLogicBot(), limit: 120, seed: 3);
        Assert.True(first.Commands > 0);
        Assert.Equal(first.Outcome, second.Outcome);
        Assert.Equal(first.Frames, second.Frames);
        Assert.Equal(first.Commands, second.Commands);
    }

    [Fact]
    public void A_stage_that_is_not_decided_in_time_times_out_and_a_missing_stage_fails_by_name()
    {
        // One player camp against an enemy camp that outgrows it: nothing is in reach within five seconds.
        var slow = Play([new(-5, -8, 1), new(5, 8, 0, Capacity: 200), new(0, 9, 2, Capacity: 200)], new StrongBot(), limit: 5);
        Assert.Equal(SimOutcome.TimedOut, slow.Outcome);
        // The margin of 0.05 seconds is three frames at 60 a second, so the runner must stop
        // almost as soon as the limit is reached.
        Assert.InRange(slow.GameSeconds, 5, 5.05);

        // Nothing is registered for level 987. The runner must return a Failed result with the
        // name in its note, not throw.
        var missing = StageRunner.Run(new SimStage(987, false), new StrongBot());
        Assert.Equal(SimOutcome.Failed, missing.Outcome);
        Assert.Contains("Stage987", missing.Note);
    }

    [Fact]
    public void The_strong_bot_gathers_two_camps_on_a_target_neither_can_take_alone()
    {
        // The neutral camp holds 15 (a quarter of 60); each player camp holds 10.
        CampSpec[] camps = [new(-2, -4, 1), new(2, -4, 1), new(0, 0, 0, Capacity: 60), new(0, 9, 2)];
        // Keeps the highest count seen, because camps send for a short time only. Ten units cannot
        // take 15 but twenty can, so both camps must be sending in the same frame.
        var sendersSeen = 0;
        StageRunner.Run(new SimStage(1, false), new Probe(new StrongBot(), () =>
            sendersSeen = Math.Max(sendersSeen, Managers.UnitCon.SendingCampCount)), 1, 8,
            rt => CommandFixture.RegisterStage(rt, 1, camps));
        Assert.Equal(2, sendersSeen);
    }

    [Fact]
    public void The_strong_bot_prefers_the_enemy_camp_its_type_beats()
    {
        // A spear camp between an enemy sword camp and an enemy bow camp of the same size and distance.
        CampSpec[] camps =
        [
            new(0, 0, 1, Define.UnitType.Spear, Capacity: 60),
            new(-4, 0, 2, Define.UnitType.Bow), new(4, 0, 2, Define.UnitType.Sword),
            new(0, -15, 0),
        ];
        // Holds the target of the first player unit seen and is not overwritten later. Both enemy
        // camps lie 4 away, so only the type can decide, and Spear beats Sword while Bow beats
        // Spear. The spear camp is raised to 30 units before the bot begins, to give it a force
        // worth sending.
        Camp? firstTarget = null;
        StageRunner.Run(new SimStage(1, false), new Probe(new StrongBot(), () =>
        {
            var units = Managers.UnitCon.ActiveUnits;
            if (firstTarget is null && units.Count > 0 && units[0].TeamIndex == 1) firstTarget = units[0].TargetCamp;
        }, prepare: () => Managers.Game.currentStageObj!.GetComponentsInChildren<Camp>()[0].UnitCount = 30), 1, 20,
            rt => CommandFixture.RegisterStage(rt, 1, camps));
        Assert.NotNull(firstTarget);
        Assert.Equal(Define.UnitType.Sword, firstTarget!.Type);
    }

    [Fact]
    public void The_strong_bot_reinforces_a_camp_that_a_bigger_enemy_force_marches_on()
    {
        // The front camp holds 10; 30 enemy units set out for it at once; the camp behind holds 30.
        CampSpec[] camps =
        [
            new(0, -1, 1), new(0, -5, 1, Capacity: 60),
            new(0, 5, 2, Capacity: 60), new(6, -7, 0, Capacity: 200),
        ];
        // Once true it stays true, so one unit of team 1 heading for Camp0 in any frame is enough.
        var reinforced = false;
        StageRunner.Run(new SimStage(1, false), new Probe(new StrongBot(), () =>
        {
            var units = Managers.UnitCon.ActiveUnits;
            for (var i = 0; i < units.Count; i++)
                if (units[i].TeamIndex == 1 && units[i].TargetCamp?.Name == "Camp0") reinforced = true;
        }, prepare: () =>
        {
            // The camps come in the order of the array above: 0 is the front camp, 1 the one
            // behind, 2 the enemy. The counts are set before SpawnUnits, so that the enemy force
            // is already 30 strong when it leaves.
            var field = Managers.Game.currentStageObj!.GetComponentsInChildren<Camp>();
            field[1].UnitCount = 30;
            field[2].UnitCount = 30;
            field[2].SpawnUnits(field[0]);
        }), 1, 4, rt => CommandFixture.RegisterStage(rt, 1, camps));
        Assert.True(reinforced, "the camp behind never sent to the threatened camp");
    }

    [Fact]
    public void A_tutorial_pause_is_ended_with_its_button_and_a_pause_nothing_ends_fails_the_stage()
    {
        var pressed = 0;
        var resumed = Play(Small, new Probe(new StrongBot(), () => { }, prepare: () =>
        {
            var rt = Engine.Runtime.Current;
            // Stops the clock as a tutorial does and offers a button under the name of its exit.
            // The listener starts the clock and destroys the button, so a single press must be
            // enough.
            rt.Time.TimeScale = 0f;
            var exit = new SceneObject(rt, Stage3_Tutorial.ExitName).AddComponent<Button>();
            exit.OnClick.AddListener(() => { pressed++; rt.Time.TimeScale = 1f; exit.SceneObject.Destroy(); });
        }));
        Assert.Equal(1, pressed);
        Assert.Equal(SimOutcome.Won, resumed.Outcome);

        // The same pause without a button. Game time stands still, so the runner has to notice the
        // pause itself and report Failed, not TimedOut.
        var stuck = Play(Small, new Probe(new StrongBot(), () => { }, prepare: () => Engine.Runtime.Current.Time.TimeScale = 0f));
        Assert.Equal(SimOutcome.Failed, stuck.Outcome);
        Assert.Contains("paused", stuck.Note);
    }

    /// <summary>
    /// The types form a ring: Spear beats Sword, Sword beats Bow, Bow beats Spear. The last two
    /// rows show that the reverse of a pair and a type against itself give no advantage.
    /// </summary>
    [Theory]
    [InlineData(Define.UnitType.Spear, Define.UnitType.Sword, true)]
    [InlineData(Define.UnitType.Bow, Define.UnitType.Spear, true)]
    [InlineData(Define.UnitType.Sword, Define.UnitType.Bow, true)]
    [InlineData(Define.UnitType.Sword, Define.UnitType.Spear, false)]
    [InlineData(Define.UnitType.Spear, Define.UnitType.Spear, false)]
    public void Which_type_beats_which(Define.UnitType attacker, Define.UnitType defender, bool beats) =>
        Assert.Equal(beats, StrongBot.Beats(attacker, defender));

    [Theory]
    [InlineData("7", 7, false)]
    [InlineData("Stage12", 12, false)]
    [InlineData("3_1", 3, true)]
    [InlineData("Stage0_1", 0, true)]
    public void Stage_names_parse(string text, int level, bool variant)
    {
        Assert.True(SimStage.TryParse(text, out var stage));
        Assert.Equal(new SimStage(level, variant), stage);
        // The prefix is optional on input but always present in the asset name: "3_1" gives
        // Stage3_1, and "Stage12" stays as it is.
        Assert.Equal(text.StartsWith("Stage") ? text : "Stage" + text, stage.AssetName);
    }

    /// <summary>
    /// Refused are a text without a number, a minus sign, a suffix other than _1, anything before
    /// the prefix, and a number of seven digits.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("-1")]
    [InlineData("Stage")]
    [InlineData("3_2")]
    [InlineData("../Stage1")]
    [InlineData("1234567")]
    public void Bad_stage_names_do_not_parse(string text) => Assert.False(SimStage.TryParse(text, out _));

    // Wraps a bot to look at the battle each frame (and once at the start) without changing how it plays.
    private sealed class Probe(SimBot inner, Action look, Action? prepare = null) : SimBot
    {
        public override string Name => inner.Name;

        public override void Begin(Runtime runtime)
        {
            // Runs before the inner bot begins, so the bot starts on the field as the test
            // arranged it.
            prepare?.Invoke();
            inner.Begin(runtime);
        }

        public override void Tick(Runtime runtime)
        {
            // The bot moves first, so look sees the orders given in this same tick.
            inner.Tick(runtime);
            look();
        }
    }
}
