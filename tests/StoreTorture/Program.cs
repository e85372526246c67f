using System.Diagnostics;
using Flagfall.Engine;
using Flagfall.StoreTorture;

// Modes:
//   write DIR [--pause-at N STEP]   raise the key "Counter" by one and flush, forever; print each value once it is flushed
//   play DIR SEED [--pause-at N STEP]   the real game at play on DIR, for ever (see PlayChild)
//   open DIR                        try to open the store; exit 0 if it opened, 4 if another process holds the folder
//   bench DIR [N]                   time N flushes of a store the size of the game's and print the figures
//   torture [--short] [--app FLAGFALL_DLL] [--kills N] [--seed N]
//                                   kills at play and in the showcase, the damage corpus, every bit flip of a real store,
//                                   broken output streams and a full data disk; prints the counts; exit 0 when all held
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Flagfall.StoreTorture write|play|open|bench DIR ... | torture [--short] [--app FLAGFALL_DLL] [--kills N] [--seed N]");
    return 2;
}
var log = new ConsoleLog(Console.Error, Console.Error);
string? Option(string name) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
(int Write, string? Step) PauseAt() => Array.IndexOf(args, "--pause-at") is var i and >= 0 && i + 2 < args.Length ? (int.Parse(args[i + 1]), args[i + 2]) : (0, null);
var dir = args.Length > 1 ? args[1] : "";
switch (args[0])
{
    case "write":
    {
        var (pauseWrite, pauseStep) = PauseAt();
        using var store = KeyValueStore.Open(dir, log, TimeProvider.System, new PausingFileSystem(pauseWrite, pauseStep));
        var counter = store.GetInt("Counter");
        var stdout = Console.Out;
        while (true)
        {
            counter++;
            store.SetInt("Counter", counter);
            store.SetString("LastTime", $"counter {counter} {new string('x', counter % 97)}");
            store.SetFloat("Ratio", counter * 0.001f);
            store.Flush();
            if (store.IsWriteFailing) return 3;
            stdout.WriteLine(counter);
        }
    }
    case "play":
    {
        var (pauseWrite, pauseStep) = PauseAt();
        return PlayChild.Run(dir, int.Parse(args[2]), pauseWrite, pauseStep);
    }
    case "open":
        try
        {
            using var store = KeyValueStore.Open(dir, log);
            Console.WriteLine("opened");
            return 0;
        }
        catch (StoreLockedException e)
        {
            Console.WriteLine(e.Message);
            return 4;
        }
    case "bench":
    {
        var n = args.Length > 2 ? int.Parse(args[2]) : 2000;
        using var store = KeyValueStore.Open(dir, log);
        foreach (var skill in new[] { "UnitCount", "SpawnSpeed", "Income" })
        {
            store.SetInt(skill + "Level", 3);
            store.SetInt(skill + "Price", 1175);
            store.SetFloat(skill + "MulValue", 1.015f);
        }
        store.SetInt("Gold", 0);
        store.SetInt("Ticket", 2);
        store.SetInt("Level", 7);
        store.SetInt("TryLevel", 7);
        store.SetInt("FirstPlay", 1);
        store.SetInt("NewIslandGold", 3000);
        store.SetString("LastTime", "20261223101500");
        store.SetString("PalloraUserId", Guid.NewGuid().ToString());
        store.Flush();
        var times = new double[n];
        for (var i = 0; i < n; i++)
        {
            store.SetInt("Gold", i + 1);
            var start = Stopwatch.GetTimestamp();
            store.Flush();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        Console.WriteLine($"{n} flushes of {new FileInfo(store.FilePath).Length} bytes: median {times[n / 2]:0.000} ms, "
            + $"p95 {times[n * 95 / 100]:0.000} ms, p99 {times[n * 99 / 100]:0.000} ms, max {times[^1]:0.000} ms");
        return 0;
    }
    case "torture":
        return Torture.Run(args.Contains("--short"), Option("--app"), Option("--kills") is { } k ? int.Parse(k) : null,
            Option("--seed") is { } s ? int.Parse(s) : 20261225, Console.Out);
    default:
        Console.Error.WriteLine($"unknown mode {args[0]}");
        return 2;
}
