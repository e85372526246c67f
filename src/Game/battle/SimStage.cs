namespace Flagfall.Game;

/// <summary>A stage the runner can play: its level and whether it is the second-pass variant ("_1").</summary>
public readonly record struct SimStage(int Level, bool Variant)
{
    /// <summary>The stage asset's name: "Stage{level}", with "_1" for the variant.</summary>
    public string AssetName => "Stage" + Level + (Variant ? "_1" : "");

    public override string ToString() => AssetName;

    /// <summary>Reads "7", "Stage7", "3_1" or "Stage3_1"; false for anything else.</summary>
    public static bool TryParse(string? text, out SimStage stage)
    {
        stage = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim();
        if (s.StartsWith("Stage", StringComparison.OrdinalIgnoreCase)) s = s[5..];
        var variant = s.EndsWith("_1", StringComparison.Ordinal);
        if (variant) s = s[..^2];
        if (s.Length == 0 || s.Length > 6) return false;
        foreach (var ch in s)
            if (ch is < '0' or > '9') return false;
        var level = int.Parse(s, System.Globalization.CultureInfo.InvariantCulture);
        stage = new SimStage(level, variant);
        return true;
    }
}
