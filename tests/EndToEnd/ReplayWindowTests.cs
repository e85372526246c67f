using System.Text.RegularExpressions;

namespace Flagfall.EndToEnd.Tests;

/// <summary>A stage played in the window is kept as a replay in the data folder, and that replay plays back to the
/// same end in the window and headless.</summary>
public class ReplayWindowTests : IDisposable
{
    private readonly string _work = Directory.CreateTempSubdirectory("flagfall-e2e-replay-").FullName;

    [SkippableFact]
    public void A_stage_played_in_the_window_replays_to_the_same_end_in_the_window_and_headless()
    {
        using var display = WindowDisplay.Open();
        var dataDir = StoreFile.NewDataFolder(Path.Combine(_work, "data"), """{ "FirstPlay": 1 }""");

        // The scripted player presses START, lets the strong bot play the first stage through the pointer, and leaves.
        var environment = new Dictionary<string, string>(display.Environment)
        {
            ["FLAGFALL_PILOT"] = "stage",
            ["FLAGFALL_FRAME_LOG"] = Path.Combine(_work, "frames.log"),
        };
        using (var game = GameProcess.Start(environment, "--data-dir", dataDir))
            Assert.Equal(0, game.WaitForExit(240_000));
        var replays = Directory.GetFiles(Path.Combine(dataDir, "replays"));
        var file = Assert.Single(replays);
        Assert.Matches(@"^\d{8}-\d{6}-00-Stage0-won\.ffreplay$", Path.GetFileName(file));
        Assert.InRange(new FileInfo(file).Length, 50, 4096);

        string windowed;
        using (var replay = GameProcess.Start(display.Environment, "replay", file))
        {
            Assert.Equal(0, replay.WaitForExit(180_000));
            windowed = replay.Output;
        }
        string headless;
        using (var replay = GameProcess.Start(new Dictionary<string, string>(), "replay", file, "--headless"))
        {
            Assert.Equal(0, replay.WaitForExit(60_000));
            headless = replay.Output;
        }
        Assert.Contains("same end as the recording: yes", windowed);
        Assert.Contains("result: won", windowed);
        Assert.Equal(EndLines(headless), EndLines(windowed));
    }

    private static string EndLines(string output) =>
        string.Join("\n", output.Split('\n').Where(l => Regex.IsMatch(l, @"^(result|frame|camp \d+):")).Select(l => l.TrimEnd()));

    public void Dispose()
    {
        try { Directory.Delete(_work, recursive: true); } catch (IOException) { }
    }
}
