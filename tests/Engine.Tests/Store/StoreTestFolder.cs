/*
 * Gives each test its own folder, named with a new GUID so that parallel tests can't collide, and
 * the paths the store uses inside it.
 */
namespace Flagfall.Engine.Tests.Store;

/// <summary>A fresh temporary data folder, removed afterwards.</summary>
internal sealed class StoreTestFolder : IDisposable
{
    public StoreTestFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "flagfall-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }
    public string Main => System.IO.Path.Combine(Path, KeyValueStore.FileName);
    public string Backup => System.IO.Path.Combine(Path, KeyValueStore.BackupFileName);

    /// <summary>
    /// Sorted because GetFiles promises no order.
    /// </summary>
    public string[] Damaged(string fileName) =>
        Directory.GetFiles(Path, fileName + ".damaged-*").Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        // An IOException, such as a file still in use, leaves the folder behind instead of failing
        // the test.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
