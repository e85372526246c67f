using System.Text.Json;

namespace Flagfall.EndToEnd.Tests;

/// <summary>Seeds a data folder's store.json for a run of the game, and reads keys out of it while the game may be
/// replacing it.</summary>
internal static class StoreFile
{
    /// <summary>Creates <paramref name="folder"/> with a store holding the whole-number keys of <paramref name="ints"/>
    /// (a JSON object, e.g. <c>{ "FirstPlay": 1 }</c>) and returns the folder.</summary>
    public static string NewDataFolder(string folder, string ints)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "store.json"), $$"""{ "format": 1, "int": {{ints}}, "float": {}, "string": {} }""");
        return folder;
    }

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
