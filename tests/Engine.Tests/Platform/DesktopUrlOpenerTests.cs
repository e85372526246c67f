/*
 * Checks which addresses DesktopUrlOpener passes to the desktop, and in what form. A delegate
 * stands in for starting the process: it records the ProcessStartInfo or throws, so no browser
 * opens. The platform is an argument too, which lets one machine check the Linux, macOS and
 * Windows forms.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Flagfall.Engine;

namespace Flagfall.Engine.Tests.Platform;

public class DesktopUrlOpenerTests
{
    /// <summary>
    /// Pairs an input with the text that must be handed on; null means refused. Scheme and host are
    /// lowered but the path keeps its case, a bare host gains "/", and a space, quote or backtick
    /// is percent-encoded. Semicolons and $() stay as they are, so the address must remain one
    /// argument.
    /// </summary>
    public static TheoryData<string?, string?> Addresses => new()
    {
        { "https://example.com/privacy", "https://example.com/privacy" },
        { "http://example.com", "http://example.com/" },
        { "HTTPS://Example.COM/Path?q=1#top", "https://example.com/Path?q=1#top" },
        { "https://example.com/a b\"c", "https://example.com/a%20b%22c" },
        { "https://example.com/x;rm -rf ~", "https://example.com/x;rm%20-rf%20~" },
        { "https://example.com/$(reboot)`id`", "https://example.com/$(reboot)%60id%60" },
        { "javascript:alert(1)", null },
        { "file:///etc/passwd", null },
        { "mailto:someone@example.com", null },
        { "ftp://example.com/file", null },
        { "--help", null },
        { "example.com", null },
        { "/usr/bin/xterm", null },
        { "http://", null },
        { "", null },
        { null, null },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Only_web_addresses_reach_the_launcher_and_always_as_one_escaped_argument(string? url, string? handedOn)
    {
        foreach (var os in new[] { OSPlatform.Linux, OSPlatform.OSX, OSPlatform.Windows })
        {
            var started = new List<ProcessStartInfo>();
            var opener = new DesktopUrlOpener(new CapturingLog(), os, info => { started.Add(info); return true; });
            // Open returns true exactly when an address was handed on. The null row is passed in
            // despite the non-nullable parameter and must be refused like the others.
            Assert.Equal(handedOn != null, opener.Open(url!));
            if (handedOn == null)
            {
                Assert.Empty(started);
                continue;
            }
            var info = Assert.Single(started);
            if (os == OSPlatform.Windows)
            {
                // On Windows the address itself is the file name and the shell picks the browser,
                // so both argument forms must stay empty.
                Assert.True(info.UseShellExecute);
                Assert.Equal(handedOn, info.FileName);
                Assert.Empty(info.ArgumentList);
                Assert.Equal("", info.Arguments);
            }
            else
            {
                Assert.False(info.UseShellExecute);
                Assert.Equal(os == OSPlatform.OSX ? "open" : "xdg-open", info.FileName);
                // Elsewhere the address is one ArgumentList entry, which needs no quoting and is
                // not split at spaces.
                Assert.Equal([handedOn], info.ArgumentList);
            }
        }
    }

    [Fact]
    public void A_missing_launcher_returns_false_and_is_reported_once()
    {
        var log = new CapturingLog();
        // Error 2 is "file not found", as when xdg-open is not installed. Open must turn the
        // exception into false both times but log it once.
        var opener = new DesktopUrlOpener(log, OSPlatform.Linux, _ => throw new Win32Exception(2, "No such file or directory"));
        Assert.False(opener.Open("https://example.com"));
        Assert.False(opener.Open("https://example.com/again"));
        var line = Assert.Single(log.Lines);
        Assert.Contains("xdg-open", line.Message);
    }
}
