using System.Text.Json;
using System.Text.RegularExpressions;
using Flagfall.Engine;

namespace Flagfall.Publisher;

/// <summary>The three per-app keys of the outside services, from configuration: never from code, never logged.</summary>
/// <remarks>
/// <para>Each key is read, in this order, from the environment variable of its name, or from a JSON keys file of
/// string fields named like the variables: the file the variable <c>PALLORA_KEYS_FILE</c> names (keep it outside the
/// repository), else <c>pallora-keys.json</c> in the data folder. A key of the wrong form is refused with a warning
/// that names the key, never its value. A missing key reads as ""; the services then run with their own test
/// values.</para>
/// <para>Per runtime; loaded by the SDK's start-up (<see cref="PalloraHost"/>), or from the environment alone on first
/// use.</para>
/// </remarks>
public static partial class Keys
{
    public const string MediationKeyName = "PALLORA_MEDIATION_KEY";
    public const string AttributionApiKeyName = "PALLORA_ATTRIBUTION_API_KEY";
    public const string AttributionSecretKeyName = "PALLORA_ATTRIBUTION_SECRET_KEY";
    public const string KeysFileVariable = "PALLORA_KEYS_FILE";
    public const string KeysFileName = "pallora-keys.json";

    private static readonly RuntimeSlot<Loaded> _loaded = new();

    /// <summary>The ad-mediation service's key (86 letters, digits, '-' or '_'), or "".</summary>
    public static string PALLORA_MEDIATION_KEY => Current.Mediation;

    /// <summary>The attribution service's account key (18 characters), or "".</summary>
    public static string PALLORA_ATTRIBUTION_API_KEY => Current.AttributionApi;

    /// <summary>The attribution service's secret (32 hexadecimal digits), or "".</summary>
    public static string PALLORA_ATTRIBUTION_SECRET_KEY => Current.AttributionSecret;

    /// <summary>Where each key came from ("environment", a file name, or "not set"), for a start-up line; never a value.</summary>
    public static string Describe()
    {
        var k = Current;
        return $"{MediationKeyName}: {k.MediationSource}, {AttributionApiKeyName}: {k.AttributionApiSource}, {AttributionSecretKeyName}: {k.AttributionSecretSource}";
    }

    /// <summary>Reads this runtime's keys from the environment and the keys file (see the type's remarks).</summary>
    /// <param name="runtime">the runtime the keys belong to.</param>
    /// <param name="dataDirectory">the data folder, or none.</param>
    /// <param name="environment">reads an environment variable (the process environment when none).</param>
    public static void Load(Runtime runtime, string? dataDirectory, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var log = runtime.Log;
        var named = environment(KeysFileVariable);
        var file = !string.IsNullOrWhiteSpace(named) ? named
            : dataDirectory is null ? null : Path.Combine(dataDirectory, KeysFileName);
        var fromFile = ReadFile(file, explicitlyNamed: !string.IsNullOrWhiteSpace(named), log);
        var fileLabel = file is null ? "" : Path.GetFileName(file);

        var loaded = new Loaded();
        (loaded.Mediation, loaded.MediationSource) = Pick(MediationKeyName, MediationForm(), environment, fromFile, fileLabel, log);
        (loaded.AttributionApi, loaded.AttributionApiSource) = Pick(AttributionApiKeyName, AttributionApiForm(), environment, fromFile, fileLabel, log);
        (loaded.AttributionSecret, loaded.AttributionSecretSource) = Pick(AttributionSecretKeyName, AttributionSecretForm(), environment, fromFile, fileLabel, log);
        _loaded.Set(runtime, loaded);
    }

    private static Loaded Current
    {
        get
        {
            var runtime = Runtime.Current;
            var k = _loaded.Get(runtime);
            if (k is null)
            {
                Load(runtime, null);
                k = _loaded.Get(runtime)!;
            }
            return k;
        }
    }

    private static (string Value, string Source) Pick(string name, Regex form, Func<string, string?> environment,
        IReadOnlyDictionary<string, string> fromFile, string fileLabel, IDebugLog log)
    {
        var value = environment(name);
        var source = "environment";
        if (string.IsNullOrEmpty(value) && fromFile.TryGetValue(name, out var v))
        {
            value = v;
            source = fileLabel;
        }
        if (string.IsNullOrEmpty(value)) return ("", "not set");
        value = value.Trim();
        if (!form.IsMatch(value))
        {
            log.Warning($"keys: {name} from {source} is not of the form the service issues; it is not used");
            return ("", "not set");
        }
        return (value, source);
    }

    private static IReadOnlyDictionary<string, string> ReadFile(string? path, bool explicitlyNamed, IDebugLog log)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (path is null) return values;
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            if (explicitlyNamed) log.Warning($"keys: {KeysFileVariable} names {path}, which does not exist");
            return values;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"keys: cannot read {path} ({e.GetType().Name}); its keys are not used");
            return values;
        }
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Warning($"keys: {path} is not a JSON object; its keys are not used");
                return values;
            }
            foreach (var entry in document.RootElement.EnumerateObject())
                if (entry.Value.ValueKind == JsonValueKind.String) values[entry.Name] = entry.Value.GetString()!;
        }
        catch (JsonException e)
        {
            // The parser's message can quote the text around the fault, which may be a key: name only the line.
            log.Warning($"keys: {path} is not valid JSON (line {e.LineNumber + 1}); its keys are not used");
        }
        return values;
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{86}$")]
    private static partial Regex MediationForm();

    [GeneratedRegex("^[A-Za-z0-9]{18}$")]
    private static partial Regex AttributionApiForm();

    [GeneratedRegex("^[0-9A-Fa-f]{32}$")]
    private static partial Regex AttributionSecretForm();

    private sealed class Loaded
    {
        public string Mediation = "", AttributionApi = "", AttributionSecret = "";
        public string MediationSource = "not set", AttributionApiSource = "not set", AttributionSecretSource = "not set";
    }
}
