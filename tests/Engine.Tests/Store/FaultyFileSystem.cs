namespace Flagfall.Engine.Tests.Store;

/// <summary>A step of saving or opening the store that a test can make fail.</summary>
public enum StoreStep { TempWrite, TempFlush, Rename, FolderFlush, SetAside }

/// <summary>The real disk, except that one step fails (like a full disk, a failing fsync or rename) while it is set.</summary>
internal sealed class FaultyFileSystem : IStoreFileSystem
{
    private readonly IStoreFileSystem _disk = DiskFileSystem.Instance;

    /// <summary>Writes fail like a full disk (the same as <see cref="FailingStep"/> = <see cref="StoreStep.TempWrite"/>).</summary>
    public bool Full
    {
        get => FailingStep == StoreStep.TempWrite;
        set => FailingStep = value ? StoreStep.TempWrite : null;
    }

    public StoreStep? FailingStep { get; set; }
    public int WriteAttempts { get; private set; }

    public byte[]? ReadAll(string path) => _disk.ReadAll(path);
    public bool Exists(string path) => _disk.Exists(path);
    public bool IsFolder(string path) => _disk.IsFolder(path);
    public IReadOnlyList<string> FilesStartingWith(string directory, string prefix) => _disk.FilesStartingWith(directory, prefix);

    public void WriteDurable(string path, ReadOnlySpan<byte> bytes)
    {
        WriteAttempts++;
        if (FailingStep == StoreStep.TempWrite)
        {
            // A full disk takes the first bytes and then refuses; the half-written file must not survive.
            _disk.WriteDurable(path, bytes[..(bytes.Length / 2)]);
            throw new IOException("No space left on device");
        }
        _disk.WriteDurable(path, bytes);
        if (FailingStep == StoreStep.TempFlush) throw new IOException("Input/output error (fsync)");
    }

    public void Replace(string source, string destination, string backup)
    {
        Fail(StoreStep.Rename, "rename");
        _disk.Replace(source, destination, backup);
    }

    public void MoveOver(string source, string destination)
    {
        Fail(StoreStep.Rename, "rename");
        _disk.MoveOver(source, destination);
    }

    public void Move(string source, string destination)
    {
        // Moving the temporary file into place is the rename; moving anything else is setting a damaged file aside.
        Fail(Path.GetFileName(source).StartsWith("store.json.tmp", StringComparison.Ordinal) ? StoreStep.Rename : StoreStep.SetAside, "move");
        _disk.Move(source, destination);
    }

    public void SyncDirectory(string directory)
    {
        Fail(StoreStep.FolderFlush, "fsync of the folder");
        _disk.SyncDirectory(directory);
    }

    public void TryDelete(string path) => _disk.TryDelete(path);

    private void Fail(StoreStep step, string what)
    {
        if (FailingStep == step) throw new IOException($"Input/output error ({what})");
    }
}
