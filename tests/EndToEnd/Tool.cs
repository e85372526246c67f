/*
 * Starts child processes with both output streams redirected. Run builds on Start and adds the
 * reading, the time limit and the exit check, while Exists tells beforehand whether a program is
 * in a PATH folder.
 */
using System.Diagnostics;

namespace Flagfall.EndToEnd.Tests;

/// <summary>Runs outside programs (xdotool, Xvfb) with their arguments passed one by one, never through a shell.</summary>
internal static class Tool
{
    public static bool Exists(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, name)));

    /// <summary>Runs to the end and returns standard output; throws with standard error on a non-zero exit.</summary>
    public static string Run(string file, IEnumerable<string> args, IDictionary<string, string>? env = null, int timeoutMs = 20_000)
    {
        using var p = Start(file, args, env);
        // Both streams are drained while the program runs; otherwise a full pipe could block it
        // until the time limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish in {timeoutMs} ms");
        }
        // WindowDisplay.Works catches this exception type and TimeoutException to mean that no
        // display answers.
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} exited {p.ExitCode}: {stderr.Result}");
        return stdout.Result;
    }

    /// <summary>
    /// The caller owns the returned process and has to read both redirected streams.
    /// </summary>
    public static Process Start(string file, IEnumerable<string> args, IDictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Laid over the inherited environment, replacing a variable of the same name.
        if (env is not null) foreach (var (k, v) in env) psi.Environment[k] = v;
        return Process.Start(psi) ?? throw new InvalidOperationException($"could not start {file}");
    }
}
