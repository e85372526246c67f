using System.Text.Json.Serialization;

namespace Flagfall.Game;

/// <summary>The ground of a stage file: a field of the given size centred on the origin.</summary>
public sealed class StageGroundFile
{
    public float? Width { get; set; }
    public float? Height { get; set; }

    /// <summary>The tint of the field ("#RRGGBB"); a meadow green when missing.</summary>
    [JsonPropertyName("color")]
    public string? Color { get; set; }
}
