/*
 * Answers preference reads from an in-memory dictionary filled through Values; a missing key or a
 * value of the wrong type counts as absent.
 */
namespace Flagfall.Engine;

/// <summary>Device preferences held in a dictionary.</summary>
public sealed class DictionaryPreferences : IDevicePreferences
{
    public Dictionary<string, object> Values { get; } = new();

    public string? GetString(string key) => Values.TryGetValue(key, out var v) ? v as string : null;

    public int GetInt(string key, int defaultValue) => Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
}
