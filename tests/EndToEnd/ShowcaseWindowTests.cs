/*
 * Runs the game as a separate process and judges it by what it leaves behind: exit code, output, a
 * PNG and store.json. The window test plays two runs on one data folder, the first with mouse
 * input and the second without, and compares the counts ReadCounts finds after each. The other
 * test starts the game with no display and expects it to refuse. Both work under a temporary
 * folder that Dispose deletes.
 */
using System.Text.Json;

namespace Flagfall.EndToEnd.Tests;

/// <summary>Starts the built executable in a real window, drives it with xdotool and reads its screenshot.</summary>
public class ShowcaseWindowTests : IDisposable
{
    private readonly string _work = Directory.CreateTempSubdirectory("flagfall-e2e-").FullName;

    // The showcase draws its marker at the last drag point and keeps its counts in the store.
    private const int DragEndX = 400, DragEndY = 300;

    [SkippableFact]
    public void The_window_draws_reacts_to_a_drag_and_a_click_and_a_restart_restores_the_counts()
    {
        using var display = WindowDisplay.Open();
        var dataDir = Path.Combine(_work, "data");
        var shot = Path.Combine(_work, "shots", "first.png");

        // The frame limit makes the game end by itself; the picture and the store are read only
        // after that exit, so neither is seen half-written.
        using (var game = GameProcess.Start(display.Environment, "--showcase", "--data-dir", dataDir, "--frames", "420", "--screenshot", shot))
        {
            var input = WindowInput.Find(display, game);
            input.Drag([(270, 600), (DragEndX, DragEndY)], stepsPerLeg: 10);
            input.Click((270, 850));
            Assert.Equal(0, game.WaitForExit());
        }

        using (var picture = new Screenshot(shot))
        {
            Assert.Equal((540, 960), (picture.Width, picture.Height));
            Assert.True(picture.DistinctColours() > 20, "the window drew little more than a flat colour");
            // The marker's yellow centre sits where the drag ended, not where it started.
            static bool Yellow((int R, int G, int B) c) => c.R > 200 && c.G > 170 && c.B < 120;
            // Radius 8 gives a square of 17 by 17, 289 pixels, of which more than 20 must be
            // yellow.
            Assert.True(picture.Count(DragEndX, DragEndY, 8, Yellow) > 20, "no marker at the end of the drag");
        }

        var first = ReadCounts(dataDir);
        // One click was sent after the drag, so a drag also counted as a click would give 2 here.
        Assert.Equal(1, first.Clicks);
        Assert.True(first.Counter >= 3, $"the running counter only reached {first.Counter}");

        // A second run on the same folder starts from what the first one saved.
        using (var again = GameProcess.Start(display.Environment, "--showcase", "--data-dir", dataDir, "--frames", "200", "--screenshot", Path.Combine(_work, "shots", "second.png")))
            Assert.Equal(0, again.WaitForExit());
        var second = ReadCounts(dataDir);
        // This run gets no input, so the 1 has to come from the store.
        Assert.Equal(1, second.Clicks);
        Assert.True(second.Counter > first.Counter, $"the counter went from {first.Counter} to {second.Counter}");
    }

    [SkippableFact]
    public void Without_a_display_the_game_says_so_and_exits_2()
    {
        Skip.IfNot(File.Exists(GameProcess.AppPath), "the game is not built next to the tests");
        using var game = GameProcess.Start(new Dictionary<string, string> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" },
            "--data-dir", Path.Combine(_work, "nodisplay"), "--frames", "5");
        Assert.Equal(2, game.WaitForExit());
        Assert.Contains("no display: use --headless, or run under xvfb-run", game.Output);
    }

    private static (int Clicks, int Counter) ReadCounts(string dataDir)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "store.json")));
        // Takes the first top-level section that holds the key as a number. A plain value such as
        // "format": 1 is passed over, because TryGetProperty throws on anything but an object; a
        // key found nowhere counts as 0.
        int Find(string key)
        {
            foreach (var section in doc.RootElement.EnumerateObject())
                if (section.Value.ValueKind == JsonValueKind.Object && section.Value.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number)
                    return v.GetInt32();
            return 0;
        }
        return (Find("ShowcaseClicks"), Find("ShowcaseCounter"));
    }

    public void Dispose()
    {
        try { Directory.Delete(_work, recursive: true); } catch (IOException) { }
    }
}
