using System.Diagnostics;
using System.Reflection;
using Xunit.Abstractions;

namespace Flagfall.EndToEnd.Tests;

/// <summary>The short form of the store's torture command (tests/StoreTorture): kills of the game at play and of the
/// showcase, sampled bit flips of a real store, the corpus of damaged and odd folders, and broken output streams
/// (with a full data disk where a tmpfs can be mounted). The long form is `torture` without --short.</summary>
public class StoreTortureTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void The_short_torture_holds()
    {
        Skip.IfNot(File.Exists(GameProcess.AppPath), "the game is not built next to the tests");
        Skip.IfNot(OperatingSystem.IsLinux(), "the torture kills with SIGKILL and redirects streams through /bin/sh");
        var torture = Path.GetFullPath(typeof(StoreTortureTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "StoreTorturePath").Value!);
        Assert.True(File.Exists(torture), $"the torture command is not built at {torture}");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var a in new[] { torture, "torture", "--short", "--app", GameProcess.AppPath }) psi.ArgumentList.Add(a);
        using var process = Process.Start(psi)!;
        var errors = process.StandardError.ReadToEndAsync();
        var report = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(600_000)) { process.Kill(true); throw new TimeoutException("the torture hung:\n" + report); }
        output.WriteLine(report);
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}:\n{report}\n{errors.Result}");
        Assert.Contains("torture: all held", report);
        Assert.Contains("0 torn operations", report);
    }
}
