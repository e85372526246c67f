namespace Flagfall.Engine.Tests.Store;

/// <summary>The real disk, except that writes fail like a full disk while <see cref="Full"/> is set.</summary>
internal sealed class FaultyFileSystem : IStoreFileSystem
{
    private readonly IStoreFileSystem _disk = DiskFileSystem.Instance;

    public bool Full { get; set; }
    public int WriteAttempts { get; private set; }

    public byte[]? ReadAll(string path) => _disk.ReadAll(path);
    public bool Exists(string path) => _disk.Exists(path);

    public void WriteDurable(string path, ReadOnlySpan<byte> bytes)
    {
        WriteAttempts++;
        if (Full)
        {
            // A full disk takes the first bytes and then refuses; the half-written file must not survive.
            _disk.WriteDurable(path, bytes[..(bytes.Length / 2)]);
            throw new IOException("No space left on device");
        }
        _disk.WriteDurable(path, bytes);
    }

    public void Replace(string source, string destination, string backup) => _disk.Replace(source, destination, backup);
    public void Move(string source, string destination) => _disk.Move(source, destination);
    public void SyncDirectory(string directory) => _disk.SyncDirectory(directory);
    public void TryDelete(string path) => _disk.TryDelete(path);
}
