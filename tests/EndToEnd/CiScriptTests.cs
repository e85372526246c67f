using System.Diagnostics;

namespace Flagfall.EndToEnd.Tests;

/// <summary>.ci/run on made-up machines: a PATH of stand-in tools (dotnet, id, sudo, apt-get, xdotool, Xvfb) around the
/// real script.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class CiScriptTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so cases do not share this folder.
    /// </summary>
    private readonly string _work = Directory.CreateTempSubdirectory("flagfall-ci-test-").FullName;

    /// <summary>
    /// Adds up to 20 + 7 + 5 = 32 passed and 0 + 1 + 1 = 2 skipped. The skip it names is not a
    /// window test, so the run must still pass.
    /// </summary>
    private const string AllGreen = """
        Passed!  - Failed:     0, Passed:    20, Skipped:     0, Total:    20, Duration: 1 s - Flagfall.Game.Tests.dll (net10.0)
        Passed!  - Failed:     0, Passed:     7, Skipped:     1, Total:     8, Duration: 1 s - Flagfall.Engine.Tests.dll (net10.0)
          Skipped Flagfall.EndToEnd.Tests.OutputAndStartUpTests.Full_streams_together_with_a_full_data_disk [1 ms]
        Passed!  - Failed:     0, Passed:     5, Skipped:     1, Total:     6, Duration: 9 s - Flagfall.EndToEnd.Tests.dll (net10.0)
        """;

    /// <summary>
    /// Adds up to 22 passed and 3 skipped with no failure reported. One skip is named and it is a
    /// window test, so the script has to count 1 failed by itself, even though dotnet exits with 0.
    /// </summary>
    private const string WindowTestsSkipped = """
        Passed!  - Failed:     0, Passed:    20, Skipped:     0, Total:    20, Duration: 1 s - Flagfall.Game.Tests.dll (net10.0)
          Skipped Flagfall.EndToEnd.Tests.StageWindowTests.The_lobby_shows_the_first_island [1 ms]
        Passed!  - Failed:     0, Passed:     2, Skipped:     3, Total:     5, Duration: 1 s - Flagfall.EndToEnd.Tests.dll (net10.0)
        """;

    /// <summary>
    /// The defaults describe a root user with both tools present and green tests, so a test names
    /// just what differs. AptWorks matters when a tool is missing; TestSeconds is how long dotnet
    /// sleeps before it prints.
    /// </summary>
    private sealed record Machine(bool Root = true, bool SudoAllowed = false, bool Xdotool = true, bool Xvfb = true,
        bool AptWorks = true, string TestOutput = AllGreen, int TestExit = 0, int TestSeconds = 0);

    /// <summary>
    /// TestEnvironment is empty when the script stopped before it reached dotnet.
    /// </summary>
    private sealed record Run(int Exit, string LastLine, string Output, string TestEnvironment, string AptCalls);

    [Fact]
    public void A_green_run_on_a_headless_machine_passes_with_the_totals_on_the_last_line_and_window_tests_required()
    {
        var run = RunCi(new Machine());
        Assert.Equal(0, run.Exit);
        Assert.Equal("32 passed, 0 failed, 2 skipped", run.LastLine);
        Assert.Contains("FLAGFALL_WINDOW_TESTS=required", run.TestEnvironment);
        Assert.Equal("", run.AptCalls);
    }

    [Fact]
    public void Skipped_window_tests_fail_the_run_and_are_named()
    {
        var run = RunCi(new Machine(TestOutput: WindowTestsSkipped));
        Assert.NotEqual(0, run.Exit);
        Assert.Equal("22 passed, 1 failed, 3 skipped", run.LastLine);
        Assert.Contains("1 window test(s) were skipped", run.Output);
        Assert.Contains("StageWindowTests.The_lobby_shows_the_first_island", run.Output);
    }

    [Fact]
    public void A_user_without_root_installs_through_sudo_without_a_prompt_and_keeps_its_log_apart()
    {
        var run = RunCi(new Machine(Root: false, SudoAllowed: true, Xdotool: false, Xvfb: false));
        Assert.Equal(0, run.Exit);
        Assert.Equal("sudo -n apt-get install -y xdotool\nsudo -n apt-get install -y xvfb\n", run.AptCalls);
        // Cuts the log path out of the line: what follows "log: " up to the closing bracket. It
        // must lie in the TMPDIR given to the script.
        var log = run.Output.Split('\n').First(l => l.StartsWith("installing xdotool")).Split("log: ")[1].TrimEnd(')');
        Assert.StartsWith(Path.Combine(_work, "tmp", "flagfall-ci."), log);
    }

    /// <summary>
    /// The first row has no right to install; the second may install, but apt-get fails.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, "not root and `sudo -n` is not allowed")]
    [InlineData(true, false, false, "apt-get could not install xvfb")]
    public void When_what_the_tests_need_cannot_be_installed_the_run_says_why_and_fails(bool root, bool sudo, bool aptWorks, string message)
    {
        var run = RunCi(new Machine(Root: root, SudoAllowed: sudo, Xvfb: false, AptWorks: aptWorks));
        Assert.NotEqual(0, run.Exit);
        Assert.Contains(message, run.Output);
        // Even a run that stops early must end with a totals line, and its failed count may not be
        // 0.
        Assert.Matches(@"^\d+ passed, [1-9]\d* failed(, \d+ skipped)?$", run.LastLine);
    }

    [Fact]
    public void A_run_past_its_budget_fails()
    {
        var run = RunCi(new Machine(TestSeconds: 20), budget: "1s");
        Assert.NotEqual(0, run.Exit);
        Assert.Contains("did not finish within the budget of 1s", run.Output);
        Assert.Matches(@"^\d+ passed, [1-9]\d* failed", run.LastLine);
    }

    /// <summary>
    /// Builds a small repository with a copy of the script, fills its bin folder according to the
    /// machine, and runs the script to its end. A null budget leaves the script's own in force.
    /// </summary>
    private Run RunCi(Machine machine, string? budget = null)
    {
        var id = Guid.NewGuid().ToString("N")[..8];
        var root = Path.Combine(_work, id);
        var bin = Path.Combine(root, "bin");
        var tmp = Path.Combine(_work, "tmp");
        Directory.CreateDirectory(Path.Combine(root, ".ci"));
        Directory.CreateDirectory(bin);
        Directory.CreateDirectory(tmp);
        File.Copy(Path.Combine(RepoRoot(), ".ci", "run"), Path.Combine(root, ".ci", "run"));

        // The real shell tools the script needs, and nothing else from the machine.
        foreach (var tool in new[] { "bash", "env", "grep", "sed", "awk", "mktemp", "tee", "timeout", "rm", "cat", "dirname", "sleep", "true", "false", "ln" })
            File.CreateSymbolicLink(Path.Combine(bin, tool), Which(tool));
        var testEnv = Path.Combine(root, "test-env");
        var aptCalls = Path.Combine(root, "apt-calls");
        File.WriteAllText(aptCalls, "");
        // The environment is saved first, so it is known even if the budget cuts the sleep short;
        // in that case no totals are printed. The quoted OUT keeps the shell from expanding
        // anything in the prepared text.
        Script(bin, "dotnet", $"env > '{testEnv}'\nsleep {machine.TestSeconds}\ncat <<'OUT'\n{machine.TestOutput}\nOUT\nexit {machine.TestExit}");
        Script(bin, "id", machine.Root ? "echo 0" : "echo 1000");
        // sudo that only runs without a prompt (-n) and only when this user may.
        Script(bin, "sudo", machine.SudoAllowed
            ? "[ \"$1\" = -n ] || exit 1\nshift\n[ \"$1\" = true ] && exit 0\nSUDO_MARK=1 exec \"$@\""
            : "exit 1");
        // apt-get that records its calls and, when it works, puts the installed tool on the PATH.
        var installs = machine.AptWorks
            ? "for p in \"${@:3}\"; do case $p in xvfb) ln -s '" + Which("true") + "' '" + bin + "/Xvfb';; "
              + "xdotool) ln -s '" + Which("false") + "' '" + bin + "/xdotool';; esac; done"
            : "exit 100";
        // An update succeeds without being recorded. Other calls are written down before they take
        // effect, so a failing install shows up too. "${@:3}" skips "install -y" and leaves the
        // package names.
        Script(bin, "apt-get", "[ \"$1\" = update ] && exit 0\n"
            + "echo \"${SUDO_MARK:+sudo -n }apt-get $*\" >> '" + aptCalls + "'\n" + installs);
        // xdotool that finds no display (a headless machine); Xvfb that only needs to be there.
        if (machine.Xdotool) Script(bin, "xdotool", "exit 1");
        if (machine.Xvfb) Script(bin, "Xvfb", "exit 0");

        var psi = new ProcessStartInfo(Path.Combine(bin, "bash")) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(root, ".ci", "run"));
        // Starting from an empty environment keeps the host's settings, such as a budget of its
        // own, out of the run. With bin as the whole PATH, a tool left out above is truly missing
        // for the script.
        psi.Environment.Clear();
        psi.Environment["PATH"] = bin;
        psi.Environment["TMPDIR"] = tmp;
        psi.Environment["HOME"] = root;
        if (budget is not null) psi.Environment["FLAGFALL_CI_BUDGET"] = budget;
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read to its end.
        // Reading them one after the other could hang: a full error pipe would stop the script
        // while this side waits for its output.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the script did not finish");
        // The final newline is trimmed first, or the last element would be an empty string instead
        // of the totals line.
        var lines = stdout.TrimEnd('\n').Split('\n');
        return new Run(p.ExitCode, lines[^1], stdout + stderr.Result,
            File.Exists(testEnv) ? File.ReadAllText(testEnv) : "", File.ReadAllText(aptCalls));
    }

    private static void Script(string bin, string name, string body)
    {
        var path = Path.Combine(bin, name);
        // The first line needs the full path of bash, as the system does not look up a script's
        // interpreter on the PATH. Without the execute bit set below, the script could not be
        // started by name.
        File.WriteAllText(path, "#!" + Which("bash") + "\n" + body + "\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>
    /// Looks in fixed folders in this order and throws if none holds the tool, so a machine without
    /// it fails while the bin folder is being set up.
    /// </summary>
    private static string Which(string tool) =>
        new[] { "/usr/bin", "/bin", "/usr/local/bin" }.Select(d => Path.Combine(d, tool)).First(File.Exists);

    private static string RepoRoot()
    {
        // Climbs from the test binaries until a folder holds the solution file; past the root of
        // the disk dir becomes null and the method throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Flagfall.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the tests do not run inside the repository");
    }

    public void Dispose()
    {
        // A folder that cannot be removed is left behind, so cleaning up does not turn a passed
        // test into a failed one.
        try { Directory.Delete(_work, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
