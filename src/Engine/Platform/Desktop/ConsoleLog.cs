using System.Text;

namespace Flagfall.Engine;

/// <summary>The desktop debug log: information to standard output, warnings and errors to standard error.</summary>
/// <remarks>
/// <para>Logging never throws and never blocks the game: a call queues its line, one background thread writes the
/// lines in order, and the call waits for its line at most <see cref="WaitForLine"/>, so that in the usual case a line is
/// out before the call returns. A stream that keeps a line longer than that (a pipe nobody reads) stalls the log: calls
/// stop waiting until the writer has caught up. A stream that fails (closed, on a full disk, a broken pipe) loses that line and nothing
/// else; later lines try again, so the log comes back when the disk has room. When nobody reads a pipe and the queue
/// of <see cref="QueueLength"/> lines is full, new lines are dropped and their number is written once the queue moves.</para>
/// <para><see cref="Drain"/> waits (a bounded time) until the queued lines are written; it runs by itself when the
/// process exits. Safe to call from any thread: each message is written whole. A warning or an error is one line
/// (line breaks inside it become " | "), so whatever reads the error stream sees one entry a line; information keeps
/// its line breaks, so a multi-line entry such as the publisher SDK's start-up banner reads as it was written.</para>
/// </remarks>
public sealed class ConsoleLog : IDebugLog, IDisposable
{
    public const int QueueLength = 4096;

    /// <summary>How long <see cref="Drain"/> waits by default, and at process exit.</summary>
    public static readonly TimeSpan DrainTimeout = TimeSpan.FromSeconds(2);

    /// <summary>The longest a call waits for its own line to be written.</summary>
    public static readonly TimeSpan WaitForLine = TimeSpan.FromMilliseconds(20);

    private readonly object _gate = new();
    private readonly Queue<(bool Error, string Line)> _queue = new();
    private readonly Sink _output;
    private readonly Sink _errors;
    private Thread? _writer;
    private int _dropped;
    private long _queued;
    private long _written;
    private bool _closed;
    private bool _stalled;

    /// <summary>Writes to the process's console.</summary>
    public ConsoleLog() : this(new Sink(Console.OpenStandardOutput), new Sink(Console.OpenStandardError)) { }

    /// <summary>Writes to the given writers instead of the console (tests, or a child process that keeps stdout for data).</summary>
    public ConsoleLog(TextWriter output, TextWriter errors) : this(new Sink(output), new Sink(errors)) { }

    private ConsoleLog(Sink output, Sink errors)
    {
        _output = output;
        _errors = errors;
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    public void Info(string message) => Enqueue(false, (message ?? "").ReplaceLineEndings("\n"));
    public void Warning(string message) => Enqueue(true, "warning: " + OneLine(message ?? ""));
    public void Error(string message) => Enqueue(true, "error: " + OneLine(message ?? ""));

    /// <summary>Waits until every line queued so far is written, or <paramref name="timeout"/> (default
    /// <see cref="DrainTimeout"/>) passes; true when all were written.</summary>
    public bool Drain(TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? DrainTimeout);
        lock (_gate)
        {
            var target = _queued;
            while (_written < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    /// <summary>Writes what is queued (waiting a bounded time) and stops the writer thread.</summary>
    public void Dispose()
    {
        Drain();
        lock (_gate)
        {
            _closed = true;
            Monitor.PulseAll(_gate);
        }
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
    }

    private void OnProcessExit(object? sender, EventArgs e) => Drain();

    private void Enqueue(bool error, string message)
    {
        try
        {
            var line = message ?? "";
            lock (_gate)
            {
                if (_closed) return;
                if (_queue.Count >= QueueLength)
                {
                    _dropped++;
                    return;
                }
                _queue.Enqueue((error, line));
                _queued++;
                if (_writer == null)
                {
                    _writer = new Thread(WriteLoop) { IsBackground = true, Name = "console log" };
                    _writer.Start();
                }
                Monitor.PulseAll(_gate);
                var mine = _queued;
                var deadline = DateTime.UtcNow + WaitForLine;
                while (_written < mine && !_stalled)
                {
                    var left = deadline - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero) { _stalled = true; break; }
                    Monitor.Wait(_gate, left);
                }
            }
        }
        // Out of threads or memory: the line is lost, the game goes on.
        catch (Exception) { }
    }

    private void WriteLoop()
    {
        while (true)
        {
            (bool Error, string Line) item;
            int dropped;
            lock (_gate)
            {
                while (_queue.Count == 0 && !_closed) Monitor.Wait(_gate);
                if (_queue.Count == 0) return;
                item = _queue.Dequeue();
                dropped = _dropped;
                _dropped = 0;
            }
            if (dropped > 0) _errors.WriteLine($"warning: log: {dropped} lines were dropped because the output did not keep up");
            (item.Error ? _errors : _output).WriteLine(item.Line);
            lock (_gate)
            {
                _written++;
                if (_queue.Count == 0) _stalled = false;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private static string OneLine(string message)
    {
        if (message.AsSpan().IndexOfAny('\r', '\n') < 0) return message;
        return message.ReplaceLineEndings("\n").TrimEnd('\n').Replace("\n", " | ");
    }

    /// <summary>One output stream; a write that fails is given up, and the next line tries again.</summary>
    private sealed class Sink
    {
        private readonly Func<Stream>? _open;
        private readonly TextWriter? _writer;
        private Stream? _stream;

        public Sink(Func<Stream> open) => _open = open;
        public Sink(TextWriter writer) => _writer = writer;

        public void WriteLine(string line)
        {
            try
            {
                if (_writer != null)
                {
                    _writer.Write(line);
                    _writer.Write('\n');
                    _writer.Flush();
                    return;
                }
                _stream ??= _open!();
                _stream.Write(Encoding.UTF8.GetBytes(line + "\n"));
                _stream.Flush();
            }
            catch (Exception) { }
        }
    }
}
