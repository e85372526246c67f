using System.Security.Cryptography;
using Flagfall.Engine;

namespace Flagfall.StoreTorture;

/// <summary>The real disk, announcing every write of the store on standard output before its bytes reach the disk and
/// holding still, at one chosen step of one chosen write, long enough for the parent to kill the process there.</summary>
/// <remarks>
/// <para>Each write is "write N DIGEST" (N counts from 1 in this process, DIGEST is the first 16 hex digits of the
/// SHA-256 of the file's bytes, as <see cref="Digest"/> computes it for the file the parent finds). At the chosen
/// write and step it prints "pause N STEP" and sleeps <see cref="PauseMilliseconds"/>.</para>
/// <para>The steps: "temp-write" (half of the temporary file written), "temp-flush" (all written, not yet flushed),
/// "rename" (flushed, not yet renamed over the live file) and "folder-flush" (renamed, the folder not yet flushed).</para>
/// </remarks>
internal sealed class PausingFileSystem(int pauseAtWrite, string? pauseAtStep) : IStoreFileSystem
{
    public const int PauseMilliseconds = 400;
    public static readonly string[] Steps = ["temp-write", "temp-flush", "rename", "folder-flush"];

    private readonly IStoreFileSystem _disk = DiskFileSystem.Instance;
    private int _writes;

    /// <summary>The writes started so far.</summary>
    public int Writes => _writes;

    public static string Digest(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes))[..16];

    public byte[]? ReadAll(string path) => _disk.ReadAll(path);
    public bool Exists(string path) => _disk.Exists(path);
    public bool IsFolder(string path) => _disk.IsFolder(path);
    public IReadOnlyList<string> FilesStartingWith(string directory, string prefix) => _disk.FilesStartingWith(directory, prefix);

    public void WriteDurable(string path, ReadOnlySpan<byte> bytes)
    {
        _writes++;
        Console.Out.WriteLine($"write {_writes} {Digest(bytes)}");
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        stream.Write(bytes[..(bytes.Length / 2)]);
        Pause("temp-write");
        stream.Write(bytes[(bytes.Length / 2)..]);
        Pause("temp-flush");
        stream.Flush(flushToDisk: true);
    }

    public void Replace(string source, string destination, string backup)
    {
        Pause("rename");
        _disk.Replace(source, destination, backup);
    }

    public void MoveOver(string source, string destination)
    {
        Pause("rename");
        _disk.MoveOver(source, destination);
    }

    public void Move(string source, string destination)
    {
        if (Path.GetFileName(source).StartsWith("store.json.tmp", StringComparison.Ordinal)) Pause("rename");
        _disk.Move(source, destination);
    }

    public void SyncDirectory(string directory)
    {
        Pause("folder-flush");
        _disk.SyncDirectory(directory);
    }

    public void TryDelete(string path) => _disk.TryDelete(path);

    private void Pause(string step)
    {
        if (_writes != pauseAtWrite || step != pauseAtStep) return;
        Console.Out.WriteLine($"pause {_writes} {step}");
        Thread.Sleep(PauseMilliseconds);
    }
}
