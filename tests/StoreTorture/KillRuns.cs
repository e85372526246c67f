using Flagfall.Engine;

namespace Flagfall.StoreTorture;

/// <summary>What a series of kills found.</summary>
internal sealed record KillCounts(int Kills, int Unloadable, int LostAcknowledged, int Torn, int UnknownStates, int MultiWriteOperations, int Operations, int PauseKills)
{
    public bool Held => Unloadable == 0 && LostAcknowledged == 0 && Torn == 0 && UnknownStates == 0 && MultiWriteOperations == 0;
}

/// <summary>Kills the game at play, and the showcase of the real executable, at random moments, and checks what each
/// kill left on the disk.</summary>
internal static class KillRuns
{
    /// <summary>Kills the playing game (<see cref="PlayChild"/>) <paramref name="rounds"/> times on one data folder: half of
    /// the kills at a seeded random moment of play, half inside a chosen step of a chosen write after a random delay.</summary>
    public static KillCounts Play(string torture, string dataDir, int rounds, int seed, TextWriter report)
    {
        var random = new Random(seed);
        string? acked = File.Exists(Path.Combine(dataDir, KeyValueStore.FileName)) ? DigestOfFile(dataDir) : null;
        int unloadable = 0, lost = 0, torn = 0, unknown = 0, multi = 0, operations = 0, pauseKills = 0;
        for (var round = 0; round < rounds; round++)
        {
            var pause = round % 2 == 1;
            var args = new List<string> { "play", dataDir, (seed + round).ToString() };
            if (pause) args.AddRange(["--pause-at", random.Next(1, 25).ToString(), PausingFileSystem.Steps[random.Next(PausingFileSystem.Steps.Length)]]);
            List<string> lines;
            using (var child = ChildProcess.StartDotnet(torture, args))
            {
                if (pause && child.WaitForLine("pause ", TimeSpan.FromSeconds(30)))
                {
                    pauseKills++;
                    Thread.Sleep(random.Next(PausingFileSystem.PauseMilliseconds / 2));
                }
                // A moment of play: some time after the game has booted (however slowly a loaded machine starts it).
                else if (!pause && child.WaitForLine("done 1 boot", TimeSpan.FromSeconds(60))) Thread.Sleep(random.Next(0, 1200));
                if (child.Exited) throw new InvalidOperationException($"the playing game stopped by itself: {child.Errors}");
                child.Kill();
                lines = child.Lines.ToList();
            }

            // What the child said: every write (op, digest), which ops finished and with how many writes.
            var writes = new List<(int Op, string Digest)>();
            var lastDone = -1; // index into writes after which nothing is acknowledged
            var currentOp = 0;
            foreach (var line in lines)
            {
                var parts = line.Split(' ');
                switch (parts[0])
                {
                    case "begin": currentOp = int.Parse(parts[1]); break;
                    case "write": writes.Add((currentOp, parts[2])); break;
                    case "done":
                        operations++;
                        if (int.Parse(parts[3]) > 1 && multi++ < 10)
                            report.WriteLine($"  round {round}: operation {parts[2]} made {parts[3]} writes");
                        lastDone = writes.Count - 1;
                        break;
                }
            }
            if (lastDone >= 0) acked = writes[lastDone].Digest;

            var log = new CapturingLog();
            using (KeyValueStore.Open(dataDir, log)) { }
            if (log.Lines.Count > 0)
            {
                unloadable++;
                report.WriteLine($"  round {round}: {string.Join(" / ", log.Messages)}");
                acked = DigestOfFile(dataDir);
                continue;
            }
            var found = DigestOfFile(dataDir);
            if (found == acked) continue;
            var at = writes.FindLastIndex(w => w.Digest == found);
            if (at > lastDone)
            {
                // A write of the operation in flight: whole only if it was that operation's last write.
                if (writes.Skip(at + 1).Any(w => w.Op == writes[at].Op))
                {
                    torn++;
                    report.WriteLine($"  round {round}: the store holds the middle of operation {writes[at].Op}");
                }
            }
            else if (at >= 0)
            {
                lost++;
                report.WriteLine($"  round {round}: the store went back to a state before the last acknowledged one");
            }
            else if (acked != null || found != null)
            {
                unknown++;
                report.WriteLine($"  round {round}: the store holds a state the game never wrote");
            }
            acked = found;
        }
        return new KillCounts(rounds, unloadable, lost, torn, unknown, multi, operations, pauseKills);
    }

    /// <summary>Kills the real executable's showcase (a save every second of its headless clock, many a second) at
    /// random moments; its counter must never go back and the store must open without a word.</summary>
    public static KillCounts Showcase(string app, string dataDir, int rounds, int seed, TextWriter report)
    {
        var random = new Random(seed);
        var last = 0;
        int unloadable = 0, lost = 0;
        for (var round = 0; round < rounds; round++)
        {
            var file = Path.Combine(dataDir, KeyValueStore.FileName);
            var before = File.Exists(file) ? File.GetLastWriteTimeUtc(file) : DateTime.MinValue;
            using (var child = ChildProcess.StartDotnet(app, ["--showcase", "--headless", "--frames", "100000000", "--data-dir", dataDir]))
            {
                // Once it is saving (however slowly a loaded machine starts it), a random moment of its rapid saves.
                var until = DateTime.UtcNow.AddSeconds(60);
                while (!child.Exited && DateTime.UtcNow < until && (File.Exists(file) ? File.GetLastWriteTimeUtc(file) : DateTime.MinValue) == before)
                    Thread.Sleep(10);
                Thread.Sleep(random.Next(0, 600));
                if (child.Exited) throw new InvalidOperationException($"the showcase stopped by itself: {child.Errors}");
                child.Kill();
            }
            var log = new CapturingLog();
            using var store = KeyValueStore.Open(dataDir, log);
            if (log.Lines.Count > 0)
            {
                unloadable++;
                report.WriteLine($"  showcase round {round}: {string.Join(" / ", log.Messages)}");
            }
            var counter = store.GetInt("ShowcaseCounter");
            if (counter < last)
            {
                lost++;
                report.WriteLine($"  showcase round {round}: the counter went back from {last} to {counter}");
            }
            last = counter;
        }
        if (last <= rounds) report.WriteLine($"  showcase: the counter only reached {last}");
        return new KillCounts(rounds, unloadable, lost, 0, 0, 0, last, 0);
    }

    private static string? DigestOfFile(string dataDir)
    {
        var path = Path.Combine(dataDir, KeyValueStore.FileName);
        return File.Exists(path) ? PausingFileSystem.Digest(File.ReadAllBytes(path)) : null;
    }
}
