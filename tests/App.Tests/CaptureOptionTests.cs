/*
 * Follows --capture from the command line into a booted game. The first test checks that the mode
 * arrives in AppOptions and that bad uses are refused; the second skips the command line, gives
 * the mode to AppRunner.Boot, steps the runtime and searches the scene reached through the static
 * Managers.Game.
 */
using Flagfall.App;
using Flagfall.Engine;
using Flagfall.Game;

namespace Flagfall.App.Tests;

public class CaptureOptionTests
{
    [Fact]
    public void The_capture_mode_reaches_the_run_and_an_unknown_one_is_refused_naming_the_modes()
    {
        AppOptions? seen = null;
        Assert.Equal(0, CommandLine.Invoke(["--capture", "win", "--data-dir", UnusedDataFolder.Path], o => { seen = o; return 0; }, new StringWriter(), new StringWriter()));
        Assert.Equal("win", seen!.Capture);

        // Three refusals: an unknown mode, a real mode combined with --showcase, and no value. The
        // successful call above has filled seen, so it is reset in each round or Assert.Null would
        // fail.
        foreach (var args in new[] { new[] { "--capture", "victory" }, ["--capture", "win", "--showcase"], ["--capture"] })
        {
            var error = new StringWriter();
            seen = null;
            Assert.Equal(ExitCodes.Usage, CommandLine.Invoke(args, o => { seen = o; return 0; }, new StringWriter(), error));
            Assert.Null(seen);
            Assert.False(string.IsNullOrWhiteSpace(error.ToString()));
        }
        var unknown = new StringWriter();
        CommandLine.Invoke(["--capture", "victory"], _ => 0, new StringWriter(), unknown);
        Assert.Contains("lobby, offline, stage, exit, win, lose, promo", unknown.ToString());
    }

    [Theory]
    [InlineData("win", "WinImage")]
    [InlineData("lose", "LoseImage")]
    [InlineData("exit", "ExitPopup")]
    [InlineData("offline", "OfflineRewardPopup")]
    public void A_booted_capture_run_opens_the_game_in_its_state(string mode, string shown)
    {
        using var runtime = new Runtime(new RuntimeOptions { Store = new MemoryKeyValueStore() });
        AppRunner.Boot(runtime, capture: mode);
        // The state needs stepped game time to appear. Finding the object is not enough
        // afterwards: it must also be active in the hierarchy, since a hidden popup can be found
        // too.
        runtime.StepSeconds(6);
        var screen = Managers.Game.UI_GameScene;
        Assert.NotNull(screen);
        var node = Util.FindChild(screen!.SceneObject, shown, recursive: true);
        Assert.True(node is not null && node.ActiveInHierarchy, shown + " is not shown");
    }
}
