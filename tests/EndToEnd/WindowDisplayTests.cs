/*
 * Checks the choice of display for window tests and the probe that choice depends on. The first
 * test passes four flags to WindowDisplay.Choose, so it needs no display or tool. The second
 * starts a real Xvfb through XvfbDisplay and asks WindowDisplay.Works about it, then about names
 * nothing serves.
 */
namespace Flagfall.EndToEnd.Tests;

/// <summary>Where window tests run: a working display first, then a private Xvfb; skipped only where they are not
/// required.</summary>
public class WindowDisplayTests
{
    [Theory]
    // xdotool, existing display answers, Xvfb, required → plan
    [InlineData(true, true, false, false, "UseExisting")]  // a desktop without Xvfb
    [InlineData(true, true, true, true, "UseExisting")]
    [InlineData(true, false, true, false, "StartXvfb")]    // a headless CI machine
    [InlineData(true, false, true, true, "StartXvfb")]
    [InlineData(true, false, false, false, "Skip")]
    [InlineData(true, false, false, true, "Fail")]
    [InlineData(false, true, true, false, "Skip")]
    [InlineData(false, true, true, true, "Fail")]
    public void A_window_test_uses_a_working_display_then_xvfb_and_fails_instead_of_skipping_where_required(
        bool xdotool, bool existingWorks, bool xvfb, bool required, string expected)
    {
        var (plan, reason) = WindowDisplay.Choose(xdotool, existingWorks, xvfb, required);
        Assert.Equal(expected, plan.ToString());
        // The reason has to name the tool that is missing: without xdotool an Xvfb would not help,
        // so xdotool is named even when Xvfb is there.
        if (expected is "Skip" or "Fail") Assert.Contains(xdotool ? "Xvfb" : "xdotool", reason);
        if (expected == "Fail") Assert.Contains("FLAGFALL_WINDOW_TESTS=required", reason);
    }

    [SkippableFact]
    public void A_display_counts_as_existing_only_when_a_server_answers_on_it()
    {
        Skip.IfNot(Tool.Exists("xdotool") && Tool.Exists("Xvfb"), "needs xdotool and Xvfb to stand up a display");
        using var live = XvfbDisplay.Start();
        Assert.True(WindowDisplay.Works(live.Name));
        // A number with neither socket nor lock file has no local server behind it, so the probe
        // must answer false rather than accept a well-formed name.
        var silent = Enumerable.Range(5000, 1000).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));
        Assert.False(WindowDisplay.Works(":" + silent));
        Assert.False(WindowDisplay.Works(""));
        Assert.False(WindowDisplay.Works(null));
    }
}
