using System.Text.RegularExpressions;

namespace Flagfall.EndToEnd.Tests;

/// <summary>Choosing how much to send in the real window: key 2 sets 50 %, a drag sends half of the camp, the other
/// half stays for the next order.</summary>
public partial class SendShareWindowTests : IDisposable
{
    private readonly string _work = Directory.CreateTempSubdirectory("flagfall-e2e-share-").FullName;

    private static bool Grass((int R, int G, int B) c) => c.G > 190 && c.R is > 130 and < 185 && c.B is > 110 and < 165;

    [GeneratedRegex(@"Order: (\d+)% of (\S+) \((\d+) units\) to (\S+): (\d+|all) go")]
    private static partial Regex OrderLine();

    /// <summary>The second stage's camps in view pixels (see the game-loop test), the player's first, then the nearest
    /// neutral camp to it.</summary>
    private static ((int X, int Y) Ours, (int X, int Y) Neutral) Camps()
    {
        var (ours, neutral) = StageView.Of("Stage1").OursAndNearestNeutral();
        return (ours.View, neutral.View);
    }

    [SkippableFact]
    public void Key_2_then_a_drag_sends_half_of_the_camp_and_the_other_half_stays()
    {
        using var display = WindowDisplay.Open();
        var dataDir = StoreFile.NewDataFolder(Path.Combine(_work, "data"), """{ "FirstPlay": 1, "Level": 1, "TryLevel": 1 }""");
        var shots = Directory.CreateDirectory(Path.Combine(_work, "shots")).FullName;
        var (ours, neutral) = Camps();

        using var game = GameProcess.StartIn(shots, display.Environment, "--data-dir", dataDir, "--key-screenshots");
        var input = WindowInput.Find(display, game);
        var snaps = new KeySnapshots(input, shots);
        LobbyWait.UntilStartShows(snaps);
        input.Click(LobbyWait.StartButton);
        Assert.True(snaps.Until(v => v.Count(270, 480, 200, Grass) > 20_000, 15), "the stage did not come in");

        // The approach is over once a drag gives an order: drag until the game reports one.
        Match first = Match.Empty;
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!first.Success && DateTime.UtcNow < deadline)
        {
            input.Key("2"); // read only while the stage plays, so again before each try
            input.Drag([ours, neutral]);
            first = WaitForOrder(game, 0, 3);
        }
        Assert.True(first.Success, "no order was given by dragging; output:\n" + game.Output);
        Assert.Equal("50", first.Groups[1].Value);
        var count = int.Parse(first.Groups[3].Value);
        var sent = int.Parse(first.Groups[5].Value);
        Assert.True(count >= 2, $"the camp held {count} units");
        Assert.Equal((count + 1) / 2, sent);

        // The next order, of the whole camp, finds the half that stayed (and what grew meanwhile) still there.
        input.Key("4");
        input.Drag([ours, neutral]);
        var second = WaitForOrder(game, 1, 10);
        Assert.True(second.Success, "the second drag gave no order; output:\n" + game.Output);
        Assert.Equal("100", second.Groups[1].Value);
        Assert.Equal("all", second.Groups[5].Value);
        var left = int.Parse(second.Groups[3].Value);
        Assert.True(left >= count - sent, $"{count} units, {sent} sent, but only {left} stayed");
        Assert.True(left < count, $"{count} units, {sent} sent, yet the camp still holds {left}");
        game.Kill();
    }

    // Waits until the game has written more than `seen` order lines, and returns the next one.
    private static Match WaitForOrder(GameProcess game, int seen, double seconds)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        do
        {
            var lines = OrderLine().Matches(game.Output);
            if (lines.Count > seen) return lines[seen];
            Thread.Sleep(100);
        } while (DateTime.UtcNow < deadline);
        return Match.Empty;
    }


    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("FLAGFALL_E2E_KEEP") == "1") return;
        try { Directory.Delete(_work, recursive: true); } catch (IOException) { }
    }
}
