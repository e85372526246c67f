namespace Flagfall.Engine;

/// <summary>The real file system, with the durable writes the key-value store relies on.</summary>
internal sealed class DiskFileSystem : IStoreFileSystem
{
    public static readonly DiskFileSystem Instance = new();

    public byte[]? ReadAll(string path)
    {
        if (Directory.Exists(path)) throw new IOException($"{path} is a folder, not a file");
        try { return File.ReadAllBytes(path); }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
    }

    public bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    public bool IsFolder(string path) => Directory.Exists(path);

    public IReadOnlyList<string> FilesStartingWith(string directory, string prefix)
    {
        try { return Directory.GetFiles(directory, prefix + "*"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
    }

    public void WriteDurable(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        stream.Write(bytes);
        // Flush(true) is fsync: the bytes are on the disk before the rename makes them the live file.
        stream.Flush(flushToDisk: true);
    }

    // On Unix this unlinks the backup, hard-links the destination to it and renames the source over the
    // destination, so the live file never goes missing; on Windows it is ReplaceFile.
    public void Replace(string source, string destination, string backup) =>
        File.Replace(source, destination, backup, ignoreMetadataErrors: true);

    public void MoveOver(string source, string destination) => File.Move(source, destination, overwrite: true);

    public void Move(string source, string destination)
    {
        if (Directory.Exists(source)) Directory.Move(source, destination);
        else File.Move(source, destination, overwrite: false);
    }

    public void SyncDirectory(string directory) => DirectorySync.Flush(directory);

    public void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
