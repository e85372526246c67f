namespace Flagfall.EndToEnd.Tests;

/// <summary>Plays the whole loop in the real window: lobby → stage 0 won by dragging → win panel with the roulette →
/// lobby with more gold, and the same gold after a restart on the same data folder.</summary>
public class GameLoopWindowTests : IDisposable
{
    private readonly string _work = Directory.CreateTempSubdirectory("flagfall-loop-").FullName;

    // Stage 0 in view pixels (camera size 6.5 over a 960-pixel view: 73.85 px a world unit, origin at the centre).
    private static readonly (int X, int Y) Player = (137, 709);
    private static readonly (int X, int Y)[] Others = [(425, 672), (233, 399), (344, 170), (85, 185)];
    private static readonly (int X, int Y) StartButton = (270, 585);
    private static readonly (int X, int Y) NoThanksButton = (270, 718);

    [SkippableFact]
    public void Win_stage_zero_by_dragging_then_return_to_a_richer_lobby_that_survives_a_restart()
    {
        Skip.IfNot(XvfbDisplay.Available, "Xvfb and xdotool are needed (.ci/run installs them)");
        using var display = XvfbDisplay.Start();
        var dataDir = Path.Combine(_work, "data");
        var shots = Directory.CreateDirectory(Path.Combine(_work, "shots")).FullName;

        int gold;
        using (var game = GameProcess.StartIn(shots, display.Environment, "--data-dir", dataDir, "--key-screenshots"))
        {
            var window = display.Xdotool("search", "--sync", "--onlyvisible", "--name", "^Flagfall$").Split('\n')[0].Trim();
            var input = new WindowInput(display, window);
            Thread.Sleep(3500); // the loading card, the fade and the lobby
            input.Click(StartButton);
            Thread.Sleep(2500); // the island slides away and the camera zooms in

            var snaps = new KeySnapshots(input, shots);
            var won = false;
            var deadline = DateTime.UtcNow.AddSeconds(150);
            while (!won && DateTime.UtcNow < deadline)
            {
                // Look at who holds which camp, then send everything we hold at the first camp we do not.
                var camps = new List<(int X, int Y)> { Player };
                camps.AddRange(Others);
                List<(int X, int Y)> ours, theirs;
                using (var view = new Screenshot(snaps.Take()))
                {
                    ours = camps.Where(c => IsOurs(view, c)).ToList();
                    theirs = camps.Where(c => !IsOurs(view, c)).ToList();
                }
                if (ours.Count > 0 && theirs.Count > 0)
                {
                    var path = new List<(int X, int Y)>(ours) { theirs[0] };
                    input.Drag(path);
                }
                Thread.Sleep(2500);
                won = StoreFile.ReadInt(dataDir, "Level") == 1;
            }
            Assert.True(won, "stage 0 was not won within 150 s of dragging");
            Thread.Sleep(2500); // the win panel opens and the coins fly
            gold = StoreFile.ReadInt(dataDir, "Gold");
            Assert.True(gold >= 100, $"a first victory pays 100 or more, the store holds {gold}");

            using (var picture = new Screenshot(snaps.Take()))
            {
                static bool Green((int R, int G, int B) c) => c.G > 150 && c.R < 140 && c.B < 140;
                static bool Purple((int R, int G, int B) c) => c.R > 110 && c.B > 180 && c.G < 130;
                Assert.True(picture.Count(270, 172, 30, Green) > 200, "no green VICTORY ribbon");
                Assert.True(picture.Count(270, 622, 30, Purple) > 200, "no purple bonus button under the roulette");
                Assert.True(picture.Count(270, 497, 150, c => c.R > 200 && c.G > 170 && c.B < 90) > 200, "no roulette zones");
            }

            input.Click(NoThanksButton);
            Thread.Sleep(3500); // back to the world map and the lobby
            Assert.True(StoreFile.ReadInt(dataDir, "Gold") >= gold);
            using (var lobby = new Screenshot(snaps.Take()))
            {
                static bool StartGreen((int R, int G, int B) c) => c.G > 170 && c.R < 120 && c.B < 120;
                Assert.True(lobby.Count(StartButton.X, StartButton.Y, 30, StartGreen) > 300, "the lobby's START button is not back");
            }
            game.Kill();
        }

        // A second run on the same folder shows the lobby with the same gold and level.
        var again = Path.Combine(shots, "restart.png");
        using (var restart = GameProcess.Start(display.Environment, "--data-dir", dataDir, "--frames", "300", "--screenshot", again))
            Assert.Equal(0, restart.WaitForExit());
        Assert.Equal(gold, StoreFile.ReadInt(dataDir, "Gold"));
        Assert.Equal(1, StoreFile.ReadInt(dataDir, "Level"));
        using (var lobby = new Screenshot(again))
            Assert.True(lobby.DistinctColours() > 20);
    }

    // A camp is ours when its count plate (right of the weapon badge, under the base) is the player's sky blue.
    private static bool IsOurs(Screenshot view, (int X, int Y) camp) =>
        view.Count(camp.X + 30, camp.Y + 36, 3, c => c.R < 60 && c.G > 140 && c.B > 190) > 15;

    public void Dispose()
    {
        // FLAGFALL_E2E_KEEP=1 keeps the screenshots and the data folder for a look after a failure.
        if (Environment.GetEnvironmentVariable("FLAGFALL_E2E_KEEP") == "1") return;
        try { Directory.Delete(_work, recursive: true); } catch (IOException) { }
    }
}
