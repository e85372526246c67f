namespace Flagfall.Engine;

/// <summary>The few file operations the key-value store makes, behind a seam so tests can make the disk fail.</summary>
/// <remarks>Every method throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> on failure.</remarks>
internal interface IStoreFileSystem
{
    /// <summary>The whole file, or null when there is no such file; a folder of that name is an <see cref="IOException"/>.</summary>
    byte[]? ReadAll(string path);

    /// <summary>True when a file or a folder has that name.</summary>
    bool Exists(string path);

    /// <summary>True when a folder has that name.</summary>
    bool IsFolder(string path);

    /// <summary>The names of the files (not folders) in <paramref name="directory"/> that start with <paramref name="prefix"/>.</summary>
    IReadOnlyList<string> FilesStartingWith(string directory, string prefix);

    /// <summary>Creates or truncates the file, writes the bytes and flushes them to the disk before returning.</summary>
    void WriteDurable(string path, ReadOnlySpan<byte> bytes);

    /// <summary>Renames <paramref name="source"/> over <paramref name="destination"/>, first keeping the destination's old file as <paramref name="backup"/>.</summary>
    void Replace(string source, string destination, string backup);

    /// <summary>Renames <paramref name="source"/> over <paramref name="destination"/> in one step, replacing it (no backup kept).</summary>
    void MoveOver(string source, string destination);

    /// <summary>Renames a file or a folder; fails if the destination exists.</summary>
    void Move(string source, string destination);

    /// <summary>Flushes a folder's entries (new names, renames) to the disk.</summary>
    void SyncDirectory(string directory);

    /// <summary>Deletes a file if it exists, ignoring failure.</summary>
    void TryDelete(string path);
}
