using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Reads and checks the stage files (assets/stages/StageN.json) and offers them to the assets as the stage
/// prefabs "StageN" and "StageN_1".</summary>
/// <remarks>A file is read the first time its stage is asked for. A file that is missing, is not valid JSON, or holds a
/// value the game cannot play (an unknown team or unit type, a negative capacity, a camp off the field...) is refused
/// with one logged message naming the file and the field; the stage then does not exist, and nothing else changes.</remarks>
public static class StageContent
{
    /// <summary>The folder of the stage files under the content folder.</summary>
    public const string Folder = "stages";

    /// <summary>What a message calls a stage file: "Bad stage file '…'".</summary>
    public const string Kind = "stage";

    public const int MaxTeam = 4;

    /// <summary>Lets <paramref name="assets"/> build "StageN" and "StageN_1" from their files.</summary>
    public static void Register(Assets assets) => assets.AddProvider(name =>
    {
        if (!IsStageName(name)) return null;
        if (TryLoad(assets, name, out var stage, out var error)) return StageAssets.Create(stage!);
        Runtime.Current.Log.Error(error!);
        return null;
    });

    /// <summary>True for "Stage" followed by a stage index without leading zeros, optionally followed by "_1".</summary>
    public static bool IsStageName(string name)
    {
        if (!name.StartsWith("Stage", StringComparison.Ordinal)) return false;
        var rest = name.AsSpan(5);
        if (rest.EndsWith("_1")) rest = rest[..^2];
        if (rest.Length is 0 or > 6) return false;
        if (rest.Length > 1 && rest[0] == '0') return false;
        foreach (var c in rest)
            if (c is < '0' or > '9') return false;
        return true;
    }

    /// <summary>The stage file of <paramref name="name"/>, relative to the content folder.</summary>
    public static string FileOf(string name) => Folder + "/" + name + ".json";

    /// <summary>Reads and checks the file of stage <paramref name="name"/>.</summary>
    public static bool TryLoad(Assets assets, string name, out StageDefinition? stage, out string? error)
    {
        stage = null;
        var file = FileOf(name);
        return assets.TryLoadSettings<StageFile>(file, out var raw, out error, ContentJson.Options, Kind)
            && Validate(name, file, raw!, out stage, out error);
    }

    /// <summary>Reads and checks stage JSON text; <paramref name="file"/> names it in the message.</summary>
    public static bool TryParse(string name, string file, string json, out StageDefinition? stage, out string? error)
    {
        stage = null;
        return Assets.TryParseSettings<StageFile>(file, json, out var raw, out error, ContentJson.Options, Kind)
            && Validate(name, file, raw!, out stage, out error);
    }

    /// <summary>Checks a stage file as read; the first fault found is described with the file and the field.</summary>
    public static bool Validate(string name, string file, StageFile raw, out StageDefinition? stage, out string? error)
    {
        stage = null;
        string Fail(string field, string problem) => $"Bad {Kind} file '{file}': field {field}: {problem}";

        if (raw.CameraSize is not { } size) { error = Fail("cameraSize", "is missing"); return false; }
        if (!float.IsFinite(size) || size < 2f || size > 40f) { error = Fail("cameraSize", $"{Num(size)} is not a lens size from 2 to 40"); return false; }

        if (raw.AiDelay is not { } delay) { error = Fail("aiDelay", "is missing"); return false; }
        if (delay.Length != 2) { error = Fail("aiDelay", $"holds {delay.Length} values, not [min, max]"); return false; }
        if (delay[0] < 0) { error = Fail("aiDelay[0]", $"{delay[0]} is negative"); return false; }
        // The waits are whole seconds: a minimum of 0 would have the enemy act every frame.
        if (delay[0] < 1) { error = Fail("aiDelay[0]", $"{delay[0]} is below 1 second (the enemy would act every frame)"); return false; }
        if (delay[1] <= delay[0]) { error = Fail("aiDelay[1]", $"{delay[1]} is not above the minimum {delay[0]}"); return false; }

        if (raw.Ground is not { } ground) { error = Fail("ground", "is missing"); return false; }
        if (ground.Width is not { } gw) { error = Fail("ground.width", "is missing"); return false; }
        if (ground.Height is not { } gh) { error = Fail("ground.height", "is missing"); return false; }
        if (!float.IsFinite(gw) || gw <= 0f || gw > 200f) { error = Fail("ground.width", $"{Num(gw)} is not a width above 0"); return false; }
        if (!float.IsFinite(gh) || gh <= 0f || gh > 200f) { error = Fail("ground.height", $"{Num(gh)} is not a height above 0"); return false; }
        var groundColor = GroundArt.DefaultGround;
        if (ground.Color is { } hex)
        {
            if (!IsHexColour(hex)) { error = Fail("ground.color", $"'{hex}' is not a colour #RRGGBB"); return false; }
            groundColor = Color.FromHex(hex);
        }

        (Vector2, float)? adSlot = null;
        if (raw.AdSlot is { } slot)
        {
            if (slot.X is not { } ax || !float.IsFinite(ax)) { error = Fail("adSlot.x", "is missing or not a number"); return false; }
            if (slot.Y is not { } ay || !float.IsFinite(ay)) { error = Fail("adSlot.y", "is missing or not a number"); return false; }
            var scale = slot.Scale ?? 1f;
            if (!float.IsFinite(scale) || scale <= 0f) { error = Fail("adSlot.scale", $"{Num(scale)} is not a scale above 0"); return false; }
            adSlot = (new Vector2(ax, ay), scale);
        }

        if (raw.Camps is not { } camps) { error = Fail("camps", "is missing"); return false; }
        var list = new List<StageCampDefinition>(camps.Count);
        for (var i = 0; i < camps.Count; i++)
        {
            var at = "camps[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            if (camps[i] is not { } camp) { error = Fail(at, "is null, not a camp"); return false; }
            if (camp.X is not { } x || !float.IsFinite(x)) { error = Fail(at + ".x", "is missing or not a number"); return false; }
            if (camp.Y is not { } y || !float.IsFinite(y)) { error = Fail(at + ".y", "is missing or not a number"); return false; }
            if (MathF.Abs(x) > gw / 2f) { error = Fail(at + ".x", $"{Num(x)} lies off the ground (width {Num(gw)})"); return false; }
            if (MathF.Abs(y) > gh / 2f) { error = Fail(at + ".y", $"{Num(y)} lies off the ground (height {Num(gh)})"); return false; }
            if (camp.Team is not { } team) { error = Fail(at + ".team", "is missing"); return false; }
            if (team is < 0 or > MaxTeam) { error = Fail(at + ".team", $"unknown team {team} (0 neutral, 1 the player, 2 to 4 the enemies)"); return false; }
            if (camp.Unit is not { } unitName) { error = Fail(at + ".unit", "is missing"); return false; }
            if (!TryUnit(unitName, out var unit)) { error = Fail(at + ".unit", $"unknown unit type '{unitName}' (Sword, Spear or Bow)"); return false; }
            if (camp.Capacity is not { } capacity) { error = Fail(at + ".capacity", "is missing"); return false; }
            if (capacity < 0) { error = Fail(at + ".capacity", $"{capacity} is negative"); return false; }
            if (capacity > 999) { error = Fail(at + ".capacity", $"{capacity} is above 999"); return false; }
            list.Add(new StageCampDefinition(new Vector2(x, y), team, unit, capacity));
        }
        if (!list.Exists(c => c.Team == 1)) { error = Fail("camps", "no camp of the player (team 1)"); return false; }
        if (!list.Exists(c => c.Team >= 2)) { error = Fail("camps", "no enemy camp (team 2 to 4)"); return false; }

        if (raw.Tutorial is { } tutorial && !IsPlainName(tutorial))
        {
            error = Fail("tutorial", $"'{tutorial}' is not an asset name (letters, digits and '_')");
            return false;
        }

        stage = new StageDefinition(name, size, delay[0], delay[1], adSlot, new Vector2(gw, gh), groundColor, list,
            string.IsNullOrEmpty(raw.Tutorial) ? null : raw.Tutorial);
        error = null;
        return true;
    }

    private static bool TryUnit(string name, out Define.UnitType unit)
    {
        unit = default;
        for (var i = 0; i <= (int)Define.UnitType.Bow; i++)
        {
            var candidate = (Define.UnitType)i;
            if (!string.Equals(candidate.ToString(), name, StringComparison.OrdinalIgnoreCase)) continue;
            unit = candidate;
            return true;
        }
        return false;
    }

    private static bool IsHexColour(string s)
    {
        if (s.Length != 7 || s[0] != '#') return false;
        for (var i = 1; i < 7; i++)
            if (!char.IsAsciiHexDigit(s[i])) return false;
        return true;
    }

    private static bool IsPlainName(string s)
    {
        if (s.Length is 0 or > 64) return false;
        foreach (var c in s)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_') return false;
        return true;
    }

    private static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);
}
