namespace Flagfall.Engine;

/// <summary>A debug log that keeps every line (for tests and headless runs) and can echo them.</summary>
public sealed class CapturingLog : IDebugLog
{
    private readonly List<(LogSeverity Severity, string Message)> _lines = new();
    private readonly object _gate = new();

    /// <summary>Also write each line to this writer (for example standard error); none by default.</summary>
    public TextWriter? Echo { get; set; }

    public IReadOnlyList<(LogSeverity Severity, string Message)> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public IEnumerable<string> Messages => Lines.Select(l => l.Message);

    public bool Contains(string message) => Messages.Contains(message);

    public int Count(string message) => Messages.Count(m => m == message);

    public void Clear() { lock (_gate) _lines.Clear(); }

    public void Info(string message) => Add(LogSeverity.Info, message);
    public void Warning(string message) => Add(LogSeverity.Warning, message);
    public void Error(string message) => Add(LogSeverity.Error, message);

    private void Add(LogSeverity severity, string message)
    {
        lock (_gate) _lines.Add((severity, message));
        Echo?.WriteLine(severity == LogSeverity.Info ? message : $"{severity}: {message}");
    }
}
