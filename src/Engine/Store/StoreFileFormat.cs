using System.Globalization;
using System.Security.Cryptography;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Flagfall.Engine;

/// <summary>Turns the store's values into its JSON file and back.</summary>
/// <remarks>
/// <para>The file is one object with a format number and a section per type, keys sorted so that a hand edit
/// or a diff stays readable:</para>
/// <code>
/// { "format": 1, "int": { "Gold": 1200 }, "float": { "IncomeMulValue": 1.05 }, "string": { "LastTime": "20261223101500" },
///   "checksum": "sha256-…" }
/// </code>
/// <para>The checksum, always the last field, is the SHA-256 of every byte of the file before the field's name (a
/// leading byte-order mark left out), so a flipped bit anywhere in the content is caught. Files written before the
/// checksum existed have none and still load.</para>
/// <para>Floats are written in their shortest round-trip form so they come back bit for bit; NaN and the
/// infinities, which JSON numbers cannot hold, are written as the strings "NaN", "Infinity" and "-Infinity".</para>
/// <para>Reading is strict: anything we could not have written (bad JSON, bad UTF-8 or a lone surrogate in a text,
/// another shape, a value that does not fit its section, a key in two sections, a checksum that does not match) is refused with a <see cref="StoreFormatException"/> that says why.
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
            writer.WriteString(ChecksumField, ChecksumPrefix + new string('0', ChecksumHexLength));
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        var bytes = buffer.GetBuffer().AsSpan(0, (int)buffer.Length);
        var field = bytes.LastIndexOf(_checksumName);
        var hex = Convert.ToHexStringLower(SHA256.HashData(bytes[..field]));
        // The placeholder sits right after the name, ": \"" and the prefix; the same number of bytes replaces it.
        var at = bytes[field..].IndexOf(ChecksumPrefixUtf8) + field + ChecksumPrefixUtf8.Length;
        System.Text.Encoding.ASCII.GetBytes(hex, bytes.Slice(at, ChecksumHexLength));
        return bytes.ToArray();
    }

    private const string ChecksumField = "checksum";
    private const string ChecksumPrefix = "sha256-";
    private const int ChecksumHexLength = 64;
    private static ReadOnlySpan<byte> ChecksumPrefixUtf8 => "sha256-"u8;
    private static readonly byte[] _checksumName = "\"checksum\""u8.ToArray();
    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    // Utf8JsonWriter refuses a single token over about 166 MB; longer texts go in segments.
    private const int LongText = 1 << 20;

    private static void WriteLongString(Utf8JsonWriter writer, string key, string value)
    {
        writer.WritePropertyName(key);
        var text = value.AsSpan();
        const int Segment = 1 << 16;
        while (text.Length > Segment)
        {
            var take = char.IsHighSurrogate(text[Segment - 1]) ? Segment - 1 : Segment;
            writer.WriteStringValueSegment(text[..take], isFinalSegment: false);
            text = text[take..];
        }
        writer.WriteStringValueSegment(text, isFinalSegment: true);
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
                case StoreValueKind.String:
                    if (value.String!.Length > LongText) WriteLongString(writer, key, value.String);
                    else writer.WriteString(key, value.String);
                    break;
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
        if (bytes.Span.StartsWith(ByteOrderMark)) bytes = bytes[ByteOrderMark.Length..];
        if (bytes.Length == 0) throw new StoreFormatException("the file is empty");
        try { return ReadDocument(bytes); }
        catch (StoreFormatException) { throw; }
        // The reader turns bad UTF-8 or a lone surrogate into other exceptions when a text is decoded.
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or System.Text.DecoderFallbackException)
        {
            throw new StoreFormatException($"not readable text: {e.Message}");
        }
    }

    private static Dictionary<string, StoreValue> ReadDocument(ReadOnlyMemory<byte> bytes)
    {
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
            string? checksum = null;
            foreach (var property in root.EnumerateObject())
            {
                if (!seen.Add(property.Name)) throw new StoreFormatException($"\"{property.Name}\" appears twice");
                if (checksum != null) throw new StoreFormatException($"\"{property.Name}\" follows the checksum");
                switch (property.Name)
                {
                    case ChecksumField:
                        checksum = property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString()! : "";
                        if (!checksum.StartsWith(ChecksumPrefix, StringComparison.Ordinal) || checksum.Length != ChecksumPrefix.Length + ChecksumHexLength)
                            throw new StoreFormatException($"\"checksum\" is {property.Value.GetRawText()}, not a SHA-256");
                        break;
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
            if (checksum != null)
            {
                var span = bytes.Span;
                var actual = Convert.ToHexStringLower(SHA256.HashData(span[..span.LastIndexOf(_checksumName)]));
                if (!string.Equals(actual, checksum[ChecksumPrefix.Length..], StringComparison.Ordinal))
                    throw new StoreFormatException("the checksum does not match the content");
            }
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
