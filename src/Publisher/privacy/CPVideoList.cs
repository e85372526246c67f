using System.Text.Json;
using Flagfall.Engine;

namespace Flagfall.Publisher;

/// <summary>The cross-promotion list: the games the promotion button may show, in order.</summary>
/// <remarks>Content: the asset "VideoList", read from <c>settings/VideoList.json</c> under the content folder when no
/// such asset is registered. Each entry names its preview clip, which must be one of <see cref="PromoClips"/>.</remarks>
public sealed class CPVideoList
{
    public const string AssetName = "VideoList";

    public List<VideoAndUrl> list = new();

    public VideoAndUrl Item(int i) => list[i];

    #pragma warning disable IDE1006 // kept as callers and files know it
    public int count => list.Count;
    #pragma warning restore IDE1006

    /// <summary>The runtime's "VideoList": the registered asset, else the settings file (then registered); none when
    /// the asset is of another type or the file is missing or bad (said in one line).</summary>
    public static CPVideoList? Load(Runtime runtime)
    {
        var assets = Assets.Of(runtime);
        if (assets.Contains(AssetName)) return assets.Load<object>(AssetName) as CPVideoList;
        var json = assets.LoadText(Path.Combine("settings", AssetName + ".json"));
        if (json is null) return null;
        try
        {
            var parsed = Parse(json);
            assets.Register(AssetName, parsed);
            return parsed;
        }
        catch (InvalidDataException e)
        {
            PalloraLogger.Error(e.Message);
            return null;
        }
    }

    /// <summary>Reads a list from JSON: <c>{ "list": [ { "name", "videoClip", "weight", "iosUrl", "androidUrl" } ] }</c>.</summary>
    public static CPVideoList Parse(string json)
    {
        var result = new CPVideoList();
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (!document.RootElement.TryGetProperty("list", out var entries) || entries.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException(AssetName + ".json: field 'list' must be an array");
            var i = 0;
            foreach (var entry in entries.EnumerateArray())
            {
                string Text(string field) => entry.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
                var weight = 1f;
                if (entry.TryGetProperty("weight", out var w))
                {
                    if (w.ValueKind != JsonValueKind.Number || !w.TryGetSingle(out weight) || !float.IsFinite(weight) || weight < 0)
                        throw new InvalidDataException($"{AssetName}.json: field 'list[{i}].weight' must be a number of 0 or more");
                }
                var clip = Text("videoClip");
                result.list.Add(new VideoAndUrl
                {
                    name = Text("name"),
                    videoClip = clip.Length == 0 ? null : PromoClips.Find(clip),
                    weight = weight,
                    iosUrl = Text("iosUrl"),
                    androidUrl = Text("androidUrl"),
                });
                i++;
            }
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{AssetName}.json: not valid JSON (line {e.LineNumber + 1})", e);
        }
        return result;
    }
}
