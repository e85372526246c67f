using System.Globalization;
using System.Text.RegularExpressions;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Keeps the replays of the stages played in the data folder's "replays" folder: one file a stage, the last
/// <see cref="Kept"/> of them.</summary>
/// <remarks>
/// <para>The game names every file itself, from the time it was recorded, the stage and the result
/// ("20261225-170512-00-Stage7-won.ffreplay", a second stage ended in the same second "-01"); nothing from outside goes into a name. A file is written whole to a
/// temporary file beside it, flushed, and renamed into place, so a crash leaves the old files and at most a
/// temporary one, which the next write clears away; then the oldest replays past the last twenty go. Only files named
/// the way the game names them are ever removed.</para>
/// <para>The bytes are made on the main thread when a stage ends; the disk work runs on a worker thread, one write
/// after another, so the frame that ends a stage does not wait for the disk. A folder that cannot be written is said
/// once in the log, and the game plays on.</para>
/// </remarks>
public sealed partial class ReplayShelf
{
    /// <summary>How many replays are kept.</summary>
    public const int Kept = 20;

    /// <summary>The folder inside the data folder.</summary>
    public const string FolderName = "replays";

    /// <summary>How a replay file's name ends.</summary>
    public const string Extension = ".ffreplay";

    private static readonly RuntimeSlot<ReplayShelf?> _shelf = new();

    private readonly IDebugLog _log;
    private readonly ILocalClock _clock;
    private readonly object _gate = new();
    private Task _writes = Task.CompletedTask;
    private bool _failureSaid;
    private string _lastStamp = "";
    private int _sameStamp;

    private ReplayShelf(string folder, IDebugLog log, ILocalClock clock)
    {
        Folder = folder;
        _log = log;
        _clock = clock;
    }

    /// <summary>The folder the replays are kept in.</summary>
    public string Folder { get; }

    /// <summary>The shelf of <paramref name="runtime"/>, or none where no data folder keeps replays (tests, the sim).</summary>
    public static ReplayShelf? Of(Runtime runtime) => _shelf.Get(runtime);

    /// <summary>Keeps every stage <paramref name="runtime"/> plays from now on in <paramref name="dataDir"/>'s
    /// "replays" folder.</summary>
    public static ReplayShelf Install(Runtime runtime, string dataDir)
    {
        var shelf = new ReplayShelf(Path.Combine(dataDir, FolderName), runtime.Log, runtime.Services.Clock);
        _shelf.Set(runtime, shelf);
        return shelf;
    }

    /// <summary>The replays kept, oldest first.</summary>
    public IReadOnlyList<string> Files()
    {
        try
        {
            if (!Directory.Exists(Folder)) return [];
            var names = new List<string>();
            foreach (var path in Directory.EnumerateFiles(Folder))
                if (OwnName().IsMatch(Path.GetFileName(path))) names.Add(path);
            names.Sort(StringComparer.Ordinal);
            return names;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
    }

    /// <summary>Writes <paramref name="record"/> as a new replay (on a worker thread) and drops the oldest past the last
    /// twenty; the task ends when the disk work is done, and never fails.</summary>
    public Task Keep(ReplayRecord record)
    {
        var bytes = ReplayFormat.Encode(record);
        var name = NameFor(record);
        lock (_gate)
        {
            _writes = _writes.ContinueWith(_ => Write(name, bytes), CancellationToken.None,
                TaskContinuationOptions.None, TaskScheduler.Default);
            return _writes;
        }
    }

    /// <summary>Waits up to <paramref name="timeout"/> for the writes under way (the game is closing).</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        Task writes;
        lock (_gate) writes = _writes;
        return writes.Wait(timeout);
    }

    private string NameFor(ReplayRecord record)
    {
        var stamp = _clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        // Two stages ended in the same second (a quick defeat and its retry) get names of their own, in order.
        _sameStamp = stamp == _lastStamp ? _sameStamp + 1 : 0;
        _lastStamp = stamp;
        var counter = Math.Min(_sameStamp, 99).ToString("00", CultureInfo.InvariantCulture);
        return $"{stamp}-{counter}-{record.StageName}-{ReplayFormat.Word(record.End.Result)}{Extension}";
    }

    private void Write(string name, byte[] bytes)
    {
        var temp = Path.Combine(Folder, name + ".tmp-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            Directory.CreateDirectory(Folder);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, Path.Combine(Folder, name), overwrite: true);
            Prune();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            if (_failureSaid) return;
            _failureSaid = true;
            _log.Warning($"Cannot keep the replay of this stage in {Folder} ({e.Message}); the game plays on without it");
        }
    }

    // The oldest replays past the last twenty go, and temporary files a crash left behind.
    private void Prune()
    {
        var own = new List<string>();
        foreach (var path in Directory.EnumerateFiles(Folder))
        {
            var file = Path.GetFileName(path);
            if (OwnName().IsMatch(file)) own.Add(path);
            else if (OwnTemporary().IsMatch(file) && !file.EndsWith(".tmp-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal))
                TryDelete(path);
        }
        own.Sort(StringComparer.Ordinal);
        for (var i = 0; i < own.Count - Kept; i++) TryDelete(own[i]);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    [GeneratedRegex(@"^\d{8}-\d{6}-\d{2}-Stage\d{1,6}(_1)?-(won|lost|left)\.ffreplay$", RegexOptions.CultureInvariant)]
    private static partial Regex OwnName();

    [GeneratedRegex(@"^\d{8}-\d{6}-\d{2}-Stage\d{1,6}(_1)?-(won|lost|left)\.ffreplay\.tmp-\d+$", RegexOptions.CultureInvariant)]
    private static partial Regex OwnTemporary();
}
