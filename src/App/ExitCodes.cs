namespace Flagfall.App;

/// <summary>The process exit codes of the executable.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>Something unexpected went wrong (the message says what).</summary>
    public const int Failure = 1;
    /// <summary>Bad command line, or no display for a windowed run.</summary>
    public const int Usage = 2;
    /// <summary>Another copy of the game already uses this data folder.</summary>
    public const int DataFolderInUse = 3;
}
