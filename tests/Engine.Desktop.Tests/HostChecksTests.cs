/*
 * Checks the decisions the desktop host rests on before and while it runs: whether a display is
 * there, which files are held back, and how many frames a run may draw. Most are pure functions
 * fed with text or options. HasDisplay takes its environment lookup and its X server probe as
 * delegates, so those rows depend on nothing on the machine; only the XServerListening test makes
 * a real probe.
 */
namespace Flagfall.Engine.Desktop.Tests;

public class HostChecksTests
{
    /// <summary>
    /// The screen number after the dot is dropped, "unix" becomes the empty host that ":5" would
    /// give, and an IPv6 address keeps its brackets, so the colons inside them do not end the host.
    /// </summary>
    [Theory]
    [InlineData(":0", "", 0)]
    [InlineData(":99.0", "", 99)]
    [InlineData("unix:5", "", 5)]
    [InlineData("localhost:10.0", "localhost", 10)]
    [InlineData("[::1]:3", "[::1]", 3)]
    public void X_display_names_split_into_host_and_number(string display, string host, int number)
    {
        Assert.True(DisplayProbe.TryParseX11Display(display, out var h, out var n));
        Assert.Equal((host, number), (h, n));
    }

    [Theory]
    [InlineData("")]
    [InlineData("nonsense")]
    [InlineData(":x")]
    [InlineData(":-1")]
    public void Malformed_display_names_are_refused(string display) => Assert.False(DisplayProbe.TryParseX11Display(display, out _, out _));

    /// <summary>
    /// A Wayland name is enough by itself, even beside an X display that does not answer. An X name
    /// has to parse and also answer.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, false)]      // nothing named: no display
    [InlineData(":99", null, false, false)]    // named but nothing listening (a dead Xvfb): InitWindow would crash
    [InlineData(":99", null, true, true)]
    [InlineData("garbage", null, true, false)]
    [InlineData(null, "wayland-0", false, true)]
    [InlineData(":99", "wayland-0", false, true)]
    public void A_display_is_there_when_one_is_named_and_an_X_display_answers(string? x, string? wayland, bool listening, bool expected)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = x, ["WAYLAND_DISPLAY"] = wayland };
        Assert.Equal(expected, DisplayProbe.HasDisplay(k => env.GetValueOrDefault(k), (_, _) => listening));
    }

    [Fact]
    public void An_X_display_nobody_serves_is_not_listening()
    {
        // Display numbers this high are never served here.
        Assert.False(DisplayProbe.XServerListening("", 60_999));
    }

    /// <summary>
    /// Only the file name counts, in any letter case: "screenshot", then digits, then ".png" at the
    /// very end. A name without digits is let through, so a requested screenshot.png can still be
    /// written.
    /// </summary>
    [Theory]
    [InlineData("/work/screenshot000.png", true)]
    [InlineData("screenshot1234.png", true)]
    [InlineData("SCREENSHOT007.PNG", true)]
    [InlineData("/tmp/shots/screenshot.png", false)]
    [InlineData("my-screenshot001.png", false)]
    [InlineData("screenshot001.png.bak", false)]
    public void Only_raylibs_own_F12_screenshot_names_are_held_back(string path, bool isKeyShot) =>
        Assert.Equal(isKeyShot, RaylibFileGuard.IsKeyScreenshot(path));

    [Fact]
    public void A_screenshot_without_a_frame_limit_still_ends_the_run()
    {
        Assert.Null(new DesktopHostOptions().EffectiveFrameLimit);
        // A screenshot path alone brings in the default limit, but an explicit MaxFrames wins over
        // it, as the 5 below shows.
        Assert.Equal(DesktopHostOptions.DefaultScreenshotFrames, new DesktopHostOptions { ScreenshotPath = "a.png" }.EffectiveFrameLimit);
        Assert.Equal(5, new DesktopHostOptions { ScreenshotPath = "a.png", MaxFrames = 5 }.EffectiveFrameLimit);
    }
}
