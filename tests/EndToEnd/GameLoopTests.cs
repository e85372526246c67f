using System.Diagnostics;
using System.Text.Json;

namespace Flagfall.EndToEnd.Tests;

/// <summary>Plays the first stage in the real window by dragging, sees the win panel with its roulette, and finds the
/// reward in the lobby after a restart on the same data folder.</summary>
public class GameLoopTests : IDisposable
{
    private readonly string _work = Directory.CreateTempSubdirectory("flagfall-loop-").FullName;

    /// <summary>The first stage's camps on the 540×960 window, read from its stage file: the camera sits at the origin
    /// with the file's size, so a world unit is 960 / (2 × size) pixels around the centre (270, 480).</summary>
    private static ((int X, int Y) Player, (int X, int Y)[] Neutrals, (int X, int Y) Enemy, (int X, int Y)[] All) FirstStage()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "stages", "Stage0.json")));
        var ppu = 960f / (2f * doc.RootElement.GetProperty("cameraSize").GetSingle());
        var camps = doc.RootElement.GetProperty("camps").EnumerateArray()
            .Select(c => (Team: c.GetProperty("team").GetInt32(), X: c.GetProperty("x").GetSingle(), Y: c.GetProperty("y").GetSingle()))
            .ToArray();
        (int X, int Y) Screen((int Team, float X, float Y) c) => ((int)(270 + c.X * ppu), (int)(480 - c.Y * ppu));
        var player = camps.First(c => c.Team == 1);
        var neutrals = camps.Where(c => c.Team == 0)
            .OrderBy(c => (c.X - player.X) * (c.X - player.X) + (c.Y - player.Y) * (c.Y - player.Y))
            .Select(Screen).ToArray();
        return (Screen(player), neutrals, Screen(camps.First(c => c.Team == 2)), camps.Select(Screen).ToArray());
    }

    // Canvas units of the 1080×1920 screen, halved at 540×960 (y from the bottom).
    private static readonly (int X, int Y) StartButton = (270, 960 - 750 / 2);

    [SkippableFact]
    public void The_first_stage_is_won_by_dragging_the_win_panel_shows_its_roulette_and_the_gold_survives_a_restart()
    {
        Skip.IfNot(XvfbDisplay.Available, "Xvfb and xdotool are needed (.ci/run installs them)");
        using var display = XvfbDisplay.Start();
        var dataDir = Path.Combine(_work, "data");
        var fresh = Path.Combine(_work, "fresh.png");
        var win = Path.Combine(_work, "win.png");
        var lobby = Path.Combine(_work, "lobby.png");

        using (var first = GameProcess.Start(display.Environment, "--data-dir", Path.Combine(_work, "freshdata"), "--frames", "200", "--screenshot", fresh))
            Assert.Equal(0, first.WaitForExit());

        // Two minutes of window: enough to win, and it ends on the win panel (nothing presses its buttons).
        using (var game = GameProcess.Start(display.Environment, "--data-dir", dataDir, "--frames", "7200", "--screenshot", win))
        {
            var window = display.Xdotool("search", "--sync", "--onlyvisible", "--name", "^Flagfall$").Split('\n')[0].Trim();
            var (left, top) = WindowOrigin(display, window);
            var (player, neutrals, enemy, all) = FirstStage();
            Thread.Sleep(3000);
            Click(display, left, top, StartButton);
            Thread.Sleep(2500);
            // The guide's two hints: the nearest neutral camp, then on through both own camps to the next one.
            Drag(display, left, top, [player, neutrals[0]]);
            Thread.Sleep(6000);
            Drag(display, left, top, [neutrals[0], player, neutrals[1]]);
            Thread.Sleep(7000);
            var clock = Stopwatch.StartNew();
            // A victory advances the stored level at once.
            bool Won() => File.Exists(Path.Combine(dataDir, "store.json")) && ReadStore(dataDir).GetValueOrDefault("Level") == 1;
            // The enemy's one move may take any camp: each sweep passes over every camp and ends on the next in turn
            // (the enemy's first), so every camp the enemy holds is attacked with everything the player holds.
            (int X, int Y)[] ring = [enemy, .. all.Where(c => c != enemy)];
            for (var turn = 0; !Won() && clock.Elapsed < TimeSpan.FromSeconds(80); turn++)
            {
                var end = ring[turn % ring.Length];
                var rest = all.Where(c => c != end).ToArray();
                // The press starts on a different camp each turn, in case the one it would start on was lost.
                Drag(display, left, top, [.. rest.Skip(turn % rest.Length), .. rest.Take(turn % rest.Length), end]);
                Thread.Sleep(3000);
            }
            Assert.True(Won(), "the first stage was not won; output:\n" + game.Output);
            Assert.Equal(0, game.WaitForExit(150_000));
        }

        var saved = ReadStore(dataDir);
        Assert.Equal(1, saved["Level"]);
        Assert.Equal(1, saved["TryLevel"]);
        Assert.InRange(saved["Gold"], 100, 149);

        using (var picture = new Screenshot(win))
        {
            // The green ribbon of the win card and the roulette's four zone colours across its bar.
            Assert.True(picture.Count(270, 172, 6, c => c.G > 170 && c.R < 130 && c.B < 140) > 50, "no victory ribbon");
            static bool Orange((int R, int G, int B) c) => c.R > 220 && c.G is > 90 and < 150 && c.B < 110;
            static bool Blue((int R, int G, int B) c) => c.B > 200 && c.R < 110;
            Assert.True(picture.Count(270, 500, 8, Orange) > 40, "no ×4 zone in the middle of the bar");
            Assert.True(picture.Count(118, 500, 6, Blue) > 20 && picture.Count(422, 500, 6, Blue) > 20, "no ×1.5 zones at the ends of the bar");
        }

        // A restart on the same folder opens the lobby with the reward on the counter.
        using (var again = GameProcess.Start(display.Environment, "--data-dir", dataDir, "--frames", "200", "--screenshot", lobby))
            Assert.Equal(0, again.WaitForExit());
        Assert.Equal(saved["Gold"], ReadStore(dataDir)["Gold"]);
        using var before = new Screenshot(fresh);
        using var after = new Screenshot(lobby);
        var changed = 0;
        for (var y = 25; y < 60; y++)
            for (var x = 90; x < 180; x++)
                if (before.Pixel(x, y) != after.Pixel(x, y)) changed++;
        Assert.True(changed > 60, "the gold counter reads as it did on a fresh start");
    }

    private static (int Left, int Top) WindowOrigin(XvfbDisplay display, string window)
    {
        var shell = display.Xdotool("getwindowgeometry", "--shell", window);
        int Value(string key) => int.Parse(shell.Split('\n').First(l => l.StartsWith(key + "=")).Split('=')[1]);
        return (Value("X"), Value("Y"));
    }

    // Press on the first point, sweep through the others in steps 20 ms apart, release on the last; raylib samples the
    // button once a frame, so each hold lasts several frames.
    private static void Drag(XvfbDisplay display, int left, int top, (int X, int Y)[] path)
    {
        display.Xdotool("mousemove", $"{left + path[0].X}", $"{top + path[0].Y}");
        Thread.Sleep(100);
        display.Xdotool("mousedown", "1");
        Thread.Sleep(100);
        for (var leg = 1; leg < path.Length; leg++)
            for (var i = 1; i <= 12; i++)
            {
                var x = path[leg - 1].X + (path[leg].X - path[leg - 1].X) * i / 12;
                var y = path[leg - 1].Y + (path[leg].Y - path[leg - 1].Y) * i / 12;
                display.Xdotool("mousemove", $"{left + x}", $"{top + y}");
                Thread.Sleep(20);
            }
        Thread.Sleep(100);
        display.Xdotool("mouseup", "1");
        Thread.Sleep(100);
    }

    private static void Click(XvfbDisplay display, int left, int top, (int X, int Y) at)
    {
        display.Xdotool("mousemove", $"{left + at.X}", $"{top + at.Y}");
        Thread.Sleep(100);
        display.Xdotool("mousedown", "1");
        Thread.Sleep(80);
        display.Xdotool("mouseup", "1");
        Thread.Sleep(100);
    }

    private static Dictionary<string, int> ReadStore(string dataDir)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "store.json")));
        var values = new Dictionary<string, int>();
        foreach (var section in doc.RootElement.EnumerateObject())
            if (section.Value.ValueKind == JsonValueKind.Object)
                foreach (var p in section.Value.EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var n)) values[p.Name] = n;
        return values;
    }

    public void Dispose()
    {
        try { Directory.Delete(_work, recursive: true); } catch (IOException) { }
    }
}
