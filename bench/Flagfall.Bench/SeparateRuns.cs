using System.Diagnostics;
using System.Globalization;

namespace Flagfall.Bench;

/// <summary>Runs a measurement again in child processes of this program, one run each, so that no run reuses the code
/// another run compiled: every child's lines are printed as they come, and the figures each child reports on lines
/// <c>@figure NAME VALUE</c> are gathered for judging on their median.</summary>
internal static class SeparateRuns
{
    public const string ChildFlag = "--child";
    private const string FigurePrefix = "@figure ";

    /// <summary>True in a child process started by <see cref="Run"/>.</summary>
    public static bool IsChild(string[] args) => args.Contains(ChildFlag);

    /// <summary>Reports one figure of this run to the parent (a child only).</summary>
    public static void Report(string name, double value) =>
        Console.WriteLine(FigurePrefix + name + " " + value.ToString("R", CultureInfo.InvariantCulture));

    /// <summary>Runs <paramref name="runs"/> children with <paramref name="args"/> (the mode first) and returns each
    /// run's figures; a child that fails is reported and left out.</summary>
    public static List<Dictionary<string, double>> Run(string[] args, int runs, string indent = "  ")
    {
        var results = new List<Dictionary<string, double>>();
        for (var run = 1; run <= runs; run++)
        {
            var figures = new Dictionary<string, double>();
            var start = StartInfo([.. args, ChildFlag]);
            using var child = Process.Start(start) ?? throw new InvalidOperationException("cannot start " + start.FileName);
            child.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine($"{indent}run {run}! {e.Data}"); };
            child.BeginErrorReadLine();
            while (child.StandardOutput.ReadLine() is { } line)
            {
                if (line.StartsWith(FigurePrefix, StringComparison.Ordinal))
                {
                    var parts = line[FigurePrefix.Length..].Split(' ', 2);
                    if (parts.Length == 2 && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
                        figures[parts[0]] = value;
                }
                else Console.WriteLine($"{indent}run {run}| {line}");
            }
            child.WaitForExit();
            if (child.ExitCode is 0 or 1 && figures.Count > 0) results.Add(figures);
            else Console.WriteLine($"{indent}run {run} failed (exit {child.ExitCode}); left out");
        }
        return results;
    }

    /// <summary>The median of one figure over the runs that report it (NaN when none does).</summary>
    public static double Median(List<Dictionary<string, double>> runs, string name)
    {
        var values = runs.Where(r => r.ContainsKey(name)).Select(r => r[name]).Order().ToArray();
        if (values.Length == 0) return double.NaN;
        return values.Length % 2 == 1 ? values[values.Length / 2] : (values[values.Length / 2 - 1] + values[values.Length / 2]) / 2;
    }

    /// <summary>Each run's value of a figure, in run order, for printing beside the median.</summary>
    public static string Each(List<Dictionary<string, double>> runs, string name, string format) =>
        string.Join(" ", runs.Select(r => r.TryGetValue(name, out var v) ? v.ToString(format, CultureInfo.InvariantCulture) : "-"));

    private static ProcessStartInfo StartInfo(string[] args)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("cannot tell this program's path");
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Started as `dotnet Flagfall.Bench.dll`: the children need the assembly too.
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(SeparateRuns).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }
}
