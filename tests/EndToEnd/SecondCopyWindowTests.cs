using System.Globalization;

namespace Flagfall.EndToEnd.Tests;

/// <summary>A second copy on the same data folder says why in a small window, then exits with code 3.</summary>
public class SecondCopyWindowTests : IDisposable
{
    private readonly string _work = Directory.CreateTempSubdirectory("flagfall-e2e-second-").FullName;

    [SkippableFact]
    public void A_second_copy_on_the_same_data_folder_shows_why_in_a_window_and_exits_with_3()
    {
        using var display = WindowDisplay.Open();
        var dataDir = Path.Combine(_work, "data");
        using var first = GameProcess.Start(display.Environment, "--data-dir", dataDir);
        WindowInput.Find(display, first);

        using var second = GameProcess.Start(display.Environment, "--data-dir", dataDir);
        var notice = display.Xdotool("search", "--sync", "--onlyvisible", "--all", "--pid", second.Id.ToString(CultureInfo.InvariantCulture),
            "--name", "already running").Split('\n')[0].Trim();
        Assert.NotEmpty(notice);
        Thread.Sleep(300);
        Assert.False(second.HasExited, "the notice closed before the player could answer it: " + second.Output);
        // A press alone: the notice closes on it, and a release sent after it would find no window (BadWindow).
        display.Xdotool("keydown", "--window", notice, "Return");
        Assert.Equal(3, second.WaitForExit(20_000));
        Assert.Contains("already", second.Output);
        first.Kill();
    }

    public void Dispose()
    {
        try { Directory.Delete(_work, recursive: true); } catch (IOException) { }
    }
}
