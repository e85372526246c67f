using System.Text.Json;

namespace Flagfall.Engine;

/// <summary>A runtime's named assets: flat names to prefabs, sprites, clips, controllers, data and settings, and the
/// content folder that data and settings files are read from.</summary>
/// <remarks>
/// <para>A name stands for one asset whatever its type: <see cref="Load{T}"/> of a name that holds another type gives
/// none. Names not registered are offered to the providers, in the order they were added; the first asset one
/// returns is kept under the name (a name no provider knows is asked again next time).</para>
/// <para>Files are read only from inside <see cref="ContentRoot"/>: a relative path with "..", an absolute path or one
/// that otherwise resolves outside the folder is refused, so a name taken from a data file cannot read other files.
/// Failures are logged once, naming the file, and give none; nothing here throws for bad content.</para>
/// </remarks>
public sealed class Assets
{
    private static readonly JsonSerializerOptions _defaultJson = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        RespectNullableAnnotations = true,
    };

    private readonly Runtime _runtime;
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    private readonly List<Func<string, object?>> _providers = new();
    private readonly object _gate = new();
    private string _contentRoot;

    private Assets(Runtime runtime)
    {
        _runtime = runtime;
        _contentRoot = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "assets"));
    }

    /// <summary>The assets of <paramref name="runtime"/>.</summary>
    public static Assets Of(Runtime runtime) => runtime.GetService(static rt => new Assets(rt));

    /// <summary>The folder data and settings files are read from; "assets" next to the binaries by default.</summary>
    public string ContentRoot
    {
        get => _contentRoot;
        set => _contentRoot = Path.GetFullPath(value);
    }

    /// <summary>How settings files are read: names match in any case, comments and trailing commas are allowed, and
    /// a null in a field that may not be null is an error.</summary>
    public JsonSerializerOptions JsonOptions { get; set; } = _defaultJson;

    /// <summary>The names registered or already made by a provider.</summary>
    public IReadOnlyCollection<string> Names
    {
        get { lock (_gate) return _assets.Keys.ToArray(); }
    }

    /// <summary>Puts <paramref name="asset"/> under <paramref name="name"/>, replacing whatever was there.</summary>
    public void Register(string name, object asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(asset);
        lock (_gate) _assets[name] = asset;
    }

    /// <summary>Forgets a name (a provider may make it again).</summary>
    public bool Remove(string name)
    {
        lock (_gate) return _assets.Remove(name);
    }

    /// <summary>True when the name is registered or already made by a provider (providers are not asked).</summary>
    public bool Contains(string name)
    {
        lock (_gate) return _assets.ContainsKey(name);
    }

    /// <summary>Adds a provider asked for names not registered; it returns the asset or none.</summary>
    public void AddProvider(Func<string, object?> provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        lock (_gate) _providers.Add(provider);
    }

    /// <summary>The asset named <paramref name="name"/> as a <typeparamref name="T"/>; none when it is missing or of another type.</summary>
    public T? Load<T>(string name) where T : class
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (_gate)
        {
            if (_assets.TryGetValue(name, out var asset)) return asset as T;
            for (var i = 0; i < _providers.Count; i++)
            {
                object? made;
                try { made = _providers[i](name); }
                catch (Exception e)
                {
                    _runtime.Log.Error($"Asset '{name}' could not be made: {e.Message}");
                    continue;
                }
                if (made is null) continue;
                _assets[name] = made;
                return made as T;
            }
            return null;
        }
    }

    /// <summary>The text of a file under the content folder; none (and one logged error) when it is refused or cannot be read.</summary>
    public string? LoadText(string relativePath)
    {
        if (TryReadText(relativePath, out var text, out var error)) return text;
        _runtime.Log.Error(error!);
        return null;
    }

    /// <summary>A file under the content folder as a text asset named after the file (without its extension).</summary>
    public TextAsset? LoadTextAsset(string relativePath)
    {
        var text = LoadText(relativePath);
        return text is null ? null : new TextAsset(Path.GetFileNameWithoutExtension(relativePath.Replace('\\', '/')), text);
    }

    /// <summary>A JSON file under the content folder read as a <typeparamref name="T"/>; none (and one logged error
    /// naming the file, and the field and line where known) when it is refused, missing or not valid.</summary>
    public T? LoadSettings<T>(string relativePath, JsonSerializerOptions? options = null) where T : class
    {
        if (TryLoadSettings<T>(relativePath, out var value, out var error, options)) return value;
        _runtime.Log.Error(error!);
        return null;
    }

    /// <summary>As <see cref="LoadSettings{T}"/>, handing the message back instead of logging it; a file that is not
    /// valid is a "Bad <paramref name="kind"/> file".</summary>
    public bool TryLoadSettings<T>(string relativePath, out T? value, out string? error, JsonSerializerOptions? options = null,
        string kind = "settings") where T : class
    {
        value = null;
        if (!TryReadText(relativePath, out var text, out error)) return false;
        return TryParseSettings(relativePath, text!, out value, out error, options ?? JsonOptions, kind);
    }

    /// <summary>Reads JSON text as a <typeparamref name="T"/>; the message ("Bad <paramref name="kind"/> file '…': …")
    /// names <paramref name="source"/>.</summary>
    public static bool TryParseSettings<T>(string source, string json, out T? value, out string? error, JsonSerializerOptions? options = null,
        string kind = "settings") where T : class
    {
        value = null;
        try
        {
            value = JsonSerializer.Deserialize<T>(json, options ?? _defaultJson);
        }
        catch (JsonException e)
        {
            error = $"Bad {kind} file '{source}': {Describe(e)}";
            return false;
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            error = $"Bad {kind} file '{source}': {e.Message}";
            return false;
        }
        if (value is null)
        {
            error = $"Bad {kind} file '{source}': it holds null, not {typeof(T).Name} settings";
            return false;
        }
        error = null;
        return true;
    }

    // "field $.camps[0].x, line 3: The JSON value could not be converted to System.Single."
    private static string Describe(JsonException e)
    {
        var message = e.Message;
        var cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        if (cut >= 0) message = message[..cut];
        var where = new List<string>(2);
        if (!string.IsNullOrEmpty(e.Path) && e.Path != "$") where.Add($"field {e.Path}");
        if (e.LineNumber is { } line) where.Add($"line {line + 1}");
        return where.Count == 0 ? message : $"{string.Join(", ", where)}: {message}";
    }

    private bool TryReadText(string relativePath, out string? text, out string? error)
    {
        text = null;
        if (!TryResolve(relativePath, out var full, out error)) return false;
        try
        {
            text = File.ReadAllText(full);
            return true;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            error = $"Asset file '{relativePath}' was not found in {_contentRoot}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"Asset file '{relativePath}' could not be read: {e.Message}";
        }
        return false;
    }

    private bool TryResolve(string relativePath, out string fullPath, out string? error)
    {
        fullPath = "";
        if (string.IsNullOrWhiteSpace(relativePath))
        {
            error = "Refused asset path '': a file name is needed";
            return false;
        }
        var normalized = relativePath.Replace('\\', '/');
        if (normalized.Contains('\0') || Path.IsPathRooted(normalized) || normalized.StartsWith('/') || (normalized.Length >= 2 && normalized[1] == ':'))
        {
            error = $"Refused asset path '{relativePath}': only paths relative to the content folder are read";
            return false;
        }
        foreach (var part in normalized.Split('/'))
        {
            if (part == "..")
            {
                error = $"Refused asset path '{relativePath}': '..' would leave the content folder";
                return false;
            }
        }
        var root = _contentRoot.EndsWith(Path.DirectorySeparatorChar) ? _contentRoot : _contentRoot + Path.DirectorySeparatorChar;
        fullPath = Path.GetFullPath(Path.Combine(root, normalized));
        if (!fullPath.StartsWith(root, StringComparison.Ordinal))
        {
            error = $"Refused asset path '{relativePath}': it resolves outside the content folder";
            return false;
        }
        error = null;
        return true;
    }
}
