
namespace Flagfall.EndToEnd.Tests;

/// <summary>Plays the whole loop in the real window: lobby → stage 0 won by dragging → win panel with the roulette →
/// lobby with more gold, and the same gold after a restart on the same data folder.</summary>
public class GameLoopWindowTests : IDisposable
{
    private readonly string _work = Directory.CreateTempSubdirectory("flagfall-loop-").FullName;

    /// <summary>The first stage's camps in view pixels, read from its stage file (the camera sits at the origin with
    /// the file's size, so a world unit is 960 / (2 × size) pixels around the centre (270, 480)); the player's first.</summary>
    private static (int X, int Y)[] FirstStageCamps() =>
        StageView.Of("Stage0").Camps.OrderBy(c => c.Team == 1 ? 0 : 1).Select(c => c.View).ToArray();

    private static readonly (int X, int Y) StartButton = (270, 585);
    private static readonly (int X, int Y) NoThanksButton = (270, 825);

    [SkippableFact]
    public void Win_stage_zero_by_dragging_then_return_to_a_richer_lobby_that_survives_a_restart()
    {
        using var display = WindowDisplay.Open();
        var dataDir = Path.Combine(_work, "data");
        var shots = Directory.CreateDirectory(Path.Combine(_work, "shots")).FullName;
        var camps = FirstStageCamps();
        var fresh = Path.Combine(shots, "fresh.png");
        using (var first = GameProcess.Start(display.Environment, "--data-dir", Path.Combine(_work, "freshdata"), "--frames", "240", "--screenshot", fresh))
            Assert.Equal(0, first.WaitForExit());

        int gold;
        using (var game = GameProcess.StartIn(shots, display.Environment, "--data-dir", dataDir, "--key-screenshots"))
        {
            var input = WindowInput.Find(display, game);
            var snaps = new KeySnapshots(input, shots);
            LobbyWait.UntilStartShows(snaps);
            input.Click(StartButton);
            Thread.Sleep(2500); // the island slides away and the camera zooms in

            // A drag from our camp to the nearest neutral one sends a wave: sky-blue soldiers appear on the way.
            var player = camps[0];
            var neutral = camps.Skip(1).OrderBy(c => Math.Pow(c.X - player.X, 2) + Math.Pow(c.Y - player.Y, 2)).First();
            var midway = ((player.X + neutral.X) / 2, (player.Y + neutral.Y) / 2);
            static bool SkyBlue((int R, int G, int B) c) => c.R < 70 && c.G is > 130 and < 215 && c.B > 180;
            int blueBefore;
            using (var view = new Screenshot(snaps.Take()))
                blueBefore = view.Count(midway.Item1, midway.Item2, 40, SkyBlue);
            input.Drag([player, neutral]);
            Thread.Sleep(700); // the first soldiers are halfway after about a second of marching
            var seen = 0;
            for (var look = 0; look < 4 && seen <= blueBefore + 30; look++)
            {
                using var view = new Screenshot(snaps.Take());
                seen = view.Count(midway.Item1, midway.Item2, 40, SkyBlue);
                Thread.Sleep(250);
            }
            Assert.True(seen > blueBefore + 30, $"no wave on the way to the neutral camp ({blueBefore} blue pixels before, {seen} after)");

            var won = false;
            var deadline = DateTime.UtcNow.AddSeconds(150);
            while (!won && DateTime.UtcNow < deadline)
            {
                // Look at who holds which camp, then send everything we hold at the first camp we do not.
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
                static bool Green((int R, int G, int B) c) => c.G is > 100 and < 150 && c.R < 80 && c.B < 90;
                static bool Purple((int R, int G, int B) c) => c.R > 110 && c.B > 180 && c.G < 130;
                Assert.True(picture.Count(270, 115, 30, Green) > 200, "no green VICTORY ribbon");
                Assert.True(picture.Count(270, 730, 30, Purple) > 200, "no purple bonus button under the roulette");
                Assert.True(picture.Count(270, 615, 150, c => c.R > 200 && c.G > 170 && c.B < 90) > 200, "no roulette zones");
            }

            input.Click(NoThanksButton);
            Thread.Sleep(3500); // back to the world map and the lobby
            Assert.True(StoreFile.ReadInt(dataDir, "Gold") >= gold);
            using (var lobby = new Screenshot(snaps.Take()))
            {
                static bool StartGreen((int R, int G, int B) c) => c.G is > 100 and < 150 && c.R < 80 && c.B < 90;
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
        // The restarted lobby's gold counter reads differently from a fresh start's.
        using var before = new Screenshot(fresh);
        using var after = new Screenshot(again);
        var changed = 0;
        for (var y = 25; y < 60; y++)
            for (var x = 90; x < 180; x++)
                if (before.Pixel(x, y) != after.Pixel(x, y)) changed++;
        Assert.True(changed > 60, "the gold counter reads as it did on a fresh start");
    }

    // A camp is ours when its count plate (right of the weapon badge, under the base) is the player's sky blue.
    // The count plate right of the camp is ours when most of a patch of it is sky blue: a patch, not a point, because
    // the white digits of a two-digit count cover the plate's middle.
    private static bool IsOurs(Screenshot view, (int X, int Y) camp) =>
        view.Count(camp.X + 30, camp.Y + 36, 10, c => c.R < 60 && c.G > 140 && c.B > 190) > 150;

    public void Dispose()
    {
        // FLAGFALL_E2E_KEEP=1 keeps the screenshots and the data folder for a look after a failure.
        if (Environment.GetEnvironmentVariable("FLAGFALL_E2E_KEEP") == "1") return;
        try { Directory.Delete(_work, recursive: true); } catch (IOException) { }
    }
}
