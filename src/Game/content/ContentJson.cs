using System.Text.Json;
using System.Text.Json.Serialization;

namespace Flagfall.Game;

/// <summary>How the game's content files (world, stages) are read: names in any case, comments and trailing commas
/// allowed, and an unknown field refused so that a misspelt one is reported rather than ignored.</summary>
public static class ContentJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };
}
