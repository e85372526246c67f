namespace Flagfall.Engine;

/// <summary>Thrown when another running copy of the game already holds the data folder's lock.</summary>
public sealed class StoreLockedException : IOException
{
    public StoreLockedException(string dataDirectory, Exception? inner = null)
        : base($"another Flagfall is already running with data folder {dataDirectory}; close it first, or start this one with another --data-dir", inner)
    {
        DataDirectory = dataDirectory;
    }

    public string DataDirectory { get; }
}
