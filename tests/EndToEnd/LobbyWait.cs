namespace Flagfall.EndToEnd.Tests;

/// <summary>Waits for the lobby instead of sleeping a fixed time: a loaded machine can take several seconds to get
/// past the loading card.</summary>
internal static class LobbyWait
{
    /// <summary>The lobby's START button, in view pixels.</summary>
    public static readonly (int X, int Y) StartButton = (270, 585);

    // The button's green deepened so that its white caption reads at 4.5:1 or more.
    public static bool StartGreen((int R, int G, int B) c) => c.G is > 100 and < 150 && c.R < 80 && c.B < 90;

    /// <summary>Takes snapshots until the START button is drawn in full colour (the fade is over), then lets the
    /// fade's last frames pass; fails the test when it never shows within <paramref name="seconds"/>.</summary>
    public static void UntilStartShows(KeySnapshots snaps, double seconds = 30)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            using (var view = new Screenshot(snaps.Take(seconds)))
                if (view.Count(StartButton.X, StartButton.Y, 30, StartGreen) > 300) break;
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"the lobby's START button did not show within {seconds} s");
            Thread.Sleep(200);
        }
        Thread.Sleep(400);
    }
}
