namespace Flagfall.Engine.Desktop;

/// <summary>How a run of the desktop host ended: the process exit code and, on failure, the message for the user.</summary>
public readonly record struct HostResult(int ExitCode, string? Error)
{
    public const string NoDisplayMessage = "no display: use --headless, or run under xvfb-run";

    public static HostResult Success => new(0, null);

    /// <summary>There is no display to open a window on (exit code 2).</summary>
    public static HostResult NoDisplay => new(2, NoDisplayMessage);

    public bool Succeeded => ExitCode == 0;
}
