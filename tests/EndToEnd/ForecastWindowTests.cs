
namespace Flagfall.EndToEnd.Tests;

/// <summary>The drag's forecast in the real window: holding a drag from our camp over a neutral camp puts the forecast's
/// dark label on the arrow near its head, in the forecast's colours; letting go over bare ground takes it away and sends
/// nothing.</summary>
public class ForecastWindowTests : IDisposable
{
    private readonly string _work = Directory.CreateTempSubdirectory("flagfall-e2e-forecast-").FullName;

    private static bool Grass((int R, int G, int B) c) => c.G > 190 && c.R is > 130 and < 185 && c.B is > 110 and < 165;

    // The label's plate (a dark navy) and its count's outline; nothing else of the stage is this dark.
    private static bool Plate((int R, int G, int B) c) => c.R < 60 && c.G < 70 && c.B < 110 && c.B > c.R;

    // The count's green ("+6") or red ("−4").
    private static bool CountInk((int R, int G, int B) c) =>
        (c.G > 200 && c.R is > 90 and < 170 && c.B is > 100 and < 180) || (c.R > 225 && c.G is > 90 and < 160 && c.B is > 80 and < 150);

    /// <summary>The second stage in view pixels: our camp, the nearest neutral camp, where the label sits (1.45 units
    /// back along the arrow from the neutral camp), and a point of bare ground.</summary>
    private static ((int X, int Y) Ours, (int X, int Y) Neutral, (int X, int Y) Label, (int X, int Y) Ground) Layout()
    {
        var stage = StageView.Of("Stage1");
        var (ours, neutral) = stage.OursAndNearestNeutral();
        var (dx, dy) = (ours.X - neutral.X, ours.Y - neutral.Y);
        var length = MathF.Sqrt(dx * dx + dy * dy);
        return (ours.View, neutral.View, stage.View(neutral.X + dx / length * 1.45f, neutral.Y + dy / length * 1.45f), stage.View(2.6f, -3.4f));
    }

    [SkippableFact]
    public void Holding_a_drag_over_a_camp_shows_the_forecast_on_the_arrow_and_letting_go_on_the_ground_removes_it()
    {
        using var display = WindowDisplay.Open();
        var dataDir = StoreFile.NewDataFolder(Path.Combine(_work, "data"), """{ "FirstPlay": 1, "Level": 1, "TryLevel": 1 }""");
        var shots = Directory.CreateDirectory(Path.Combine(_work, "shots")).FullName;
        var (ours, neutral, label, ground) = Layout();

        using var game = GameProcess.StartIn(shots, display.Environment, "--data-dir", dataDir, "--key-screenshots");
        var input = WindowInput.Find(display, game);
        var snaps = new KeySnapshots(input, shots);
        LobbyWait.UntilStartShows(snaps);
        input.Click(LobbyWait.StartButton);
        Assert.True(snaps.Until(v => v.Count(270, 480, 200, Grass) > 20_000, 15), "the stage did not come in");
        using (var before = new Screenshot(snaps.Take()))
            Assert.True(before.Count(label.X, label.Y, 30, Plate) < 40, "something dark already lies where the label goes");

        // The approach is over once a held drag shows the label: drag and hold until it does, letting go on bare ground.
        var shown = false;
        var deadline = DateTime.UtcNow.AddSeconds(25);
        while (!shown && DateTime.UtcNow < deadline)
        {
            input.PressAndMove(ours, [neutral]);
            shown = snaps.Until(v => v.Count(label.X, label.Y, 30, Plate) > 150 && v.Count(label.X, label.Y, 30, CountInk) > 15, 3);
            if (!shown)
            {
                input.MoveTo(ground);
                input.Release();
            }
        }
        Assert.True(shown, "no forecast label showed on the arrow near the hovered camp; output:\n" + game.Output);

        input.MoveTo(ground);
        input.Release();
        Assert.True(snaps.Until(v => v.Count(label.X, label.Y, 30, Plate) < 40, 5), "the label stayed after the drag ended");
        Assert.DoesNotContain("Order:", game.Output);
        game.Kill();
    }

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("FLAGFALL_E2E_KEEP") == "1") return;
        try { Directory.Delete(_work, recursive: true); } catch (IOException) { }
    }
}
