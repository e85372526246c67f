/*
 * Checks the stage and world files that ship with the game and the loaders that read them. One
 * group of tests loads the real files through TryLoad and holds them to design rules: size,
 * spacing, rising difficulty and variety. The other feeds small JSON texts to TryParse, changing
 * one piece of a valid text at a time, and expects a refusal that names the file and the field.
 * The loaders return false with an error text instead of throwing, so a test asserts the result
 * before it uses the content.
 */
using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game.Tests.Content;

/// <summary>The shipped stage and world files, and how damaged ones are refused.</summary>
public class StageContentTests
{
    /// <summary>
    /// Forty names: Stage0 to Stage34 for the first pass, and Stage0_1 to Stage4_1 for the harder
    /// variants of the first five.
    /// </summary>
    private static readonly string[] _stageNames =
        Enumerable.Range(0, 35).Select(i => "Stage" + i).Concat(Enumerable.Range(0, 5).Select(i => "Stage" + i + "_1")).ToArray();

    private static StageDefinition LoadShipped(Assets assets, string name)
    {
        // The loader's own error serves as the assertion message, so a broken file explains itself
        // in the test output.
        Assert.True(StageContent.TryLoad(assets, name, out var stage, out var error), error);
        return stage!;
    }

    [Fact]
    public void Every_shipped_stage_loads_and_holds_a_player_a_neutral_and_an_enemy_camp_at_a_playable_scale()
    {
        using var game = new GameFixture(boot: false);
        var assets = Assets.Of(game.Runtime);
        foreach (var name in _stageNames)
        {
            var stage = LoadShipped(assets, name);
            Assert.Contains(stage.Camps, c => c.Team == 1);
            Assert.Contains(stage.Camps, c => c.Team == 0);
            Assert.Contains(stage.Camps, c => c.Team >= 2);
            // Through a wider lens than 12.3 the camps' counts would read under 14 pixels of the 540×960 view.
            Assert.InRange(stage.CameraSize, 6f, 12.3f);
            Assert.InRange(stage.Camps.Count, 5, 15);
            // The whole field fits the portrait view of the stage's camera.
            Assert.True(stage.GroundSize.X <= stage.CameraSize * 2f * 9f / 16f, name + " is wider than its view");
            Assert.True(stage.GroundSize.Y <= stage.CameraSize * 2f, name + " is taller than its view");
            foreach (var camp in stage.Camps)
            {
                // The camp itself is left out by reference, as its distance of 0 would otherwise
                // win. The range keeps camps from crowding each other and from standing alone.
                var nearest = stage.Camps.Where(o => !ReferenceEquals(o, camp)).Min(o => Vector2.Distance(o.Position, camp.Position));
                Assert.True(nearest is >= 2.4f and <= 4.8f, $"{name}: camp at {camp.Position} has its nearest neighbour {nearest} away");
            }
        }
    }

    [Fact]
    public void Each_island_teaches_something_new_and_the_second_pass_brings_more_and_faster_enemies()
    {
        using var game = new GameFixture(boot: false);
        var assets = Assets.Of(game.Runtime);
        var stages = Enumerable.Range(0, 35).Select(i => LoadShipped(assets, "Stage" + i)).ToArray();
        // Counts teams, not camps: three camps of team 2 and one of team 3 make two enemy teams.
        static int EnemyTeams(StageDefinition s) => s.Camps.Where(c => c.Team >= 2).Select(c => c.Team).Distinct().Count();

        // The first island: one enemy team; swords only at first, then the spear, then a counter to choose.
        Assert.True(stages[0].Camps.Count(c => c.Team == 0) >= 2);
        Assert.Single(stages[0].Camps, c => c.Team >= 2);
        for (var i = 0; i < 10; i++) Assert.Equal(1, EnemyTeams(stages[i]));
        for (var i = 0; i < 3; i++) Assert.All(stages[i].Camps, c => Assert.Equal(Define.UnitType.Sword, c.Unit));
        Assert.Contains(stages[3].Camps, c => c.Unit == Define.UnitType.Spear);
        Assert.Contains(stages[4].Camps, c => c.Team >= 2 && c.Unit == Define.UnitType.Spear);
        Assert.Contains(stages[4].Camps, c => c.Team == 0 && c.Unit == Define.UnitType.Bow);
        // The second: several enemy teams, three of them in its last five stages.
        for (var i = 10; i < 20; i++) Assert.True(EnemyTeams(stages[i]) >= 2, $"Stage{i} has one enemy team");
        for (var i = 15; i < 20; i++) Assert.Equal(3, EnemyTeams(stages[i]));
        // The third: bigger fields with a far-flung rich camp here and there, and most stages begun from one camp.
        Assert.All(stages[20..], s => Assert.True(s.CameraSize >= 9f));
        Assert.True(stages[20..].Count(s => s.Camps.Any(c => c.Team == 0 && c.Capacity >= 80)) >= 3);
        // Looks at stages 20 to 29 alone; at least five of those ten must give the player a single
        // camp.
        Assert.True(stages[20..30].Count(s => s.Camps.Count(c => c.Team == 1) == 1) >= 5);
        Assert.Equal(3, EnemyTeams(stages[34]));

        for (var i = 0; i < 5; i++)
        {
            var variant = LoadShipped(assets, "Stage" + i + "_1");
            Assert.True(variant.Camps.Count(c => c.Team >= 2) > stages[i].Camps.Count(c => c.Team >= 2), $"Stage{i}_1 has no more enemy camps");
            // A smaller upper delay means that the AI waits less between its actions, which is
            // what makes the variant faster.
            Assert.True(variant.DelayMax < stages[i].DelayMax, $"Stage{i}_1 does not make the AI faster");
        }
    }

    [Fact]
    public void No_two_stages_share_a_template()
    {
        using var game = new GameFixture(boot: false);
        var assets = Assets.Of(game.Runtime);
        var stages = _stageNames.Select(n => LoadShipped(assets, n)).ToArray();
        // What a player recognises a stage by: how many camps of each side, which types each side fights with, how
        // fast the enemy acts, and where the camps stand.
        static string Sides(StageDefinition s) => string.Join(";", s.Camps.GroupBy(c => Math.Min(c.Team, 2)).OrderBy(g => g.Key)
            .Select(g => g.Key + ":" + string.Concat(g.Select(c => (int)c.Unit).Order())));
        // Lists the camp count of each enemy team in sorted order, so teams of three and one camps
        // give "1,3" whichever team holds which.
        static string Teams(StageDefinition s) => string.Join(",", s.Camps.Where(c => c.Team >= 2).GroupBy(c => c.Team).Select(g => g.Count()).Order());
        // Positions are rounded to whole units, so a camp at (1.2, -3.4) becomes "1,-3" and
        // layouts that differ by a slight nudge still count as the same.
        static string Layout(StageDefinition s) => string.Join(" ", s.Camps.Select(c => $"{MathF.Round(c.Position.X)},{MathF.Round(c.Position.Y)}").Order());
        // Starting j after i compares each pair once and never a stage with itself.
        for (var i = 0; i < stages.Length; i++)
            for (var j = i + 1; j < stages.Length; j++)
            {
                var (a, b) = (stages[i], stages[j]);
                var same = (Sides(a) == Sides(b) ? 1 : 0) + (Teams(a) == Teams(b) ? 1 : 0)
                    + ((a.DelayMin, a.DelayMax) == (b.DelayMin, b.DelayMax) ? 1 : 0) + (Layout(a) == Layout(b) ? 1 : 0);
                // Of the four traits a pair may share two; a third makes the stages too much
                // alike.
                Assert.True(same <= 2, $"{_stageNames[i]} and {_stageNames[j]} share a template");
            }
    }

    [Fact]
    public void The_world_holds_three_islands_of_10_10_and_15_areas()
    {
        using var game = new GameFixture(boot: false);
        Assert.True(WorldContent.TryLoad(Assets.Of(game.Runtime), out var islands, out var error), error);
        Assert.Equal([10, 10, 15], islands!.Select(i => i.Areas.Count));
        Assert.Equal([IslandPalette.Meadow, IslandPalette.Autumn, IslandPalette.Frost], islands!.Select(i => i.Palette));
    }

    /// <summary>
    /// The smallest kind of stage the tests change: one player, one neutral and one enemy camp. The
    /// bad rows replace exact pieces of this text, so its spacing and property order matter to
    /// them.
    /// </summary>
    private const string Good = """
        { "cameraSize": 7, "aiDelay": [5, 10], "adSlot": null, "ground": { "width": 7, "height": 10 },
          "camps": [ { "x": 0, "y": -3, "team": 1, "unit": "Sword", "capacity": 30 },
                     { "x": 0, "y": 0, "team": 0, "unit": "Bow", "capacity": 30 },
                     { "x": 0, "y": 3, "team": 2, "unit": "Spear", "capacity": 30 } ],
          "tutorial": null }
        """;

    /// <summary>
    /// The replaced text must pick out one place, since Replace changes every match: the capacity
    /// row includes "Bow" because all three camps hold 30. Turning team 2 into 0 leaves valid camps
    /// but no enemy, so the message names the whole list. In [10, 5] the second number is blamed
    /// for lying below the first, and a misspelt key is reported under its own name.
    /// </summary>
    public static TheoryData<string, string, string> BadStages => new()
    {
        // what is changed, into what, and the field the message must name
        { "\"team\": 2", "\"team\": 7", "camps[2].team" },
        { "\"team\": 1", "\"team\": -1", "camps[0].team" },
        { "\"Bow\"", "\"Axe\"", "camps[1].unit" },
        { "\"Bow\", \"capacity\": 30", "\"Bow\", \"capacity\": -5", "camps[1].capacity" },
        { "\"unit\": \"Sword\", ", "", "camps[0].unit" },
        { "\"y\": 3,", "\"y\": 30,", "camps[2].y" },
        { "[5, 10]", "[10, 5]", "aiDelay[1]" },
        { "[5, 10]", "[5]", "aiDelay" },
        { "[5, 10]", "[0, 10]", "aiDelay[0]" },
        { "\"cameraSize\": 7", "\"cameraSize\": 0", "cameraSize" },
        { "\"cameraSize\": 7, ", "", "cameraSize" },
        { "\"height\": 10", "\"height\": -1", "ground.height" },
        { "\"team\": 2", "\"team\": 0", "camps" },
        { "\"tutorial\": null", "\"tutorial\": \"../x\"", "tutorial" },
        { "\"tutorial\": null", "\"tutorail\": null", "tutorail" },
        { "\"x\": 0, \"y\": 0", "\"x\": \"left\", \"y\": 0", "camps[1].x" },
        { "\"camps\": [", "\"camps\": [ null,", "camps[0]" },
    };

    [Theory]
    [MemberData(nameof(BadStages))]
    public void A_stage_the_game_cannot_play_is_refused_with_the_file_and_the_field(string from, string to, string field)
    {
        // Without this check a row whose text is missing would leave the JSON unchanged. Together
        // with the successful parse below, it ties the refusal to the one change made.
        Assert.Contains(from, Good);
        Assert.True(StageContent.TryParse("Stage9", "stages/Stage9.json", Good, out _, out _));

        var broken = Good.Replace(from, to);
        Assert.False(StageContent.TryParse("Stage9", "stages/Stage9.json", broken, out var stage, out var error));
        Assert.Null(stage);
        Assert.Contains("'stages/Stage9.json'", error);
        // The JSON path prefix is stripped so that rows can give the plain field path whether or
        // not the message carries it.
        Assert.Contains("field " + field, error!.Replace("$.", ""));
    }

    [Fact]
    public void Malformed_json_names_the_file_and_the_line()
    {
        Assert.False(StageContent.TryParse("Stage9", "stages/Stage9.json", Good.Replace("\"ground\":", "\"ground\""), out _, out var error));
        Assert.StartsWith("Bad stage file 'stages/Stage9.json'", error);
        Assert.Contains("line 1", error);
    }

    /// <summary>
    /// The first text is broken JSON inside the list; the second is valid JSON that holds no
    /// object, which needs a message of its own.
    /// </summary>
    [Theory]
    [InlineData("{ \"islands\": [,] }", "Bad world file 'world.json': field $.islands")]
    [InlineData("null", "Bad world file 'world.json': it holds null, not WorldFile settings")]
    public void A_world_file_that_does_not_read_is_named_a_world_file(string json, string message)
    {
        Assert.False(WorldContent.TryParse("world.json", json, out var islands, out var error));
        Assert.Null(islands);
        Assert.StartsWith(message, error);
    }

    /// <summary>
    /// A stage name is "Stage" and a number without leading zeros, optionally followed by _1. Text
    /// after the number that could form a path is refused, and so are other assets that merely
    /// begin with "Stage".
    /// </summary>
    [Theory]
    [InlineData("Stage0", true)]
    [InlineData("Stage34", true)]
    [InlineData("Stage3_1", true)]
    [InlineData("Stage", false)]
    [InlineData("Stage07", false)]
    [InlineData("Stage3_2", false)]
    [InlineData("Stage-1", false)]
    [InlineData("Stage1/../x", false)]
    [InlineData("StageEndPanel", false)]
    public void Only_stage_names_are_read_as_stage_files(string name, bool isStage) =>
        Assert.Equal(isStage, StageContent.IsStageName(name));

    /// <summary>
    /// Moving the second area to (0.2, 0.1) puts it about 0.22 from the first at (0, 0). Both are
    /// valid points, but they lie too close together, and the later one is named. The last row
    /// empties the island list, which is refused as a whole.
    /// </summary>
    public static TheoryData<string, string, string> BadWorlds => new()
    {
        { "\"palette\": \"meadow\"", "\"palette\": \"lava\"", "islands[0].palette" },
        { "{ \"x\": 4, \"y\": 0 }", "{ \"x\": 4 }", "islands[0].areas[1].y" },
        { "{ \"x\": 4, \"y\": 0 }", "{ \"x\": 0.2, \"y\": 0.1 }", "islands[0].areas[1]" },
        { "\"name\": \"A\", ", "", "islands[0].name" },
        { "\"islands\"", "\"isles\"", "isles" },
        { "[ { \"name\": \"A\", \"x\": 0, \"y\": 8, \"palette\": \"meadow\", \"areas\": [ { \"x\": 0, \"y\": 0 }, { \"x\": 4, \"y\": 0 } ] } ]", "[]", "islands" },
    };

    [Theory]
    [MemberData(nameof(BadWorlds))]
    public void A_world_the_map_cannot_draw_is_refused_with_the_file_and_the_field(string from, string to, string field)
    {
        const string good = """{ "islands": [ { "name": "A", "x": 0, "y": 8, "palette": "meadow", "areas": [ { "x": 0, "y": 0 }, { "x": 4, "y": 0 } ] } ] }""";
        // The unchanged text must parse with both areas, so that each refusal below comes from the
        // replacement.
        Assert.True(WorldContent.TryParse("world.json", good, out var islands, out _));
        Assert.Equal(2, islands!.Single().Areas.Count);

        Assert.False(WorldContent.TryParse("world.json", good.Replace(from, to), out _, out var error));
        Assert.Contains("'world.json'", error);
        Assert.Contains("field " + field, error!.Replace("$.", ""));
    }
}
