using System.Text.Json;

namespace Flagfall.Engine.Desktop;

/// <summary>The window's size, place and fullscreen state as the player left them, kept in a small JSON file.</summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    /// <summary>The placement in <paramref name="path"/>, or none when the file is missing, unreadable or nonsense.</summary>
    public static WindowPlacement? Load(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var placement = JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllText(path));
            return placement is { Width: > 0 and < 100_000, Height: > 0 and < 100_000 } ? placement : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Writes the placement to <paramref name="path"/> (a temporary file renamed over it); false if it could not.</summary>
    public bool Save(string path)
    {
        try
        {
            var temp = path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(this));
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
