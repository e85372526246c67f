/*
 * Runs the game on a private copy of the shipped content with one file damaged or removed, and
 * checks that the fault is reported and does no harm. xUnit builds a new instance for each test
 * case, so the constructor makes a fresh copy and Dispose deletes it. A test calls Edit first,
 * then Boot, which points the game at the copy and loads the lobby. It then tries to start a stage
 * and compares the log, the lobby and the saved values with what they were before.
 */
using Flagfall.Engine;

namespace Flagfall.Game.Tests.Content;

/// <summary>A damaged stage or world file in a running game: one message naming the file and the field, a lobby that
/// still works, and nothing saved changed.</summary>
public sealed class StageBadContentTests : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("flagfall-content-");

    public StageBadContentTests()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "assets");
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            // The path relative to the shipped folder is kept, so subfolders such as stages
            // reappear under the copy and the game finds the files by their usual names.
            var target = Path.Combine(_root.FullName, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose() => _root.Delete(recursive: true);

    /// <summary>
    /// Rewrites one file of the copy. It has to run before the game reads that file: before Boot
    /// for the world, before the stage starts for a stage.
    /// </summary>
    private void Edit(string relative, Func<string, string> change)
    {
        var path = Path.Combine(_root.FullName, relative);
        File.WriteAllText(path, change(File.ReadAllText(path)));
    }

    private (GameFixture Game, MemoryKeyValueStore Store) Boot(int level)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("Level", level);
        store.SetInt("TryLevel", level);
        store.SetInt("Gold", 500);
        store.SetInt("FirstPlay", 1);
        var game = new GameFixture(store, boot: false);
        // The content root must be set before the scene loads, because loading already reads the
        // world file.
        Assets.Of(game.Runtime).ContentRoot = _root.FullName;
        game.Runtime.Scenes.Load("Game");
        game.Step(2);
        return (game, store);
    }

    /// <summary>
    /// A snapshot of the saved progress. Two snapshots compare equal by their entries, which lets a
    /// test show that a refused start wrote nothing.
    /// </summary>
    private static Dictionary<string, string> Saved(MemoryKeyValueStore store) =>
        new[] { "Level", "TryLevel", "Gold" }.ToDictionary(k => k, k => store.GetInt(k).ToString());

    /// <summary>
    /// Rows that break a value expect the field's path in the message; rows that break the JSON
    /// itself expect a line instead. A capacity of 1000 is the first value past the limit of 999.
    /// Removing the first brace leaves text that is no JSON object at all.
    /// </summary>
    public static TheoryData<string, string, string, string> Damage => new()
    {
        // file, text replaced, replacement, what the message must say
        { "stages/Stage2.json", "\"team\": 2", "\"team\": 9", "field camps[5].team" },
        { "stages/Stage2.json", "\"Sword\"", "\"Axe\"", "field camps[0].unit" },
        { "stages/Stage2.json", "\"capacity\": 30}", "\"capacity\": -1}", "capacity" },
        { "stages/Stage2.json", "\"capacity\": 30}", "\"capacity\": 1000}", "1000 is above 999" },
        { "stages/Stage2.json", "\"camps\": [", "\"camps\": [[", "line" },
        { "stages/Stage2.json", "{", "", "line" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_stage_file_is_refused_by_name_and_the_lobby_stays_usable(string file, string from, string to, string says)
    {
        Edit(file, text =>
        {
            var at = text.IndexOf(from, StringComparison.Ordinal);
            // Guards the test data: if the stage file no longer holds the text, the failure shows
            // which text is missing. Just the first occurrence is replaced, so the camp index
            // expected in the message depends on the order in the file.
            Assert.True(at >= 0, from);
            return text[..at] + to + text[(at + from.Length)..];
        });
        var (game, store) = Boot(level: 2);
        // Disposes the game at the end of the test method, before xUnit calls Dispose and the
        // content folder goes.
        using var _ = game;
        var before = Saved(store);
        var screen = Managers.Game.UI_GameScene!;

        screen.OnClickStartStageButton();
        // Gives a start time to happen, so that the missing stage below is a refusal and not a
        // delay.
        game.StepSeconds(2);

        var errors = game.Log.Lines.Where(l => l.Severity == LogSeverity.Error).Select(l => l.Message).ToArray();
        var named = Assert.Single(errors, m => m.Contains("'" + file + "'"));
        Assert.Contains(says, named);
        Assert.Null(Managers.Game.currentStageObj);
        Assert.False(Managers.Game.IsStageStart);
        Assert.True(screen.SceneObject.Transform.Find("Lobby")!.SceneObject.ActiveSelf);
        Assert.True(screen.SceneObject.Transform.Find("Lobby/StartStageButton")!.SceneObject.GetComponent<Button>()!.Interactable);
        // Compared before the upgrade is bought, which changes the save on purpose.
        Assert.Equal(before, Saved(store));

        // The rest of the lobby works: an upgrade can still be bought.
        Managers.Game.SkillLevelUp(Define.SkillType.UnitCount);
        Assert.Equal(1, Managers.Data.GetSkillLevel(Define.SkillType.UnitCount));
    }

    [Fact]
    public void A_camp_of_the_largest_capacity_a_stage_may_give_plays()
    {
        Edit("stages/Stage2.json", text =>
        {
            // Turns the first camp that ends in a capacity of 30 into one of 999, the upper limit,
            // to show that the limit itself is accepted and playable.
            var at = text.IndexOf("\"capacity\": 30}", StringComparison.Ordinal);
            return text[..at] + "\"capacity\": 999}" + text[(at + "\"capacity\": 30}".Length)..];
        });
        var (game, _) = Boot(level: 2);
        using var __ = game;
        Managers.Game.StageStart();
        game.StepSeconds(2);
        Assert.DoesNotContain(game.Log.Lines, l => l.Severity == LogSeverity.Error);
        Assert.True(Managers.Game.IsStageStart);
        var camps = new List<Camp>();
        Managers.Game.currentStageObj!.GetComponentsInChildren(false, camps);
        Assert.Contains(camps, c => c.MaxUnitCount == 999);
    }

    [Fact]
    public void A_missing_stage_file_is_refused_by_name()
    {
        File.Delete(Path.Combine(_root.FullName, "stages/Stage6.json"));
        var (game, store) = Boot(level: 6);
        using var _ = game;
        var before = Saved(store);
        Managers.Game.StageStart();
        // Exactly one error may name the file; a second report of the same fault would fail here.
        Assert.Single(game.Log.Lines, l => l.Severity == LogSeverity.Error && l.Message.Contains("'stages/Stage6.json' was not found"));
        Assert.Null(Managers.Game.currentStageObj);
        Assert.Equal(before, Saved(store));
    }

    [Fact]
    public void A_damaged_world_file_is_refused_once_by_name_and_no_stage_starts()
    {
        // Autumn is the palette of the second island, hence index 1 in the expected field.
        Edit("world.json", text => text.Replace("\"palette\": \"autumn\"", "\"palette\": \"lava\""));
        var (game, store) = Boot(level: 4);
        using var _ = game;
        var before = Saved(store);
        // Booting alone must log the error, and the single match allows no other error beside it.
        var error = Assert.Single(game.Log.Lines, l => l.Severity == LogSeverity.Error);
        Assert.Contains("'world.json'", error.Message);
        Assert.Contains("field islands[1].palette", error.Message.Replace("$.", ""));

        Managers.Game.UI_GameScene!.OnClickStartStageButton();
        game.StepSeconds(2);
        Assert.Null(Managers.Game.currentStageObj);
        Assert.True(Managers.Game.UI_GameScene!.SceneObject.Transform.Find("Lobby")!.SceneObject.ActiveSelf);
        Assert.Equal(before, Saved(store));
    }
}
