namespace Flagfall.EndToEnd.Tests;

/// <summary>An upgrade bought with a rewarded video in the real window: the video button, the ad card that counts down,
/// its close button after the reward is earned, and the level that rises once.</summary>
public class RewardedUpgradeWindowTests : IDisposable
{
    private readonly string _work = Directory.CreateTempSubdirectory("flagfall-e2e-video-").FullName;

    // The income card's buy button sits in the third column of the upgrade panel, 435 px across; how high depends on
    // whether the banner has made room yet, so it is found by its colour.
    private const int IncomeColumn = 435;

    // The video button's purple deepened so that its white caption reads at 4.5:1 or more (its face shades darker downwards).
    private static bool VideoPurple((int R, int G, int B) c) => c.R is > 100 and < 180 && c.G is > 65 and < 130 && c.B > 165;
    // The card's night backdrop, darker still at the edges under its vignette.
    private static bool CardNight((int R, int G, int B) c) => c.R < 40 && c.G < 45 && c.B is > 18 and < 75 && c.B > c.R;
    private static bool BannerNight((int R, int G, int B) c) => c.R < 40 && c.G < 45 && c.B is > 35 and < 75;
    private static bool RibbonGreen((int R, int G, int B) c) => c.G > 170 && c.R is > 60 and < 120 && c.B < 130;

    [SkippableFact]
    public void An_upgrade_bought_with_a_rewarded_video_rises_one_level_once_the_video_is_watched_and_closed()
    {
        using var display = WindowDisplay.Open();
        // No gold, no ticket, income at level 3: the income card offers its upgrade for a video.
        var dataDir = StoreFile.NewDataFolder(Path.Combine(_work, "data"), """{ "FirstPlay": 1, "Gold": 0, "Ticket": 0, "Income": 3 }""");
        var shots = Directory.CreateDirectory(Path.Combine(_work, "shots")).FullName;

        using var game = GameProcess.StartIn(shots, display.Environment, "--data-dir", dataDir, "--key-screenshots", "--ads", "fill");
        var input = WindowInput.Find(display, game);
        var snaps = new KeySnapshots(input, shots);
        LobbyWait.UntilStartShows(snaps);

        // The ad services start a few seconds after the lobby: the banner strip along the bottom says they are up.
        Assert.True(snaps.Until(v => v.Count(7, 935, 6, BannerNight) > 80, 30), "no banner strip came up at the bottom of the lobby");

        // Press the video button until an ad card covers the screen (until the rewarded ad has loaded the game says
        // there is no video right now, and nothing else happens).
        var carded = false;
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!carded && DateTime.UtcNow < deadline)
        {
            int? buttonY;
            using (var view = new Screenshot(snaps.Take()))
                buttonY = FindVideoButton(view);
            Assert.True(buttonY is not null, "the income card shows no video button");
            Assert.Equal(3, StoreFile.ReadInt(dataDir, "Income"));
            input.Click((IncomeColumn, buttonY!.Value));
            carded = snaps.Until(v => v.Count(12, 480, 10, CardNight) > 250 && v.Count(528, 480, 10, CardNight) > 250, 3);
        }
        Assert.True(carded, "no ad card came up for the video button within 30 s");

        // The card runs its countdown; nothing is paid while it plays.
        Thread.Sleep(3000);
        Assert.Equal(3, StoreFile.ReadInt(dataDir, "Income"));
        Assert.True(snaps.Until(v => v.Count(270, 810, 30, RibbonGreen) > 800, 20), "the card never said the reward was earned");
        Assert.Equal(3, StoreFile.ReadInt(dataDir, "Income"));

        // Closed after its end: the card goes and the upgrade is granted, once.
        input.Click((490, 48));
        Assert.True(snaps.Until(v => v.Count(12, 480, 10, CardNight) < 50, 8), "the card did not go away when closed");
        var level = 0;
        var paidBy = DateTime.UtcNow.AddSeconds(8);
        while ((level = StoreFile.ReadInt(dataDir, "Income")) == 3 && DateTime.UtcNow < paidBy) Thread.Sleep(100);
        Assert.Equal(4, level);
        Thread.Sleep(3000);
        Assert.Equal(4, StoreFile.ReadInt(dataDir, "Income"));
        Assert.Equal(0, StoreFile.ReadInt(dataDir, "Gold"));

        // The analytics log holds the video's event once.
        var events = File.ReadAllLines(Path.Combine(dataDir, "events.jsonl"));
        Assert.Single(events, l => l.Contains("\"service\":\"analytics\"") && l.Contains("Upgrade - Income"));
        game.Kill();
    }

    // The purple video button's middle in the income column, searched over the lower part of the view.
    private static int? FindVideoButton(Screenshot view)
    {
        var rows = new List<int>();
        for (var y = 760; y < 940; y++)
        {
            var purple = 0;
            for (var x = IncomeColumn - 40; x <= IncomeColumn + 40; x += 2)
                if (VideoPurple(view.Pixel(x, y))) purple++;
            if (purple > 20) rows.Add(y);
        }
        return rows.Count > 20 ? (rows[0] + rows[^1]) / 2 : null;
    }


    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("FLAGFALL_E2E_KEEP") == "1") return;
        try { Directory.Delete(_work, recursive: true); } catch (IOException) { }
    }
}
