namespace Flagfall.EndToEnd.Tests;

/// <summary>The world map in the window, and the start of a stage: the island gives way to the battle field.</summary>
public class StageWindowTests : IDisposable
{
    private readonly string _work = Directory.CreateTempSubdirectory("flagfall-e2e-stage-").FullName;

    // In the 540 × 960 view: the start button, and a point of the middle of the island above it.
    private const int StartX = 270, StartY = 583, IslandX = 270, IslandY = 430;

    private static bool Grey((int R, int G, int B) c) => Math.Abs(c.R - 169) < 14 && Math.Abs(c.G - 175) < 14 && Math.Abs(c.B - 184) < 14;
    private static bool Grass((int R, int G, int B) c) => c.G > 190 && c.R is > 130 and < 185 && c.B is > 110 and < 165;
    private static bool PlayerBlue((int R, int G, int B) c) => c.R < 40 && c.G is > 150 and < 195 && c.B > 200;

    [SkippableFact]
    public void The_lobby_shows_the_first_island_and_start_brings_in_the_first_stage_with_the_players_camp()
    {
        using var display = WindowDisplay.Open();
        var dataDir = StoreFile.NewDataFolder(Path.Combine(_work, "data"), """{ "FirstPlay": 1 }""");

        var lobby = Path.Combine(_work, "lobby.png");
        using (var game = GameProcess.Start(display.Environment, "--data-dir", dataDir, "--frames", "240", "--screenshot", lobby))
            Assert.Equal(0, game.WaitForExit());
        using (var picture = new Screenshot(lobby))
            Assert.True(picture.Count(IslandX, IslandY, 30, Grey) > 400, "no grey areas of the first island above the start button");

        var stage = Path.Combine(_work, "stage.png");
        using (var game = GameProcess.Start(display.Environment, "--data-dir", dataDir, "--frames", "600", "--screenshot", stage))
        {
            var input = WindowInput.Find(display, game);
            // The loading card comes first, so a press may land on it; the presses that land during the stage, on the
            // hidden start button's place, must not take the stage away again: the picture at the end is the stage.
            for (var i = 0; i < 3; i++)
            {
                Thread.Sleep(1200);
                input.Click((StartX, StartY));
            }
            Assert.Equal(0, game.WaitForExit());
        }
        using (var picture = new Screenshot(stage))
        {
            Assert.True(picture.Count(IslandX, IslandY, 30, Grey) < 20, "the island is still over the stage");
            Assert.True(picture.Count(270, 480, 200, Grass) > 20_000, "no grass field under the camera");
            Assert.True(picture.Count(270, 480, 270, PlayerBlue) > 150, "no camp in the player's blue");
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(_work, recursive: true); } catch (IOException) { }
    }
}
