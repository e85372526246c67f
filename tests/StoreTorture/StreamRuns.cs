/*
 * Starts the game through a shell once per redirection, first with a fresh data directory and
 * then, where a tmpfs can be mounted, with a data directory on a disk already filled. The first
 * pass reopens the store after a clean exit and looks for the recorded win; the second checks the
 * exit code alone, as there may be no room to store anything. Both passes add to the same run and
 * crash counts, which go back to the caller with a flag telling whether the second pass took
 * place.
 */
using System.Diagnostics;
using Flagfall.Engine;

namespace Flagfall.StoreTorture;

/// <summary>Runs the real executable with its output streams closed or on a full disk, alone and together with a full
/// data disk (a small tmpfs, when this process may mount one): it must never crash, and a win must be stored whenever
/// the data disk has room.</summary>
internal static class StreamRuns
{
    /// <summary>
    /// Shell fragments appended verbatim to the command: "&gt;&amp;-" closes a stream, while
    /// "/dev/full" leaves it open but fails writes with a no-space error.
    /// </summary>
    public static readonly string[] Redirections = [">&-", "2>&-", ">&- 2>&-", ">/dev/full", "2>/dev/full", ">/dev/full 2>/dev/full", ">&- 2>/dev/full"];

    public static (int Runs, int Crashes, int LostWins, bool FullDiskTried) Run(string app, IReadOnlyList<string> redirections, TextWriter report)
    {
        int runs = 0, crashes = 0, lost = 0;
        foreach (var redirect in redirections)
        {
            var dir = Directory.CreateTempSubdirectory("flagfall-torture-streams-").FullName;
            try
            {
                runs++;
                var (code, said) = RunShell(app, redirect, dir);
                // A crashed run skips the store check, so it is not also counted as a lost win;
                // the finally block still deletes its directory.
                if (code != 0) { crashes++; report.WriteLine($"  streams {redirect}: exit {code} {said}"); continue; }
                using var store = KeyValueStore.Open(dir, new CapturingLog());
                if (store.GetInt("TryLevel") != 1) { lost++; report.WriteLine($"  streams {redirect}: the win was not stored"); }
            }
            finally { Directory.Delete(dir, true); }
        }

        var mount = Directory.CreateTempSubdirectory("flagfall-torture-fulldisk-").FullName;
        var mounted = Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", mount);
        try
        {
            if (mounted)
            {
                // Writing 128 KiB to a 64 KiB tmpfs is meant to fail: the IOException shows that
                // the disk is full.
                try { File.WriteAllBytes(Path.Combine(mount, "fill"), new byte[128 * 1024]); } catch (IOException) { }
                // The added empty redirection tests the full disk with working streams.
                foreach (var redirect in redirections.Append(""))
                {
                    runs++;
                    var (code, said) = RunShell(app, redirect, Path.Combine(mount, "data"));
                    if (code != 0) { crashes++; report.WriteLine($"  full data disk, streams '{redirect}': exit {code} {said}"); }
                }
            }
        }
        finally
        {
            // Unmounting comes first, because a directory cannot be removed while it is a mount
            // point.
            if (mounted) Run("umount", mount);
            try { Directory.Delete(mount, true); } catch (IOException) { }
        }
        return (runs, crashes, lost, mounted);
    }

    private static (int Code, string Said) RunShell(string app, string redirections, string dataDir)
    {
        var psi = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("-c");
        // With exec the shell becomes dotnet, so the exit code and any kill concern the game
        // itself. The redirections override the pipes set up above.
        psi.ArgumentList.Add($"exec dotnet '{app}' --capture win --headless --frames 400 --data-dir '{dataDir}' {redirections}");
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read, or a full
        // error pipe could block the child and stall both processes.
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000)) { p.Kill(true); return (-1, "hung"); }
        var said = (output + errors.Result).ReplaceLineEndings(" | ");
        return (p.ExitCode, said.Length > 300 ? said[..300] : said);
    }

    private static bool Run(string file, params string[] args)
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
