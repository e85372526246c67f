using System.Globalization;

namespace Flagfall.Engine;

/// <summary>The key-value store on disk: one JSON file in the data folder, written atomically on every flush.</summary>
/// <remarks>
/// <para>Changes live in memory until <see cref="Flush"/>, which writes the whole store to a temporary file in the
/// same folder, flushes it to the disk, keeps the previous file as <see cref="BackupFileName"/> and renames the new
/// one over <see cref="FileName"/>, then flushes the folder. A kill or a power cut at any moment leaves either the
/// old or the new file, never a torn one. Flush writes nothing when nothing changed.</para>
/// <para>Opening reads the file; a damaged or unreadable one is set aside under a new name (never over an earlier
/// one), the backup is used if it is good, and one line in the log says what happened.</para>
/// <para>When the disk refuses a write (full, read-only), the store keeps every change in memory, says so once and
/// tries again on a later flush, at most once every <see cref="RetryInterval"/> of its clock (no timer runs);
/// <see cref="Dispose"/> tries a last time regardless. It says once when writing works again.</para>
/// <para>A lock file in the data folder, held open until <see cref="Dispose"/>, stops a second copy of the game
/// from opening the same folder (<see cref="StoreLockedException"/>). Where no lock can be taken the store is
/// read-only (<see cref="IsReadOnly"/>): it plays from memory rather than share the file with another copy. If the lock
/// file is deleted while the game runs, the next flush notices: it takes the lock again, or, when another copy has
/// taken it in the meantime, stops saving and says so.</para>
/// <para><see cref="BeginBatch"/> holds every flush back until the batch ends, so that an operation that changes
/// several keys reaches the disk as one write.</para>
/// <para>Temporary files are named per process (<c>store.json.tmp-PID</c>), so two writers never share one.</para>
/// <para>Writes run synchronously on the calling thread; every member is safe to call from any thread.</para>
/// </remarks>
public sealed class KeyValueStore : IKeyValueStore, IDisposable
{
    public const string FileName = "store.json";
    public const string BackupFileName = "store.json.bak";
    public const string LockFileName = "flagfall.lock";
    private const string TempFilePrefix = "store.json.tmp";

    /// <summary>How long a failing disk is left alone before a flush tries it again.</summary>
    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(2);

    private readonly object _gate = new();
    private readonly Dictionary<string, StoreValue> _values;
    private readonly HashSet<string> _mismatchReported = new(StringComparer.Ordinal);
    private readonly IDebugLog _log;
    private readonly IStoreFileSystem _files;
    private readonly TimeProvider _time;
    private FileStream? _lock;
    private readonly string _lockPath;
    private string _tempPath;
    private readonly List<(string Path, string Aside)> _stillInPlace = new();
    private bool _dirty;
    private bool _failing;
    private long _failedAt;
    private bool _disposed;
    private bool _readOnly;
    private int _batchDepth;
    private bool _flushPending;
    private bool _backupTroubleReported;

    private KeyValueStore(string dataDirectory, IDebugLog log, TimeProvider time, IStoreFileSystem files, FileStream? fileLock)
    {
        DataDirectory = dataDirectory;
        FilePath = Path.Combine(dataDirectory, FileName);
        BackupPath = Path.Combine(dataDirectory, BackupFileName);
        _tempPath = Path.Combine(dataDirectory, $"{TempFilePrefix}-{Environment.ProcessId}");
        _lockPath = Path.Combine(dataDirectory, LockFileName);
        _log = log;
        _time = time;
        _files = files;
        _lock = fileLock;
        _values = Load();
        if (fileLock == null)
        {
            _readOnly = true;
            _log.Warning($"store: cannot take the lock file {_lockPath}, so this copy of the game does not save (it plays from memory) rather than share {FilePath} with another copy");
        }
    }

    /// <summary>Opens (creating the folder if needed) the store of a data folder and takes the folder's lock.</summary>
    /// <exception cref="StoreLockedException">another running copy holds the folder.</exception>
    public static KeyValueStore Open(string dataDirectory, IDebugLog log, TimeProvider? time = null) =>
        Open(dataDirectory, log, time ?? TimeProvider.System, DiskFileSystem.Instance);

    internal static KeyValueStore Open(string dataDirectory, IDebugLog log, TimeProvider time, IStoreFileSystem files)
    {
        ArgumentNullException.ThrowIfNull(log);
        dataDirectory = Path.GetFullPath(dataDirectory);
        if (File.Exists(dataDirectory)) throw new IOException($"{dataDirectory} is a file, not a folder");
        try
        {
            if (!Directory.Exists(dataDirectory))
            {
                Directory.CreateDirectory(dataDirectory);
                var parent = Path.GetDirectoryName(dataDirectory);
                if (parent != null) files.SyncDirectory(parent);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep going: the store works from memory and the first flush reports the failing disk.
            log.Warning($"store: cannot create the data folder {dataDirectory} ({e.Message})");
        }
        var fileLock = AcquireLock(dataDirectory, log);
        try { return new KeyValueStore(dataDirectory, log, time, files, fileLock); }
        catch
        {
            fileLock?.Dispose();
            throw;
        }
    }

    public string DataDirectory { get; }
    public string FilePath { get; }
    public string BackupPath { get; }

    /// <summary>True while the last attempt to write failed and changes are kept only in memory.</summary>
    public bool IsWriteFailing { get { lock (_gate) return _failing; } }

    /// <summary>True when this copy does not save at all: it holds no lock on the data folder.</summary>
    public bool IsReadOnly { get { lock (_gate) return _readOnly; } }

    /// <summary>True while there are changes that are not on the disk yet.</summary>
    public bool HasUnsavedChanges { get { lock (_gate) return _dirty; } }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out var v)) return defaultValue;
            if (v.Kind == StoreValueKind.Int) return v.Int;
            ReportMismatch(key, v, "an int", defaultValue.ToString(CultureInfo.InvariantCulture));
            return defaultValue;
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out var v)) return defaultValue;
            if (v.Kind == StoreValueKind.Float) return v.Float;
            ReportMismatch(key, v, "a float", defaultValue.ToString(CultureInfo.InvariantCulture));
            return defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out var v)) return defaultValue;
            if (v.Kind == StoreValueKind.String) return v.String!;
            ReportMismatch(key, v, "a string", $"\"{defaultValue}\"");
            return defaultValue;
        }
    }

    public void SetInt(string key, int value) => Set(key, StoreValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, StoreValue.Of(value));
    public void SetString(string key, string value) => Set(key, StoreValue.Of(value ?? throw new ArgumentNullException(nameof(value))));

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_values.Remove(key)) _dirty = true;
            _mismatchReported.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_values.Count > 0) _dirty = true;
            _values.Clear();
            _mismatchReported.Clear();
        }
    }

    /// <summary>Writes the store to the disk if anything changed; never throws for a failing disk (see the remarks).</summary>
    /// <remarks>Inside a batch (<see cref="BeginBatch"/>) the write waits for the end of the outermost batch.</remarks>
    public void Flush()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_batchDepth > 0)
            {
                _flushPending = true;
                return;
            }
            Save(force: false);
        }
    }

    /// <summary>Holds back every flush, from any caller, until the returned batch (and every batch opened inside it)
    /// is disposed; then flushes once if a flush was asked for. What changes inside reaches the disk in one write.</summary>
    public IDisposable BeginBatch()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            _batchDepth++;
        }
        return new Batch(this);
    }

    private void EndBatch()
    {
        lock (_gate)
        {
            if (_batchDepth == 0) return;
            _batchDepth--;
            if (_batchDepth > 0 || !_flushPending || _disposed) return;
            _flushPending = false;
            Save(force: false);
        }
    }

    private sealed class Batch(KeyValueStore store) : IDisposable
    {
        private int _ended;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _ended, 1) == 0) store.EndBatch();
        }
    }

    /// <summary>Makes a last attempt to save, then releases the data folder's lock.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            try
            {
                if (_dirty && !Save(force: true) && !_readOnly)
                    _log.Error($"store: closing with changes that could not be saved to {FilePath}; they are lost");
            }
            finally
            {
                _lock?.Dispose();
            }
        }
    }

    private void Set(string key, StoreValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_values.TryGetValue(key, out var old) && old.SameAs(value)) return;
            _values[key] = value;
            _mismatchReported.Remove(key);
            _dirty = true;
        }
    }

    private void ReportMismatch(string key, StoreValue held, string asked, string defaultText)
    {
        if (_mismatchReported.Add(key))
            _log.Warning($"store: key \"{key}\" holds {held.KindName}, not {asked}; using the default {defaultText}");
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    private bool Save(bool force)
    {
        if (!_dirty) return true;
        if (_readOnly || !StillHoldsLock()) return false;
        if (_failing && !force && _time.GetElapsedTime(_failedAt) < RetryInterval) return false;
        try
        {
            // A damaged file that could not be moved aside at start-up must not be written over.
            while (_stillInPlace.Count > 0)
            {
                _files.Move(_stillInPlace[0].Path, _stillInPlace[0].Aside);
                _stillInPlace.RemoveAt(0);
            }
            if (_files.IsFolder(_tempPath)) _tempPath = FreeTempPath();
            _files.WriteDurable(_tempPath, StoreFileFormat.Write(_values));
            if (_files.Exists(FilePath)) ReplaceLiveFile();
            else _files.Move(_tempPath, FilePath);
            _files.SyncDirectory(DataDirectory);
        }
        // Whatever goes wrong while saving (a failing disk, a value the writer refuses), the game keeps its state in memory.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _files.TryDelete(_tempPath);
            _failedAt = _time.GetTimestamp();
            if (!_failing)
            {
                _failing = true;
                _log.Warning($"store: cannot save to {FilePath} ({e.Message}); the game keeps playing from memory and tries again every {RetryInterval.TotalSeconds:0} s");
            }
            return false;
        }
        _dirty = false;
        if (_failing)
        {
            _failing = false;
            _log.Info($"store: saving to {FilePath} works again; every change is on the disk");
        }
        return true;
    }

    /// <summary>Renames the new file over the live one, keeping the old as the backup; where no backup can be kept
    /// (a folder in its place), the new file still replaces the live one in one step, and that is said once.</summary>
    private void ReplaceLiveFile()
    {
        try
        {
            _files.Replace(_tempPath, FilePath, BackupPath);
        }
        catch (Exception e) when ((e is IOException or UnauthorizedAccessException) && _files.IsFolder(BackupPath))
        {
            _files.MoveOver(_tempPath, FilePath);
            if (!_backupTroubleReported)
            {
                _backupTroubleReported = true;
                _log.Warning($"store: cannot keep a backup, {BackupPath} is a folder; saving without one");
            }
        }
    }

    private string FreeTempPath()
    {
        var n = 2;
        while (_files.Exists($"{_tempPath}-{n}")) n++;
        return $"{_tempPath}-{n}";
    }

    /// <summary>False (and the store turns read-only, saying so) when the lock file was deleted or replaced and
    /// another copy of the game has taken the folder since. A deleted lock file nobody took is taken again.</summary>
    private bool StillHoldsLock()
    {
        if (_lock == null || !OperatingSystem.IsLinux()) return true;
        string? target;
        try { target = new FileInfo($"/proc/self/fd/{_lock.SafeFileHandle.DangerousGetHandle()}").LinkTarget; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
        // The link names the file as the kernel resolved it (through any symbolic link in the folder's path), so only
        // "(deleted)" or a missing lock file count as lost, never a name that merely looks different.
        if (target == null || (!target.EndsWith(" (deleted)", StringComparison.Ordinal) && File.Exists(_lockPath))) return true;
        try
        {
            var again = new FileStream(_lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            _lock.Dispose();
            _lock = again;
            _log.Warning($"store: the lock file {_lockPath} was removed while the game ran; took the lock again");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _readOnly = true;
            _log.Error($"store: the lock file {_lockPath} was removed while the game ran and another copy of the game now holds the folder; this copy stops saving (it plays on from memory) so that it never overwrites that copy's progress");
            return false;
        }
    }

    private Dictionary<string, StoreValue> Load()
    {
        // We hold the folder's lock, so no other writer is alive: any temporary file is left over from a kill.
        foreach (var stale in _files.FilesStartingWith(DataDirectory, TempFilePrefix)) _files.TryDelete(stale);
        var main = TryRead(FilePath, out var mainProblem);
        if (main != null)
        {
            if (_files.IsFolder(BackupPath))
            {
                var aside = SetAside(BackupPath);
                _log.Warning($"store: the backup {BackupPath} is a folder, not a file; {AsideText(aside)}");
            }
            return main;
        }
        var mainMissing = mainProblem == null;
        string? mainAside = null;
        if (!mainMissing) mainAside = SetAside(FilePath);

        var backup = TryRead(BackupPath, out var backupProblem);
        string? backupAside = backup == null && backupProblem != null ? SetAside(BackupPath) : null;
        // Whatever we started from is written back as the live file on the first flush.
        _dirty = backup != null;

        var what = mainMissing
            ? $"store: {FilePath} is missing"
            : $"store: {FilePath} was damaged ({mainProblem}); {AsideText(mainAside)}";
        if (backup != null)
        {
            _log.Warning($"{what}; restored the last good copy from {BackupPath}");
            return backup;
        }
        if (backupProblem != null)
            _log.Error($"{what}; its backup {BackupPath} was damaged{(mainMissing ? "" : " too")} ({backupProblem}); {AsideText(backupAside)}; the store starts empty");
        else if (!mainMissing)
            _log.Error($"{what}; there is no backup, so the store starts empty");
        return new Dictionary<string, StoreValue>(StringComparer.Ordinal);
    }

    private static string AsideText(string? aside) => aside != null
        ? $"set it aside as {aside}"
        : $"could not set it aside, so it stays in place and nothing is saved until it can be moved";

    /// <summary>Reads and parses a store file; null with a null problem when the file does not exist.</summary>
    private Dictionary<string, StoreValue>? TryRead(string path, out string? problem)
    {
        problem = null;
        byte[]? bytes;
        try { bytes = _files.ReadAll(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"unreadable: {e.Message}";
            return null;
        }
        if (bytes == null) return null;
        try { return StoreFileFormat.Read(bytes); }
        catch (StoreFormatException e)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Renames a damaged file to a name of its own; returns null (and remembers it) when that fails.</summary>
    private string? SetAside(string path)
    {
        var stamp = _time.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var baseName = $"{path}.damaged-{stamp}";
        for (var n = 1; n < 1000; n++)
        {
            var candidate = n == 1 ? baseName : $"{baseName}-{n}";
            if (_files.Exists(candidate)) continue;
            try
            {
                _files.Move(path, candidate);
                return candidate;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (_files.Exists(candidate)) continue;
                break;
            }
        }
        _stillInPlace.Add((path, NextFreeName(baseName)));
        return null;
    }

    private string NextFreeName(string baseName)
    {
        var n = 1;
        while (_files.Exists(n == 1 ? baseName : $"{baseName}-{n}")) n++;
        return n == 1 ? baseName : $"{baseName}-{n}";
    }

    private static FileStream? AcquireLock(string dataDirectory, IDebugLog log)
    {
        var path = Path.Combine(dataDirectory, LockFileName);
        try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
        catch (IOException e) when (IsHeldElsewhere(e)) { throw new StoreLockedException(dataDirectory, e); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only folder cannot take a new lock file, but an existing one can still be locked for reading.
            try { return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None); }
            catch (IOException again) when (IsHeldElsewhere(again)) { throw new StoreLockedException(dataDirectory, again); }
            // The store says so once it is built: it runs read-only.
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { return null; }
        }
    }

    // FileShare.None is flock(LOCK_EX|LOCK_NB) on Unix, failing with EWOULDBLOCK (11 on Linux, 35 on macOS);
    // on Windows it is a sharing or lock violation (32, 33).
    private static bool IsHeldElsewhere(IOException e) =>
        e.GetType() == typeof(IOException)
        && (OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult is 11 or 35);
}
