namespace Flagfall.Engine;

/// <summary>The few file operations the key-value store makes, behind a seam so tests can make the disk fail.</summary>
/// <remarks>Every method throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> on failure.</remarks>
internal interface IStoreFileSystem
{
    /// <summary>The whole file, or null when there is no such file.</summary>
    byte[]? ReadAll(string path);

    bool Exists(string path);

    /// <summary>Creates or truncates the file, writes the bytes and flushes them to the disk before returning.</summary>
    void WriteDurable(string path, ReadOnlySpan<byte> bytes);

    /// <summary>Renames <paramref name="source"/> over <paramref name="destination"/>, first keeping the destination's old file as <paramref name="backup"/>.</summary>
    void Replace(string source, string destination, string backup);

    /// <summary>Renames a file; fails if the destination exists.</summary>
    void Move(string source, string destination);

    /// <summary>Flushes a folder's entries (new names, renames) to the disk.</summary>
    void SyncDirectory(string directory);

    /// <summary>Deletes a file if it exists, ignoring failure.</summary>
    void TryDelete(string path);
}
