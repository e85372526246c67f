/*
 * Checks that PalloraLogger drops messages above the level in the current PalloraSettings, and
 * what prefix and severity the rest get.
 */
using Flagfall.Engine;

namespace Flagfall.Publisher.Tests.Core;

public class PalloraLoggerTests
{
    /// <summary>
    /// Levels are cumulative: each lets through one more kind than the one before. The number is
    /// thus both the line count and how many entries of the expected list apply, so Warning, 2,
    /// takes the error and warning lines. Debug messages are written with Info severity and differ
    /// only in their prefix.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.None, 0)]
    [InlineData(LogLevel.Error, 1)]
    [InlineData(LogLevel.Warning, 2)]
    [InlineData(LogLevel.Info, 3)]
    [InlineData(LogLevel.Debug, 4)]
    public void The_level_filter_lets_through_only_what_it_allows(LogLevel level, int expectedLines)
    {
        using var rt = new Runtime();
        PalloraSettings.Use(new PalloraSettings { logLevel = level });
        PalloraLogger.Error("e");
        PalloraLogger.Warn("w");
        PalloraLogger.Info("i");
        PalloraLogger.Debug("d");
        var lines = ((CapturingLog)rt.Log).Lines;
        Assert.Equal(expectedLines, lines.Count);
        var expected = new (LogSeverity, string)[]
        {
            (LogSeverity.Error, "[PALLORA][ERROR] e"), (LogSeverity.Warning, "[PALLORA][WARN] w"),
            (LogSeverity.Info, "[PALLORA][INFO] i"), (LogSeverity.Info, "[PALLORA][DEBUG] d"),
        };
        Assert.Equal(expected.Take(expectedLines), lines);
    }

    [Fact]
    public void A_level_change_applies_to_the_next_message_and_objects_format_with_the_prefix()
    {
        using var rt = new Runtime();
        PalloraSettings.Use(new PalloraSettings());
        PalloraLogger.Info("hidden");
        PalloraSettings.SetLogLevel(LogLevel.Info);
        PalloraLogger.Info("shown");
        // The cast selects the overload that takes an object, which formats 42 as text behind the
        // same prefix.
        PalloraLogger.Error((object)42);
        Assert.Equal(["[PALLORA][INFO] shown", "[PALLORA][ERROR] 42"], ((CapturingLog)rt.Log).Messages);
    }
}
