/*
 * Checks how the game's command line is read: which options reach the run, which defaults fill the
 * gaps, and which lines are refused with the usage exit code and a readable message. Most tests go
 * through Parse, which replaces the game with a callback that stores its AppOptions, so a null
 * Options means the run was not started. The help and version tests call CommandLine.Invoke
 * themselves because they need the normal output, which Parse drops.
 */
using Flagfall.App;

namespace Flagfall.App.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The callback returns 0, so a non-zero Code comes from the command line itself and not from a
    /// run.
    /// </summary>
    private static (int Code, AppOptions? Options, string Error) Parse(params string[] args)
    {
        AppOptions? seen = null;
        var error = new StringWriter();
        var code = CommandLine.Invoke(args, o => { seen = o; return 0; }, new StringWriter(), error);
        return (code, seen, error.ToString());
    }

    [Fact]
    public void Options_reach_the_run()
    {
        var (code, o, _) = Parse("--headless", "--frames", "120", "--data-dir", UnusedDataFolder.Path, "--seed", "7");
        Assert.Equal(0, code);
        Assert.NotNull(o);
        Assert.True(o!.Headless);
        Assert.Equal(120, o.Frames);
        Assert.Equal(UnusedDataFolder.Path, o.DataDir);
        Assert.Equal(7, o.Seed);
    }

    [Fact]
    public void Defaults_use_the_user_data_folder_and_screenshots_take_sixty_frames()
    {
        // No --data-dir here, so the default folder is reported; the callback does not open it.
        var (_, o, _) = Parse("--screenshot", "/tmp/a.png");
        Assert.Equal(AppOptions.DefaultDataDir, o!.DataDir);
        Assert.EndsWith("flagfall", o.DataDir);
        // 60 comes from --screenshot, as no --frames was given.
        Assert.Equal(60, o.Frames);
        Assert.False(o.Headless);
    }

    /// <summary>
    /// --headless alone is refused although --headless with --frames 120 runs above, so a headless
    /// run needs a frame count. Adding --screenshot to a valid headless line is refused as well.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "many")]
    [InlineData("--frames", "0")]
    [InlineData("--headless")]
    [InlineData("--headless", "--frames", "5", "--screenshot", "a.png")]
    [InlineData("--seed")]
    [InlineData("stray")]
    public void Bad_command_lines_get_usage_and_exit_code_2_without_running(params string[] args)
    {
        var (code, o, error) = Parse(args);
        Assert.Equal(ExitCodes.Usage, code);
        Assert.Null(o);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_a_usage_error_that_names_it()
    {
        // GetTempFileName creates the file, so the path exists and is not a folder when the line
        // is checked.
        var file = Path.GetTempFileName();
        try
        {
            var (code, o, error) = Parse("--headless", "--frames", "1", "--data-dir", file);
            Assert.Equal(ExitCodes.Usage, code);
            Assert.Null(o);
            Assert.Contains(file + " is a file", error);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Help_and_version_print_and_do_not_run()
    {
        foreach (var flag in new[] { "--help", "--version" })
        {
            AppOptions? seen = null;
            var output = new StringWriter();
            var code = CommandLine.Invoke([flag], o => { seen = o; return 0; }, output, new StringWriter());
            Assert.Equal(0, code);
            Assert.Null(seen);
            Assert.NotEmpty(output.ToString());
        }
    }

    [Theory]
    [InlineData("--frames abc", "--frames takes a whole number, not 'abc'.")]
    [InlineData("--seed 1.5", "--seed takes a whole number, not '1.5'.")]
    [InlineData("sim --seed q", "--seed takes a whole number, not 'q'.")]
    [InlineData("sim --time-limit soon", "--time-limit takes a number, not 'soon'.")]
    public void A_value_of_the_wrong_kind_is_named_in_plain_words(string line, string message)
    {
        // Splitting on spaces is enough because no value in these rows contains one.
        var (code, o, error) = Parse(line.Split(' '));
        Assert.Equal(ExitCodes.Usage, code);
        Assert.Null(o);
        Assert.Contains(message, error);
        // A type name such as System.Int32 in the message would mean that a raw conversion error
        // had reached the player.
        Assert.DoesNotContain("System.", error);
    }

    [Fact]
    public void Help_lists_the_controls()
    {
        var output = new StringWriter();
        CommandLine.Invoke(["--help"], _ => 0, output, new StringWriter());
        var text = output.ToString();
        // "P " and "R " carry a space because the bare letters would match inside almost any help
        // text.
        foreach (var key in new[] { "Esc", "Space", "P ", "R ", "F11", "Alt+Enter", "Drag" })
            Assert.Contains(key, text);
    }

    /// <summary>
    /// The second row has a capital X: the separator is read in either case.
    /// </summary>
    [Theory]
    [InlineData("540x960", 540, 960)]
    [InlineData("720X1280", 720, 1280)]
    public void A_window_size_is_read_as_width_by_height(string text, int w, int h)
    {
        var (code, o, _) = Parse("--window", text);
        Assert.Equal(0, code);
        Assert.Equal((w, h), o!.Window);
    }

    /// <summary>
    /// 20x20 has the right form and is still refused, so there is a smallest size as well. The
    /// other rows lack a part, have a negative width or have one part too many.
    /// </summary>
    [Theory]
    [InlineData("540")]
    [InlineData("540x")]
    [InlineData("-5x960")]
    [InlineData("20x20")]
    [InlineData("540x960x2")]
    public void A_bad_window_size_is_refused_in_plain_words(string text)
    {
        var (code, o, error) = Parse("--window", text);
        Assert.Equal(ExitCodes.Usage, code);
        Assert.Null(o);
        Assert.Contains("--window takes a size like 540x960", error);
    }
}
