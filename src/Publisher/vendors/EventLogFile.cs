using System.Globalization;
using System.Text;
using System.Text.Json;
using Flagfall.Engine;

namespace Flagfall.Publisher.Vendors;

/// <summary>What the analytics and attribution stand-ins received, one JSON object a line, in the data folder's
/// <c>events.jsonl</c>, so a developer can see exactly which events a session sent.</summary>
/// <remarks>
/// <para>A line: <c>{"time":"2026-01-01T12:00:00.000Z","session":"…","service":"analytics","event":"Try","parameters":{"Stage":"Stage 007"}}</c>;
/// "parameters" is left out when there are none. Lines are appended and flushed one at a time, so a line is whole or
/// absent even when the game is killed. A file over 1 MiB at the start of a session is moved to
/// <c>events.jsonl.old</c> (replacing the older one) so the log never grows without end.</para>
/// <para>Safe from any thread. A folder that cannot be written is said once and the events are kept in memory only;
/// nothing here throws. Identifiers and keys are never written: the stand-ins pass only events and their parameters.</para>
/// </remarks>
public sealed class EventLogFile
{
    public const string FileName = "events.jsonl";
    private const long RotateAt = 1 << 20;

    private static readonly RuntimeSlot<Holder> _slot = new(() => new Holder());

    private readonly object _gate = new();
    private readonly IDebugLog _log;
    private readonly ILocalClock _clock;
    private readonly string _session;
    private readonly List<string> _lines = new();
    private bool _failureReported;

    private EventLogFile(string? path, IDebugLog log, ILocalClock clock)
    {
        FilePath = path;
        _log = log;
        _clock = clock;
        _session = clock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture) + "-" +
                   Guid.NewGuid().ToString("N")[..6];
        if (path is not null) Rotate(path);
    }

    /// <summary>The file lines go to, or none (lines are kept in memory only).</summary>
    public string? FilePath { get; }

    /// <summary>The latest lines written in this session (at least 512 of them), in order, also when there is no file.</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    /// <summary>This runtime's event log; in memory only until <see cref="UseDataFolder"/> names a folder.</summary>
    public static EventLogFile Current
    {
        get
        {
            var runtime = Runtime.Current;
            var holder = _slot.Get(runtime);
            lock (holder) return holder.Log ??= new EventLogFile(null, runtime.Log, runtime.Services.Clock);
        }
    }

    /// <summary>Writes this runtime's events to <c>events.jsonl</c> in <paramref name="dataDirectory"/> from now on.</summary>
    public static void UseDataFolder(Runtime runtime, string dataDirectory)
    {
        var holder = _slot.Get(runtime);
        var path = Path.Combine(Path.GetFullPath(dataDirectory), FileName);
        lock (holder) holder.Log = new EventLogFile(path, runtime.Log, runtime.Services.Clock);
    }

    /// <summary>Appends one event a service received.</summary>
    public void Write(string service, string eventName, IEnumerable<KeyValuePair<string, object?>>? parameters = null)
    {
        string line;
        try { line = Format(service, eventName, parameters); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException)
        {
            line = Format(service, eventName, null);
        }
        lock (_gate)
        {
            Keep(_lines, line);
            if (FilePath is null) return;
            try
            {
                using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                var bytes = Encoding.UTF8.GetBytes(line + "\n");
                stream.Write(bytes);
                stream.Flush(flushToDisk: false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                if (_failureReported) return;
                _failureReported = true;
                SafeWarn($"event log: cannot write {FilePath} ({e.Message}); this session's events are kept in memory only");
            }
        }
    }

    /// <summary>Adds to an in-memory record that keeps the latest 512 to 1,024 entries, so a long session stays flat.</summary>
    internal static void Keep<T>(List<T> recent, T item)
    {
        if (recent.Count >= 1024) recent.RemoveRange(0, 512);
        recent.Add(item);
    }

    private string Format(string service, string eventName, IEnumerable<KeyValuePair<string, object?>>? parameters)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", _clock.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("session", _session);
            json.WriteString("service", service);
            json.WriteString("event", eventName);
            if (parameters is not null)
            {
                var any = false;
                foreach (var (key, value) in parameters)
                {
                    if (!any) { json.WritePropertyName("parameters"); json.WriteStartObject(); any = true; }
                    json.WritePropertyName(key);
                    WriteValue(json, value);
                }
                if (any) json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case string s: json.WriteStringValue(s); break;
            case bool b: json.WriteBooleanValue(b); break;
            case int i: json.WriteNumberValue(i); break;
            case long l: json.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): json.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): json.WriteNumberValue(d); break;
            default: json.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    private void Rotate(string path)
    {
        try
        {
            var file = new FileInfo(path);
            if (file.Exists && file.Length > RotateAt) File.Move(path, path + ".old", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SafeWarn($"event log: cannot move the full {path} aside ({e.Message}); appending to it");
        }
    }

    private void SafeWarn(string message)
    {
        try { _log.Warning(message); } catch { /* logging never stops the game */ }
    }

    private sealed class Holder
    {
        public EventLogFile? Log;
    }
}
