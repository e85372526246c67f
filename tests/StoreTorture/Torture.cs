/*
 * Runs the stages in turn: kills during play, kills in the showcase, bit flips of the store that
 * play left behind, damaged folders and, on Linux, broken output streams. Each stage writes a line
 * to the report and is folded into one verdict, so a failed check does not stop the later ones.
 * The flips need the play directory, which is why they run before the cleanup. The result is an
 * exit code: 0 when all held, 1 when a check failed, 2 when the game was not found.
 */
using System.Diagnostics;
using Flagfall.Engine;

namespace Flagfall.StoreTorture;

/// <summary>The store's torture: every run of this tool, in its long form or the short one the test suite runs.</summary>
internal static class Torture
{
    public static int Run(bool isShort, string? app, int? kills, int seed, TextWriter report)
    {
        var watch = Stopwatch.StartNew();
        var torture = typeof(Torture).Assembly.Location;
        app ??= Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../src/App/bin/Release/net10.0/Flagfall.dll"));
        if (!File.Exists(app))
        {
            report.WriteLine($"torture: the game is not built at {app} (build it, or name it with --app)");
            return 2;
        }
        var total = kills ?? (isShort ? 24 : 1000);
        // A fifth of the kills go to the showcase, but at least two: 1000 splits into 200 and 800,
        // and 24 into 4 and 20.
        var showcaseKills = Math.Max(2, total / 5);
        var playKills = total - showcaseKills;
        var held = true;

        var play = Directory.CreateTempSubdirectory("flagfall-torture-play-").FullName;
        var showcase = Directory.CreateTempSubdirectory("flagfall-torture-showcase-").FullName;
        try
        {
            var p = KillRuns.Play(torture, play, playKills, seed, report);
            report.WriteLine($"kills at play: {p.Kills} SIGKILLs ({p.PauseKills} inside a step of a write, the rest at random moments), "
                + $"{p.Operations} operations finished: {p.Unloadable} unloadable stores, {p.LostAcknowledged} acknowledged writes lost, "
                + $"{p.Torn} torn operations, {p.UnknownStates} states never written, {p.MultiWriteOperations} operations written in more than one write");
            // Requiring at least as many finished operations as kills keeps a run that barely
            // wrote anything from passing.
            held &= p.Held && p.Operations >= p.Kills;

            var s = KillRuns.Showcase(app, showcase, showcaseKills, seed, report);
            report.WriteLine($"kills in the showcase: {s.Kills} SIGKILLs: {s.Unloadable} unloadable stores, {s.LostAcknowledged} acknowledged writes lost (counter reached {s.Operations})");
            held &= s.Held && s.Operations >= s.Kills;

            var real = File.ReadAllBytes(Path.Combine(play, KeyValueStore.FileName));
            // The short form spreads about 64 flips over the file: 800 bytes are 6400 bits, giving
            // a stride of 100. The lower bound of 1 matters below 8 bytes, where the division
            // yields 0.
            var stride = isShort ? Math.Max(1, real.Length * 8 / 64) : 1;
            var f = DamageRuns.RunFlips(real, stride, report);
            report.WriteLine($"bit flips of a real store ({real.Length} bytes{(stride > 1 ? $", every {stride}th bit" : ", every bit")}): {f.Starts} starts, {f.Failed} failed");
            held &= f.Held;
        }
        finally
        {
            Directory.Delete(play, true);
            Directory.Delete(showcase, true);
        }

        var c = DamageRuns.RunCorpus(report, includeHeavy: !isShort);
        report.WriteLine($"damaged and odd folders: {c.Starts} starts, {c.Failed} failed");
        held &= c.Held;

        if (OperatingSystem.IsLinux())
        {
            var redirections = isShort ? new[] { ">&- 2>&-", ">/dev/full 2>/dev/full" } : StreamRuns.Redirections;
            var (runs, crashes, lostWins, fullDisk) = StreamRuns.Run(app, redirections, report);
            report.WriteLine($"broken output streams{(fullDisk ? ", alone and with a full data disk" : " (no full data disk: cannot mount a tmpfs here)")}: {runs} runs, {crashes} crashes, {lostWins} lost wins");
            // Being unable to mount a tmpfs is only reported and does not fail the torture.
            held &= crashes == 0 && lostWins == 0;
        }

        report.WriteLine($"torture: {(held ? "all held" : "FAILED")} in {watch.Elapsed.TotalSeconds:0} s");
        return held ? 0 : 1;
    }
}
