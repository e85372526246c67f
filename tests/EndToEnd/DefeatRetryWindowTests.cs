namespace Flagfall.EndToEnd.Tests;

/// <summary>The defeat panel in the real window: its RETRY button starts the same stage over at once.</summary>
public class DefeatRetryWindowTests : IDisposable
{
    private readonly string _work = Directory.CreateTempSubdirectory("flagfall-e2e-retry-").FullName;

    // The lose card at 540×960: 620 px tall around the centre; RETRY sits left in its bottom row.
    private static readonly (int X, int Y) RetryButton = (163, 727);

    private static bool Cream((int R, int G, int B) c) => c.R > 245 && c.G is > 238 and < 255 && c.B is > 220 and < 246;
    private static bool Grass((int R, int G, int B) c) => c.G > 190 && c.R is > 130 and < 185 && c.B is > 110 and < 165;

    [SkippableFact]
    public void Retry_on_the_defeat_panel_starts_the_stage_over_at_once()
    {
        using var display = WindowDisplay.Open();
        var shots = Directory.CreateDirectory(Path.Combine(_work, "shots")).FullName;
        using var game = GameProcess.StartIn(shots, display.Environment, "--data-dir", Path.Combine(_work, "data"), "--capture", "lose", "--key-screenshots");
        var input = WindowInput.Find(display, game);
        var snaps = new KeySnapshots(input, shots);
        int Card(Screenshot v) => v.Count(270, 480, 200, Cream);
        Assert.True(snaps.Until(v => Card(v) > 60_000, 20), "no defeat panel");

        input.Click(RetryButton);
        Assert.True(snaps.Until(v => Card(v) < 2_000 && v.Count(270, 480, 200, Grass) > 20_000, 6), "the stage did not come back after RETRY");
        // The way back to the lobby zoomed the stage away for two seconds before it came in again: watch that long.
        Assert.False(snaps.Until(v => v.Count(270, 480, 200, Grass) < 10_000, 2.5), "the stage went away after RETRY");
        Assert.Contains("Retrying level 1", game.Output);
        game.Kill();
    }

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("FLAGFALL_E2E_KEEP") == "1") return;
        try { Directory.Delete(_work, recursive: true); } catch (IOException) { }
    }
}
