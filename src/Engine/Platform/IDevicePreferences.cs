namespace Flagfall.Engine;

/// <summary>The device's shared preferences that other apps and consent tools write (read-only for us).</summary>
public interface IDevicePreferences
{
    string? GetString(string key);
    int GetInt(string key, int defaultValue);
}
