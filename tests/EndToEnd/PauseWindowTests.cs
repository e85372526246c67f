namespace Flagfall.EndToEnd.Tests;

/// <summary>The keys of a stage in the real window: Esc pauses behind the menu, P resumes, R plays the stage again at once.</summary>
public class PauseWindowTests : IDisposable
{
    private readonly string _work = Directory.CreateTempSubdirectory("flagfall-e2e-pause-").FullName;

    private static readonly (int X, int Y) StartButton = (270, 585);

    private static bool Cream((int R, int G, int B) c) => c.R > 245 && c.G is > 238 and < 255 && c.B is > 220 and < 246;
    private static bool Grass((int R, int G, int B) c) => c.G > 190 && c.R is > 130 and < 185 && c.B is > 110 and < 165;
    private static bool Grey((int R, int G, int B) c) => Math.Abs(c.R - 169) < 14 && Math.Abs(c.G - 175) < 14 && Math.Abs(c.B - 184) < 14;

    [SkippableFact]
    public void Esc_pauses_the_stage_P_resumes_it_and_R_in_the_pause_menu_plays_it_again_at_once()
    {
        using var display = WindowDisplay.Open();
        var dataDir = StoreFile.NewDataFolder(Path.Combine(_work, "data"), """{ "FirstPlay": 1, "Level": 1, "TryLevel": 1 }""");
        var shots = Directory.CreateDirectory(Path.Combine(_work, "shots")).FullName;

        using var game = GameProcess.StartIn(shots, display.Environment, "--data-dir", dataDir, "--key-screenshots");
        var input = WindowInput.Find(display, game);
        var snaps = new KeySnapshots(input, shots);
        LobbyWait.UntilStartShows(snaps);
        input.Click(StartButton);
        Assert.True(snaps.Until(v => v.Count(270, 480, 200, Grass) > 20_000, 15), "the stage did not come in");

        int MenuCard(Screenshot v) => v.Count(270, 480, 180, Cream);

        input.Key("Escape");
        Assert.True(snaps.Until(v => MenuCard(v) > 40_000, 8), "Esc showed no pause menu");
        input.Key("p");
        Assert.True(snaps.Until(v => MenuCard(v) < 2_000 && v.Count(270, 480, 200, Grass) > 20_000, 8), "P did not take the pause menu away");

        input.Key("p");
        Assert.True(snaps.Until(v => MenuCard(v) > 40_000, 8), "P showed no pause menu");
        input.Key("r");
        // The same level starts over at once: the island never comes back over the stage in between.
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (!game.Output.Contains("Retrying level 2") && DateTime.UtcNow < deadline) Thread.Sleep(100);
        Assert.Contains("Retrying level 2", game.Output);
        Assert.True(snaps.Until(v => v.Count(270, 480, 200, Grass) > 20_000 && MenuCard(v) < 2_000, 8), "the stage did not start again after R");
        // The way back to the lobby and in again took two seconds of island: watch that long.
        Assert.False(snaps.Until(v => v.Count(270, 430, 30, Grey) > 400, 2.5), "the island came back over the stage after R");
        Assert.Equal(1, StoreFile.ReadInt(dataDir, "Level"));
        game.Kill();
    }


    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("FLAGFALL_E2E_KEEP") == "1") return;
        try { Directory.Delete(_work, recursive: true); } catch (IOException) { }
    }
}
