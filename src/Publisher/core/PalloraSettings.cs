using System.Text.Json;
using System.Text.Json.Serialization;
using Flagfall.Engine;

namespace Flagfall.Publisher;

/// <summary>The SDK's settings, read from the settings file "PalloraSettings.json" under the content folder.</summary>
/// <remarks>
/// <para>Values never come from code: a fresh object holds only the defaults and <see cref="Instance"/> is what the
/// file says. The file is looked up on first use per runtime: first as <c>settings/PalloraSettings.json</c> under
/// <see cref="ContentRoot"/>; if it is not there, every file named <c>PalloraSettings*.json</c> anywhere below the
/// root. Exactly one must be found. While none is loaded, each use searches again (the error is logged once).</para>
/// <para>Identifiers and keys are never logged: error messages name the file and the field, not the value.</para>
/// </remarks>
public sealed class PalloraSettings
{
    public const string AssetName = "PalloraSettings";

    private static readonly RuntimeSlot<State> _state = new(() => new State());

    private static readonly JsonSerializerOptions _json = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter() },
    };

    public bool initializeOnLaunch = true;
    public float initializationDelay = 2f;
    public LogLevel logLevel = LogLevel.Warning;
    public bool isTestMode;
    public AdSettings adSettings = new();
    public string gameId = "";
    /// <summary>Asset name of the developer logo for the splash screen; none shows the publisher logo alone.</summary>
    public string? companyLogo;
    public string gameSceneName = "";

    /// <summary>The folder settings files are searched in (per runtime); the engine's content folder by default.</summary>
    public static string ContentRoot
    {
        get => _state.Value.Root ?? Assets.Of(Runtime.Current).ContentRoot;
        set
        {
            var s = _state.Value;
            s.Root = value;
            s.Instance = null;
            s.ReportedFailure = false;
        }
    }

    /// <summary>The loaded settings of this runtime, or none when no single valid settings file was found.</summary>
    public static PalloraSettings? Instance
    {
        get
        {
            var s = _state.Value;
            return s.Instance ??= Search(s);
        }
    }

    /// <summary>Uses <paramref name="settings"/> as this runtime's settings (a host that loaded them itself, or a test).</summary>
    public static void Use(PalloraSettings? settings)
    {
        var s = _state.Value;
        s.Instance = settings;
        s.ReportedFailure = false;
    }

    public static AdSettings? AdSettings => Instance?.adSettings;

    public static LogLevel GetLogLevel() => Instance?.logLevel ?? LogLevel.Warning;

    public static void SetLogLevel(LogLevel level)
    {
        var instance = Instance;
        if (instance is not null) instance.logLevel = level;
    }

    /// <summary>Reads settings from JSON text; a bad file or field throws <see cref="InvalidDataException"/> naming both.</summary>
    public static PalloraSettings Parse(string json, string fileName)
    {
        PalloraSettings? parsed;
        try
        {
            parsed = JsonSerializer.Deserialize<PalloraSettings>(json, _json);
        }
        catch (JsonException e)
        {
            var field = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "(document)" : e.Path.TrimStart('$', '.');
            // The serializer's own message can quote the offending value; a key must never reach the log.
            throw new InvalidDataException($"{fileName}: field '{field}' is not valid (line {e.LineNumber + 1})", e);
        }
        if (parsed is null) throw new InvalidDataException($"{fileName}: field '(document)' is empty");
        parsed.adSettings ??= new AdSettings();
        parsed.adSettings.audioAdPosition ??= new AudioAdPosition();
        if (!Enum.IsDefined(parsed.adSettings.adInitializationOrder))
            throw new InvalidDataException($"{fileName}: field 'adSettings.adInitializationOrder' is not one of the six orders");
        if (!Enum.IsDefined(parsed.logLevel))
            throw new InvalidDataException($"{fileName}: field 'logLevel' is not a log level");
        if (parsed.initializationDelay < 0 || float.IsNaN(parsed.initializationDelay))
            throw new InvalidDataException($"{fileName}: field 'initializationDelay' must be 0 or more");
        return parsed;
    }

    private static PalloraSettings? Search(State s)
    {
        var log = Runtime.Current.Log;
        var root = ContentRoot;
        var files = new List<string>();
        var named = Path.Combine(root, "settings", AssetName + ".json");
        if (File.Exists(named)) files.Add(named);
        else
        {
            if (!s.ReportedFailure) log.Info("NOT found, search all");
            if (Directory.Exists(root))
                files.AddRange(Directory.EnumerateFiles(root, AssetName + "*.json", SearchOption.AllDirectories));
        }

        var loaded = new List<PalloraSettings>();
        foreach (var file in files)
        {
            try { loaded.Add(Parse(File.ReadAllText(file), Path.GetFileName(file))); }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                if (!s.ReportedFailure) log.Error(e.Message);
            }
        }
        if (loaded.Count == 1) return loaded[0];
        if (!s.ReportedFailure)
            log.Error("Found 0 or multiple " + AssetName + "s in Resources folder. There should only be one.");
        s.ReportedFailure = true;
        return null;
    }

    private sealed class State
    {
        public string? Root;
        public PalloraSettings? Instance;
        public bool ReportedFailure;
    }
}
