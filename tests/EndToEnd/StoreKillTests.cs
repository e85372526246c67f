using Flagfall.Engine;

namespace Flagfall.EndToEnd.Tests;

/// <summary>Kills the real executable with SIGKILL while it is writing its store, many times, and reopens the store each time.</summary>
public class StoreKillTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("flagfall-kill-").FullName;

    [SkippableFact]
    public void A_kill_at_any_moment_never_leaves_a_store_that_fails_to_load()
    {
        Skip.IfNot(File.Exists(GameProcess.AppPath), "the game is not built next to the tests");
        var random = new Random(20261223);
        var lastCounter = 0;
        for (var kill = 0; kill < 15; kill++)
        {
            // Headless, the showcase's one-second counter ticks every 60 frames: many flushes a second.
            var storeFile = Path.Combine(_dataDir, "store.json");
            var before = File.Exists(storeFile) ? File.GetLastWriteTimeUtc(storeFile) : DateTime.MinValue;
            using (var game = GameProcess.Start(new Dictionary<string, string>(), "--showcase", "--headless", "--frames", "100000000", "--data-dir", _dataDir))
            {
                // Wait for this run's first write (a loaded machine takes seconds to start), then let it write for a
                // while; the kill lands mid-write more often than not.
                var started = DateTime.UtcNow;
                while ((!File.Exists(storeFile) || File.GetLastWriteTimeUtc(storeFile) <= before) && DateTime.UtcNow - started < TimeSpan.FromSeconds(30))
                    Thread.Sleep(20);
                Thread.Sleep(200 + random.Next(400));
                game.Kill();
            }

            var log = new CapturingLog();
            using (var store = KeyValueStore.Open(_dataDir, log))
            {
                Assert.Empty(log.Lines); // nothing damaged, nothing set aside, no fallback
                var counter = store.GetInt("ShowcaseCounter");
                Assert.True(counter >= lastCounter, $"kill {kill}: the counter went back from {lastCounter} to {counter}");
                lastCounter = counter;
            }
        }
        Assert.True(lastCounter > 15, $"the game wrote too little to prove anything (counter {lastCounter})");
        Assert.Empty(Directory.GetFiles(_dataDir, "*.damaged*"));
    }

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }
}
