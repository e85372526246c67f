using System.Text.Json;

namespace Flagfall.Engine;

/// <summary>The device preferences on the desktop: an optional JSON object of strings and whole numbers in the data folder, read-only.</summary>
/// <remarks>
/// <para>The file is <c>&lt;data folder&gt;/device-preferences.json</c>, for example
/// <c>{ "IABTCF_gdprApplies": 1, "IABTCF_TCString": "CP..." }</c>, standing in for the preferences other apps and
/// consent tools write on a phone. A missing file is an empty set; a bad one (bad JSON, bad UTF-8, a lone surrogate) is
/// reported in one line and read as empty, and left where it is, since the game never writes it; values of other kinds are left out and named in one line.</para>
/// <para>Every read checks the file's time and size and reads it again when it changed, so an edit made while the
/// game runs is seen. Safe to call from any thread.</para>
/// </remarks>
public sealed class FilePreferences : IDevicePreferences
{
    public const string FileName = "device-preferences.json";

    private static readonly JsonDocumentOptions _options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private readonly object _gate = new();
    private readonly IDebugLog _log;
    private Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private (DateTime Written, long Length)? _version;

    public FilePreferences(string dataDirectory, IDebugLog log)
    {
        FilePath = Path.Combine(Path.GetFullPath(dataDirectory), FileName);
        _log = log;
    }

    public string FilePath { get; }

    public string? GetString(string key) => Current().TryGetValue(key, out var v) ? v as string : null;

    public int GetInt(string key, int defaultValue) => Current().TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    private Dictionary<string, object> Current()
    {
        lock (_gate)
        {
            var file = new FileInfo(FilePath);
            (DateTime, long)? version = file.Exists ? (file.LastWriteTimeUtc, file.Length) : null;
            if (version != _version)
            {
                _version = version;
                _values = version == null ? new Dictionary<string, object>(StringComparer.Ordinal) : Read();
            }
            return _values;
        }
    }

    private Dictionary<string, object> Read()
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        byte[] bytes;
        try { bytes = File.ReadAllBytes(FilePath); }
        catch (FileNotFoundException) { return values; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"device preferences: cannot read {FilePath} ({e.Message}); using none");
            return values;
        }
        try
        {
            using var document = JsonDocument.Parse(bytes, _options);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                _log.Warning($"device preferences: {FilePath} is not a JSON object; using none");
                return values;
            }
            List<string>? skipped = null;
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind == JsonValueKind.String) values[entry.Name] = entry.Value.GetString()!;
                else if (entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetInt32(out var i)) values[entry.Name] = i;
                else (skipped ??= new()).Add(entry.Name);
            }
            if (skipped != null)
                _log.Warning($"device preferences: {FilePath}: left out {string.Join(", ", skipped)} (only strings and whole numbers are kept)");
            return values;
        }
        // Bad UTF-8 or a lone surrogate escape only shows when a text is decoded: damage like bad JSON.
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            _log.Warning($"device preferences: {FilePath} is not valid JSON ({e.Message}); using none");
            return new Dictionary<string, object>(StringComparer.Ordinal);
        }
    }
}
