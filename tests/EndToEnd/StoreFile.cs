using System.Text.Json;

namespace Flagfall.EndToEnd.Tests;

/// <summary>Reads keys out of the game's store.json while the game may be replacing it.</summary>
internal static class StoreFile
{
    public static int ReadInt(string dataDir, string key)
    {
        var path = Path.Combine(dataDir, "store.json");
        for (var attempt = 0; attempt < 5; attempt++)
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path));
                return doc.RootElement.TryGetProperty("int", out var ints) && ints.TryGetProperty(key, out var v) ? v.GetInt32() : 0;
            }
            catch (FileNotFoundException) { return 0; }
            catch (IOException) { Thread.Sleep(20); } // replaced under us: read again
        }
        return 0;
    }
}
