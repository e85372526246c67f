/*
 * Builds the command line for a separate .NET program and can run it to completion, so that tests
 * can exercise the store from another process. Run uses StartInfo, which in turn asks AssemblyPath
 * for the program's location.
 */
using System.Diagnostics;
using System.Reflection;

namespace Flagfall.Engine.Tests.Store;

/// <summary>Starts the store's child-process program (tests/StoreTorture), which the test project builds first.</summary>
internal static class StoreTorture
{
    public static string AssemblyPath
    {
        get
        {
            // The path comes from assembly metadata; Single throws if the key is missing or
            // appears twice.
            var path = typeof(StoreTorture).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .Single(a => a.Key == "StoreTorturePath").Value!;
            path = Path.GetFullPath(path);
            if (!File.Exists(path)) throw new FileNotFoundException($"the store's child program is not built at {path}");
            return path;
        }
    }

    public static ProcessStartInfo StartInfo(params string[] args)
    {
        // DOTNET_HOST_PATH names the dotnet executable that runs the build or test; without it,
        // the one found on the PATH is used.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(AssemblyPath);
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }

    /// <summary>Runs the program to its end and returns its exit code and standard output.</summary>
    public static (int Code, string Output) Run(params string[] args)
    {
        using var process = Process.Start(StartInfo(args))!;
        // Standard error is drained in the background while standard output is read, otherwise a
        // child that fills the error pipe would block and neither side would finish.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(30_000)) { process.Kill(); throw new TimeoutException("the store's child program hung"); }
        _ = errors.Result;
        return (process.ExitCode, output.Trim());
    }
}
