using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Reads and checks the world file (assets/world.json): the islands in play order and their stage areas.</summary>
/// <remarks>A file that is missing, is not valid JSON or holds a value the map cannot draw is refused with one message
/// naming the file and the field; the world map is then empty and stages cannot be started, while the lobby works.</remarks>
public static class WorldContent
{
    public const string File = "world.json";

    /// <summary>What a message calls the file: "Bad world file '…'".</summary>
    public const string Kind = "world";

    /// <summary>How far from its island's centre an area may lie, in world units.</summary>
    public const float MaxAreaOffset = 40f;

    /// <summary>Reads and checks the world file from the content folder of <paramref name="assets"/>.</summary>
    public static bool TryLoad(Assets assets, out IReadOnlyList<IslandDefinition>? islands, out string? error)
    {
        islands = null;
        return assets.TryLoadSettings<WorldFile>(File, out var raw, out error, ContentJson.Options, Kind)
            && Validate(File, raw!, out islands, out error);
    }

    /// <summary>Reads and checks world JSON text; <paramref name="file"/> names it in the message.</summary>
    public static bool TryParse(string file, string json, out IReadOnlyList<IslandDefinition>? islands, out string? error)
    {
        islands = null;
        return Assets.TryParseSettings<WorldFile>(file, json, out var raw, out error, ContentJson.Options, Kind)
            && Validate(file, raw!, out islands, out error);
    }

    public static bool Validate(string file, WorldFile raw, out IReadOnlyList<IslandDefinition>? islands, out string? error)
    {
        islands = null;
        string Fail(string field, string problem) => $"Bad {Kind} file '{file}': field {field}: {problem}";
        if (raw.Islands is not { } list) { error = Fail("islands", "is missing"); return false; }
        if (list.Count == 0) { error = Fail("islands", "is empty: the world needs at least one island"); return false; }
        var result = new List<IslandDefinition>(list.Count);
        for (var i = 0; i < list.Count; i++)
        {
            var at = "islands[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            if (list[i] is not { } island) { error = Fail(at, "is null, not an island"); return false; }
            if (string.IsNullOrWhiteSpace(island.Name)) { error = Fail(at + ".name", "is missing"); return false; }
            if (island.X is not { } x || !float.IsFinite(x)) { error = Fail(at + ".x", "is missing or not a number"); return false; }
            if (island.Y is not { } y || !float.IsFinite(y)) { error = Fail(at + ".y", "is missing or not a number"); return false; }
            if (island.Palette is not { } paletteName) { error = Fail(at + ".palette", "is missing"); return false; }
            if (!Enum.TryParse<IslandPalette>(paletteName, ignoreCase: true, out var palette) || !Enum.IsDefined(palette) || char.IsDigit(paletteName[0]))
            {
                error = Fail(at + ".palette", $"unknown palette '{paletteName}' (meadow, autumn or frost)");
                return false;
            }
            if (island.Areas is not { } areas) { error = Fail(at + ".areas", "is missing"); return false; }
            var centres = new List<Vector2>(areas.Count);
            for (var a = 0; a < areas.Count; a++)
            {
                var areaAt = at + ".areas[" + a.ToString(CultureInfo.InvariantCulture) + "]";
                if (areas[a] is not { } area) { error = Fail(areaAt, "is null, not an area"); return false; }
                if (area.X is not { } ax || !float.IsFinite(ax) || MathF.Abs(ax) > MaxAreaOffset)
                {
                    error = Fail(areaAt + ".x", $"is missing or not a number from -{MaxAreaOffset} to {MaxAreaOffset}");
                    return false;
                }
                if (area.Y is not { } ay || !float.IsFinite(ay) || MathF.Abs(ay) > MaxAreaOffset)
                {
                    error = Fail(areaAt + ".y", $"is missing or not a number from -{MaxAreaOffset} to {MaxAreaOffset}");
                    return false;
                }
                var centre = new Vector2(ax, ay);
                for (var b = 0; b < centres.Count; b++)
                {
                    if (Vector2.Distance(centres[b], centre) >= 1f) continue;
                    error = Fail(areaAt, $"lies on top of area {b.ToString(CultureInfo.InvariantCulture)}");
                    return false;
                }
                centres.Add(centre);
            }
            result.Add(new IslandDefinition(island.Name!, new Vector2(x, y), palette, island.Seed ?? i + 1, centres));
        }
        islands = result;
        error = null;
        return true;
    }
}
