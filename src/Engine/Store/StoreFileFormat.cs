using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Flagfall.Engine;

/// <summary>Turns the store's values into its JSON file and back.</summary>
/// <remarks>
/// <para>The file is one object with a format number and a section per type, keys sorted so that a hand edit
/// or a diff stays readable:</para>
/// <code>
/// { "format": 1, "int": { "Gold": 1200 }, "float": { "IncomeMulValue": 1.05 }, "string": { "LastTime": "20261223101500" } }
/// </code>
/// <para>Floats are written in their shortest round-trip form so they come back bit for bit; NaN and the
/// infinities, which JSON numbers cannot hold, are written as the strings "NaN", "Infinity" and "-Infinity".</para>
/// <para>Reading is strict: anything we could not have written (bad JSON, another shape, a value that does not
/// fit its section, a key in two sections) is refused with a <see cref="StoreFormatException"/> that says why.
/// Comments and trailing commas are tolerated for hand edits.</para>
/// </remarks>
internal static class StoreFileFormat
{
    public const int Version = 1;

    private static readonly JsonWriterOptions _writerOptions = new()
    {
        Indented = true,
        // The file is never shown in a page, so keep non-ASCII text readable instead of \u-escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions _readerOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 8,
    };

    public static byte[] Write(IReadOnlyDictionary<string, StoreValue> values)
    {
        var keys = values.Keys.ToArray();
        Array.Sort(keys, StringComparer.Ordinal);
        using var buffer = new MemoryStream(256 + keys.Length * 48);
        using (var writer = new Utf8JsonWriter(buffer, _writerOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", Version);
            WriteSection(writer, "int", keys, values, StoreValueKind.Int);
            WriteSection(writer, "float", keys, values, StoreValueKind.Float);
            WriteSection(writer, "string", keys, values, StoreValueKind.String);
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static void WriteSection(Utf8JsonWriter writer, string name, string[] keys,
        IReadOnlyDictionary<string, StoreValue> values, StoreValueKind kind)
    {
        writer.WriteStartObject(name);
        foreach (var key in keys)
        {
            var value = values[key];
            if (value.Kind != kind) continue;
            switch (kind)
            {
                case StoreValueKind.Int: writer.WriteNumber(key, value.Int); break;
                case StoreValueKind.String: writer.WriteString(key, value.String); break;
                default:
                    if (float.IsFinite(value.Float)) writer.WriteNumber(key, value.Float);
                    else writer.WriteString(key, value.Float.ToString(CultureInfo.InvariantCulture));
                    break;
            }
        }
        writer.WriteEndObject();
    }

    /// <summary>Reads a whole file; throws <see cref="StoreFormatException"/> when it is not a store file.</summary>
    public static Dictionary<string, StoreValue> Read(ReadOnlyMemory<byte> bytes)
    {
        if (bytes.Length == 0) throw new StoreFormatException("the file is empty");
        JsonDocument document;
        try { document = JsonDocument.Parse(bytes, _readerOptions); }
        catch (JsonException e) { throw new StoreFormatException($"not valid JSON: {e.Message}"); }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new StoreFormatException($"the top level is {Describe(root)}, not an object");
            var values = new Dictionary<string, StoreValue>(StringComparer.Ordinal);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var sawFormat = false;
            foreach (var property in root.EnumerateObject())
            {
                if (!seen.Add(property.Name)) throw new StoreFormatException($"\"{property.Name}\" appears twice");
                switch (property.Name)
                {
                    case "format":
                        if (!IsInt(property.Value, out var format) || format != Version)
                            throw new StoreFormatException($"\"format\" is {property.Value.GetRawText()}, not {Version}");
                        sawFormat = true;
                        break;
                    case "int": ReadSection(property.Value, "int", StoreValueKind.Int, values); break;
                    case "float": ReadSection(property.Value, "float", StoreValueKind.Float, values); break;
                    case "string": ReadSection(property.Value, "string", StoreValueKind.String, values); break;
                    default: throw new StoreFormatException($"unknown field \"{property.Name}\"");
                }
            }
            if (!sawFormat) throw new StoreFormatException("the \"format\" field is missing");
            return values;
        }
    }

    private static bool IsInt(JsonElement element, out int value)
    {
        value = 0;
        return element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out value);
    }

    private static void ReadSection(JsonElement section, string name, StoreValueKind kind, Dictionary<string, StoreValue> values)
    {
        if (section.ValueKind != JsonValueKind.Object) throw new StoreFormatException($"\"{name}\" is {Describe(section)}, not an object");
        foreach (var entry in section.EnumerateObject())
        {
            var value = kind switch
            {
                StoreValueKind.Int => IsInt(entry.Value, out var i) ? StoreValue.Of(i) : (StoreValue?)null,
                StoreValueKind.Float => ReadFloat(entry.Value) is { } f ? StoreValue.Of(f) : null,
                _ => entry.Value.ValueKind == JsonValueKind.String ? StoreValue.Of(entry.Value.GetString()!) : null,
            };
            if (value is null)
                throw new StoreFormatException($"\"{entry.Name}\" in \"{name}\" is {entry.Value.GetRawText()}, not {Expected(kind)}");
            if (!values.TryAdd(entry.Name, value.Value))
                throw new StoreFormatException($"\"{entry.Name}\" appears twice");
        }
    }

    private static float? ReadFloat(JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Number)
            return element.TryGetSingle(out var f) && float.IsFinite(f) ? f : null;
        if (element.ValueKind == JsonValueKind.String)
            return element.GetString() switch
            {
                "NaN" => float.NaN,
                "Infinity" => float.PositiveInfinity,
                "-Infinity" => float.NegativeInfinity,
                _ => null,
            };
        return null;
    }

    private static string Expected(StoreValueKind kind) => kind switch
    {
        StoreValueKind.Int => "a 32-bit integer",
        StoreValueKind.Float => "a finite float",
        _ => "a string",
    };

    private static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.Null => "null",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "an object",
    };
}
