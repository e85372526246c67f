/*
 * Starts the built game as a child process under conditions it cannot work with normally, and
 * judges it by its exit code, its printed text and the number left in its store. Each test skips
 * itself off Linux or where the game has not been built, then goes through RunShell, which returns
 * only after the game has exited. TryLevel therefore opens the store with no game running on it.
 * The temporary folders and files are removed in finally blocks, so a failed assertion leaves none
 * of that clean-up undone.
 */
using System.Diagnostics;
using Flagfall.Engine;

namespace Flagfall.EndToEnd.Tests;

/// <summary>The built game started with broken output streams, a full data disk, or a start-up folder it cannot use.</summary>
public class OutputAndStartUpTests
{
    /// <summary>Runs the game through the shell, so that its streams can be closed or sent to /dev/full.</summary>
    private static (int Code, string Output) RunShell(string redirections, string arguments, string? home = null, IDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("-c");
        // With exec the shell is replaced by the game, so the exit code and the kill on a timeout
        // apply to the game itself. Arguments and redirections reach the shell as raw text, which
        // is why callers put paths in single quotes.
        psi.ArgumentList.Add($"exec dotnet '{GameProcess.AppPath}' {arguments} {redirections}");
        if (home is not null) psi.Environment["HOME"] = home;
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        using var process = Process.Start(psi)!;
        // Read in the background while stdout is drained below: reading one pipe to its end first
        // could leave the game blocked on the other once that is full.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(60_000)) { process.Kill(true); throw new TimeoutException("the game hung"); }
        return (process.ExitCode, output + errors.Result);
    }

    private static int TryLevel(string dataDir)
    {
        using var store = KeyValueStore.Open(dataDir, new CapturingLog());
        return store.GetInt("TryLevel");
    }

    /// <summary>
    /// "&gt;&amp;-" closes stdout and "2&gt;&amp;-" stderr, so the game starts without that stream;
    /// /dev/full opens normally but fails each write with "no space left".
    /// </summary>
    [SkippableTheory]
    [InlineData(">&-")]
    [InlineData("2>&-")]
    [InlineData(">&- 2>&-")]
    [InlineData(">/dev/full")]
    [InlineData(">/dev/full 2>/dev/full")]
    public void Closed_or_full_output_streams_neither_crash_the_game_nor_lose_a_win(string redirections)
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists(GameProcess.AppPath), "needs /dev/full, a shell and the built game");
        var dataDir = Directory.CreateTempSubdirectory("flagfall-streams-").FullName;
        try
        {
            // The capture mode wins a stage on its own ("<<<<< Victory >>>>>" is logged before the win is stored).
            var (code, output) = RunShell(redirections, $"--capture win --headless --frames 400 --data-dir '{dataDir}'");
            Assert.True(code == 0, $"exit {code}: {output}");
            // The folder started empty, so 1 can only come from the win having been stored.
            Assert.Equal(1, TryLevel(dataDir));
        }
        finally { Directory.Delete(dataDir, true); }
    }

    [SkippableFact]
    public void A_windowed_game_with_closed_streams_starts_and_plays()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists(GameProcess.AppPath), "needs Linux and the built game");
        using var display = WindowDisplay.Open();
        var dataDir = Directory.CreateTempSubdirectory("flagfall-streams-").FullName;
        try
        {
            // Without --headless the game needs a display, which the extra environment variables
            // point it to.
            var (code, output) = RunShell(">&- 2>&-", $"--capture win --frames 240 --data-dir '{dataDir}'", environment: display.Environment);
            Assert.True(code == 0, $"exit {code}: {output}");
            Assert.Equal(1, TryLevel(dataDir));
        }
        finally { Directory.Delete(dataDir, true); }
    }

    [SkippableFact]
    public void Full_streams_together_with_a_full_data_disk_play_on_from_memory()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists(GameProcess.AppPath), "needs Linux and the built game");
        var mount = Directory.CreateTempSubdirectory("flagfall-fulldisk-").FullName;
        var mounted = Tool.Exists("mount") && TryRun("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", mount);
        try
        {
            // Skipping throws, so it stands inside the try: the finally block still removes the
            // folder.
            Skip.IfNot(mounted, "cannot mount a small tmpfs here (not root)");
            // 128 KiB cannot fit on the 64 KiB disk, so the IOException is the expected outcome.
            try { File.WriteAllBytes(Path.Combine(mount, "fill"), new byte[128 * 1024]); } catch (IOException) { }
            var (code, output) = RunShell(">/dev/full 2>/dev/full", $"--capture win --headless --frames 400 --data-dir '{mount}/data'");
            Assert.True(code == 0, $"exit {code}: {output}");
            // Nothing could be saved, but the game went on to its end instead of aborting.
            var (again, said) = RunShell("", $"--capture win --headless --frames 400 --data-dir '{mount}/data'");
            // This second run keeps its streams open, because the first one's text was lost to
            // /dev/full and only its exit code could be checked.
            Assert.True(again == 0, $"exit {again}: {said}");
            Assert.Contains("keeps playing from memory", said);
        }
        finally
        {
            // Unmounting comes first, since a folder that is still a mount point cannot be
            // deleted.
            if (mounted) TryRun("umount", mount);
            try { Directory.Delete(mount, true); } catch (IOException) { }
        }
    }

    [SkippableFact]
    public void A_home_folder_that_cannot_be_used_and_a_data_folder_that_is_a_file_are_usage_errors()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists(GameProcess.AppPath), "needs Linux and the built game");
        // Nobody, not even root, can create a folder under /proc, so this home is unusable for any
        // user.
        var (code, output) = RunShell("", "--headless --frames 1", home: "/proc/no-such-home");
        Assert.Equal(2, code);
        Assert.Contains("--data-dir", output);
        // Stack trace lines in .NET begin with "   at ", so this proves a plain message instead of
        // an unhandled exception.
        Assert.DoesNotContain("   at ", output);

        var file = Path.GetTempFileName();
        try
        {
            (code, output) = RunShell("", $"--headless --frames 1 --data-dir '{file}'");
            Assert.Equal(2, code);
            Assert.Contains("is a file", output);
            Assert.DoesNotContain("damaged", output);
        }
        finally { File.Delete(file); }
    }

    /// <summary>
    /// Gives false both when the command exits with a non-zero code and when it cannot be started
    /// at all.
    /// </summary>
    private static bool TryRun(string file, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit(10_000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
