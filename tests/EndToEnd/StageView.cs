using System.Text.Json;

namespace Flagfall.EndToEnd.Tests;

/// <summary>A shipped stage as the 540×960 window shows it once the camera has come in: its lens from the stage file,
/// centred on the stage, and its camps in world units and in view pixels.</summary>
internal sealed class StageView
{
    /// <summary>A camp: its team (1 the player's, 0 neutral), where it stands in world units and in view pixels.</summary>
    public readonly record struct Camp(int Team, float X, float Y, (int X, int Y) View);

    /// <summary>View pixels per world unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>The camps in the file's order.</summary>
    public IReadOnlyList<Camp> Camps { get; }

    private StageView(float pixelsPerUnit, IReadOnlyList<Camp> camps) => (PixelsPerUnit, Camps) = (pixelsPerUnit, camps);

    /// <summary>Reads <c>assets/stages/<paramref name="stage"/>.json</c> next to the tests.</summary>
    public static StageView Of(string stage)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "stages", stage + ".json")));
        var ppu = 960f / (2f * doc.RootElement.GetProperty("cameraSize").GetSingle());
        var camps = doc.RootElement.GetProperty("camps").EnumerateArray()
            .Select(c =>
            {
                var (x, y) = (c.GetProperty("x").GetSingle(), c.GetProperty("y").GetSingle());
                return new Camp(c.GetProperty("team").GetInt32(), x, y, ToView(ppu, x, y));
            })
            .ToList();
        return new StageView(ppu, camps);
    }

    /// <summary>Where a point in world units is drawn, in view pixels.</summary>
    public (int X, int Y) View(float x, float y) => ToView(PixelsPerUnit, x, y);

    /// <summary>The player's first camp and the neutral camp nearest to it.</summary>
    public (Camp Ours, Camp Neutral) OursAndNearestNeutral()
    {
        var ours = Camps.First(c => c.Team == 1);
        var neutral = Camps.Where(c => c.Team == 0).OrderBy(c => Math.Pow(c.X - ours.X, 2) + Math.Pow(c.Y - ours.Y, 2)).First();
        return (ours, neutral);
    }

    private static (int X, int Y) ToView(float ppu, float x, float y) => ((int)(270 + x * ppu), (int)(480 - y * ppu));
}
