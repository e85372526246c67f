using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Flagfall.Engine.Desktop;

namespace Flagfall.Bench;

/// <summary>Start-up as a player meets it: the built game launched in its window, timed frame by frame from the
/// launch through a first stage played to its end, the end panel and the way back to the lobby.</summary>
/// <remarks>
/// <para>The game is published first as a player installs it (<c>dotnet publish src/App -c Release -r RID
/// --self-contained</c>, compiled ahead of time as the package is) into a scratch folder, and that folder's executable
/// is launched; <c>--app PATH</c> launches another binary instead. Each run starts it on a fresh data folder, as a first
/// launch, with its frame log (<c>FLAGFALL_FRAME_LOG</c>) and its stage pilot (<c>FLAGFALL_PILOT=stage</c>: START
/// pressed as soon as it takes presses, the strong bot on the player's side, the end panel left after three seconds).
/// Times count from the launch of the process.</para>
/// <para>Figures, each judged on the median of the runs (five by default), every run printed: the first frame; the
/// lobby ready, when a press on START is first taken (target ≤ 1.0 s); the longest frame after the first through the
/// stage, its end panel and one second back in the lobby (target ≤ 50 ms), and the longest of the frame START is
/// pressed on and of the way back, which are part of it. A frame's length is its work, from its start to the end of its
/// buffer swap: the rest the pacer takes between frames on purpose (a still lobby draws 20 frames a second) is not a
/// frame taking long, and is printed apart as the longest gap between two frame starts (reported).</para>
/// <para>Options: <c>--runs N</c>, <c>--app PATH</c>. Run it under Xvfb where there is no display:
/// `xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Flagfall.Bench -- startup`.</para>
/// </remarks>
public static class StartupBench
{
    private const double TargetLobbyMs = 1_000;
    private const double TargetFrameMs = 50;
    private const int LobbyTailFrames = 60;

    public static int Run(string[] args)
    {
        var runs = Math.Max(1, BattleBench.Option(args, "--runs", 5));
        if (!DisplayProbe.HasDisplay())
        {
            Console.Error.WriteLine(HostResult.NoDisplayMessage);
            return 2;
        }
        using var package = new ScratchFolder();
        var app = BattleBench.Text(args, "--app", "");
        if (app.Length == 0 && Publish(package.Path, out app) is { } failure)
        {
            Console.Error.WriteLine("startup: " + failure);
            return 2;
        }
        if (!File.Exists(app))
        {
            Console.Error.WriteLine($"startup: no game binary at {app}");
            return 2;
        }

        Console.WriteLine($"startup: {runs} launches of {app}, first launch on a fresh data folder, stage 0 played by the pilot; load average {BattleBench.LoadAverage()}");
        Console.WriteLine($"  {"run",-4}{"first frame",12}{"lobby ready",12}{"longest",9}  {"where",-36}{"START frame",12}{"way back",10}{"gap",8}");
        var results = new List<Dictionary<string, double>>();
        for (var run = 1; run <= runs; run++)
        {
            var figures = Launch(app, out var where, out var error);
            if (figures is null)
            {
                Console.WriteLine($"  {run,-4}failed: {error}");
                continue;
            }
            results.Add(figures);
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(inv, $"  {run,-4}{figures["first"],10:F0}ms{figures["lobby"],10:F0}ms{figures["longest"],7:F1}ms  {where,-36}{figures["start"],10:F1}ms{figures["back"],8:F1}ms{figures["gap"],6:F1}ms"));
        }
        if (results.Count == 0) return 1;
        var first = SeparateRuns.Median(results, "first");
        var lobby = SeparateRuns.Median(results, "lobby");
        var longest = SeparateRuns.Median(results, "longest");
        Console.WriteLine($"  medians: first frame {first:F0} ms (reported: the runtime and the window opening), lobby ready {lobby:F0} ms (target ≤ {TargetLobbyMs:F0}), longest frame {longest:F1} ms (target ≤ {TargetFrameMs:F0}), START frame {SeparateRuns.Median(results, "start"):F1} ms, way back {SeparateRuns.Median(results, "back"):F1} ms (both within the longest), longest gap between frame starts {SeparateRuns.Median(results, "gap"):F1} ms (reported: it holds the pacer's rest)");
        var ready = lobby <= TargetLobbyMs;
        var smooth = longest <= TargetFrameMs;
        Console.WriteLine($"verdict (medians of {results.Count} runs): lobby within a second {(ready ? "PASS" : "FAIL")}, no frame over 50 ms {(smooth ? "PASS" : "FAIL")}");
        return ready && smooth ? 0 : 1;
    }

    /// <summary>Publishes the game into <paramref name="folder"/> as the package for this machine is made; the
    /// executable's path, or the reason it could not be made.</summary>
    private static string? Publish(string folder, out string app)
    {
        var rid = RuntimeInformation.RuntimeIdentifier;
        app = Path.Combine(folder, OperatingSystem.IsWindows() ? "Flagfall.exe" : "Flagfall");
        var project = Path.Combine(RepositoryRoot(), "src", "App");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", rid, "--self-contained", "-o", folder, "-v", "quiet", "-nologo" })
            start.ArgumentList.Add(a);
        Console.WriteLine($"startup: publishing the game for {rid} (the package a player installs) into a scratch folder");
        using var publish = Process.Start(start);
        if (publish is null) return "cannot start dotnet publish";
        var output = publish.StandardOutput.ReadToEndAsync();
        var errors = publish.StandardError.ReadToEndAsync();
        publish.WaitForExit();
        return publish.ExitCode == 0 ? null : $"dotnet publish failed (exit {publish.ExitCode}): {output.Result}{errors.Result}";
    }

    private static string RepositoryRoot()
    {
        // bench/Flagfall.Bench/bin/<configuration>/net10.0/ → the repository.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        return here.Parent?.Parent?.Parent?.Parent?.Parent?.FullName ?? ".";
    }

    /// <summary>One launch: its figures in ms, or none with the reason.</summary>
    private static Dictionary<string, double>? Launch(string app, out string where, out string error)
    {
        where = "";
        using var data = new ScratchFolder();
        var log = Path.Combine(data.Path, "frames.txt");
        var start = new ProcessStartInfo(app) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(Path.Combine(data.Path, "data"));
        start.Environment["FLAGFALL_FRAME_LOG"] = log;
        start.Environment["FLAGFALL_PILOT"] = "stage";
        using var game = Process.Start(start);
        if (game is null)
        {
            error = "cannot start the game";
            return null;
        }
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        if (!game.WaitForExit(300_000))
        {
            game.Kill(entireProcessTree: true);
            error = "the game did not quit within 5 minutes";
            return null;
        }
        if (!File.Exists(log))
        {
            error = $"no frame log (exit {game.ExitCode})";
            return null;
        }
        var frames = new List<(double Start, double Gap, double Length, string[] Marks)>();
        foreach (var line in File.ReadLines(log))
        {
            if (line.StartsWith('#')) continue;
            var parts = line.Split(' ');
            frames.Add((double.Parse(parts[1], CultureInfo.InvariantCulture), double.Parse(parts[2], CultureInfo.InvariantCulture),
                double.Parse(parts[3], CultureInfo.InvariantCulture), parts[4..]));
        }
        int At(string mark) => frames.FindIndex(f => f.Marks.Contains(mark));
        var lobby = At("lobby");
        var pressed = At("start");
        var ended = At("ended");
        var back = At("lobby-again");
        if (lobby < 0 || pressed < 0 || ended < 0 || back < 0)
        {
            error = $"the pilot did not get through the stage (lobby {lobby}, start {pressed}, ended {ended}, back {back})";
            return null;
        }
        // Through one second back in the lobby; the last frame (the quit) is not played.
        var last = Math.Min(frames.Count - 2, back + LobbyTailFrames);
        var longest = 1;
        var gap = 0.0;
        for (var i = 1; i <= last; i++)
        {
            if (frames[i].Length > frames[longest].Length) longest = i;
            gap = Math.Max(gap, frames[i].Gap);
        }
        where = longest < lobby ? "behind the loading card" : longest < pressed ? "in the lobby" : longest <= pressed + 1 ? "pressing START"
            : longest < ended ? "in the stage" : longest < back ? "end panel and way back" : "back in the lobby";
        where += string.Create(CultureInfo.InvariantCulture, $" (frame {longest})");
        var wayBack = 0.0;
        for (var i = At("leave"); i <= back + 1 && i < frames.Count; i++) wayBack = Math.Max(wayBack, frames[i].Length);
        error = "";
        return new Dictionary<string, double>
        {
            ["first"] = frames[0].Start,
            // Ready at the end of the frame after which a press on START is taken.
            ["lobby"] = frames[lobby].Start + frames[lobby].Gap,
            ["longest"] = frames[longest].Length,
            ["start"] = Math.Max(frames[pressed].Length, frames[pressed + 1].Length),
            ["back"] = wayBack,
            ["gap"] = gap,
        };
    }
}
