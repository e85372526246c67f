namespace Flagfall.Engine;

/// <summary>The desktop debug log: information to standard output, warnings and errors to standard error, one line each.</summary>
/// <remarks>Safe to call from any thread: each message is written whole, and line breaks inside it become " | ".</remarks>
public sealed class ConsoleLog : IDebugLog
{
    private readonly object _gate = new();
    private readonly TextWriter? _output;
    private readonly TextWriter? _errors;

    /// <summary>Writes to the process's console.</summary>
    public ConsoleLog() { }

    /// <summary>Writes to the given writers instead of the console (tests, or a child process that keeps stdout for data).</summary>
    public ConsoleLog(TextWriter output, TextWriter errors)
    {
        _output = output;
        _errors = errors;
    }

    public void Info(string message) => Write(_output ?? Console.Out, null, message);
    public void Warning(string message) => Write(_errors ?? Console.Error, "warning: ", message);
    public void Error(string message) => Write(_errors ?? Console.Error, "error: ", message);

    private void Write(TextWriter writer, string? prefix, string? message)
    {
        var line = OneLine(message ?? "");
        lock (_gate)
        {
            writer.Write(prefix);
            writer.Write(line);
            writer.Write('\n');
            writer.Flush();
        }
    }

    private static string OneLine(string message)
    {
        if (message.AsSpan().IndexOfAny('\r', '\n') < 0) return message;
        return message.ReplaceLineEndings("\n").TrimEnd('\n').Replace("\n", " | ");
    }
}
