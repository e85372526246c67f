using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Builds the stage prefab of a checked stage: the root with its <see cref="Stage"/> values, the ground with its
/// collider on the "Map" layer, a little decoration, the camps, the billboard anchor and the tutorial.</summary>
/// <remarks>Draw order: the ground and its decoration lie under the camps and units; the island of the world map
/// lies over all of it.</remarks>
internal static class StageAssets
{
    public static readonly Color DefaultGround = Color.FromHex("#9ED88A");

    public const int GroundOrder = -1000;
    public const int DecorOrder = -990;

    private const float GroundPixelsPerUnit = 32f;
    private static readonly Dictionary<(float, float, Color), Sprite> _grounds = new();

    /// <summary>The ground of a field of <paramref name="size"/>: a plate of grass with mown stripes, a soft rim and a
    /// darker lip along its lower edge; drawn at the field's own size so the corners stay round.</summary>
    /// <remarks>Shared by every stage of the same size and colour, in every runtime: the art never changes.</remarks>
    // Signed distance from a rounded rectangle at the origin with the given size: negative inside.
    private static float RoundedRect(Vector2 at, Vector2 size, float radius)
    {
        var half = size * 0.5f;
        var q = Vector2.Abs(at - half) - (half - new Vector2(radius));
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    public static Sprite GroundOf(Vector2 size, Color color)
    {
        lock (_grounds)
        {
            if (_grounds.TryGetValue((size.X, size.Y, color), out var made)) return made;
            const float lip = 0.3f;
            var w = (int)MathF.Ceiling(size.X * GroundPixelsPerUnit);
            var h = (int)MathF.Ceiling((size.Y + lip) * GroundPixelsPerUnit);
            var sprite = Sprite.Procedural($"stage_ground_{size.X}x{size.Y}_{color}", w, h, c =>
            {
                var p = GroundPixelsPerUnit;
                var top = h - lip * p;
                var radius = 0.8f * p;
                var dark = Color.Lerp(color, Color.Black, 0.3f);
                var rim = Color.Lerp(color, Color.Black, 0.12f);
                var stripe = Color.Lerp(color, Color.White, 0.06f);
                for (var y = 0; y < h; y++)
                    for (var x = 0; x < w; x++)
                    {
                        var at = new Vector2(x + 0.5f, y + 0.5f);
                        var plate = RoundedRect(at, new Vector2(w, top), radius);
                        var under = RoundedRect(at - new Vector2(0, lip * p), new Vector2(w, top), radius);
                        Color pixel;
                        float cover;
                        if (plate < 0.5f)
                        {
                            var mown = ((x + y * 0.5f) / (2f * p)) % 1f < 0.5f;
                            pixel = plate > -0.15f * p ? rim : mown ? stripe : color;
                            cover = Math.Clamp(0.5f - plate, 0f, 1f);
                            if (cover < 1f && under < 0.5f) pixel = Color.Lerp(dark, pixel, cover);
                            cover = MathF.Max(cover, Math.Clamp(0.5f - under, 0f, 1f));
                        }
                        else
                        {
                            pixel = dark;
                            cover = Math.Clamp(0.5f - under, 0f, 1f);
                        }
                        if (cover > 0f) c.SetPixel(x, y, pixel with { A = cover });
                    }
            }, GroundPixelsPerUnit, pivot: new Vector2(0.5f, (lip + size.Y * 0.5f) / (size.Y + lip)));
            _grounds[(size.X, size.Y, color)] = sprite;
            return sprite;
        }
    }

    /// <summary>Tufts of grass and small stones scattered over the field.</summary>
    public static readonly Sprite Tuft = Sprite.Procedural("stage_tuft", 48, 32, c =>
    {
        var ink = new Color(0.25f, 0.55f, 0.3f, 0.55f);
        c.StrokeLine(new Vector2(24, 30), new Vector2(14, 8), 4, ink);
        c.StrokeLine(new Vector2(24, 30), new Vector2(24, 4), 4, ink);
        c.StrokeLine(new Vector2(24, 30), new Vector2(34, 10), 4, ink);
    }, pixelsPerUnit: 100f);

    public static readonly Sprite Stone = Sprite.Procedural("stage_stone", 40, 28, c =>
    {
        c.FillEllipse(new Vector2(20, 18), new Vector2(17, 9), new Color(0f, 0f, 0f, 0.15f));
        c.FillEllipse(new Vector2(20, 14), new Vector2(15, 10), Color.FromHex("#C9CCD1"));
        c.FillEllipse(new Vector2(16, 11), new Vector2(6, 4), Color.FromHex("#E3E6EA"));
    }, pixelsPerUnit: 100f);

    public static readonly Sprite Flower = Sprite.Procedural("stage_flower", 24, 24, c =>
    {
        for (var i = 0; i < 5; i++)
        {
            var a = i * MathF.Tau / 5f;
            c.FillCircle(new Vector2(12 + MathF.Cos(a) * 5, 12 + MathF.Sin(a) * 5), 4, Color.FromHex("#FFF3F7"));
        }
        c.FillCircle(new Vector2(12, 12), 3.5f, Color.FromHex("#FFC93C"));
    }, pixelsPerUnit: 100f);

    public static Prefab Create(StageDefinition stage)
    {
        var tutorialWarned = false;
        return new Prefab(stage.Name, root => Build(root, stage, ref tutorialWarned));
    }

    private static void Build(SceneObject root, StageDefinition stage, ref bool tutorialWarned)
    {
        var runtime = root.Runtime;
        var values = root.AddComponent<Stage>();
        values.StageFOV = stage.CameraSize;
        values.StageDelayMin = stage.DelayMin;
        values.StageDelayMax = stage.DelayMax;

        var ground = new SceneObject(runtime, "Ground", root.Transform) { Layer = Layers.Map };
        var field = ground.AddComponent<SpriteRenderer>();
        field.Sprite = GroundOf(stage.GroundSize, stage.GroundColor);
        field.SortingOrder = GroundOrder;
        ground.AddComponent<BoxCollider2D>().Size = stage.GroundSize;

        Decorate(root.Transform, stage);

        for (var i = 0; i < stage.Camps.Count; i++)
        {
            var camp = stage.Camps[i];
            CampAssets.Add(root.Transform, "Camp" + i, camp.Position, camp.Team, camp.Unit, camp.Capacity);
        }

        if (stage.AdSlot is { } slot)
        {
            var anchor = new SceneObject(runtime, "AdSlotAnchor", root.Transform);
            anchor.Transform.LocalPosition = slot.Position;
            anchor.Transform.LocalScale = new Vector2(slot.Scale);
            values.AdSlotAnchor = anchor.Transform;
        }

        if (stage.Tutorial is { } tutorial)
        {
            if (Assets.Of(runtime).Load<Prefab>(tutorial) is { } prefab) prefab.Instantiate(runtime, root.Transform);
            else if (!tutorialWarned)
            {
                tutorialWarned = true;
                runtime.Log.Warning($"Stage '{stage.Name}': tutorial '{tutorial}' is not an asset; the stage plays without it");
            }
        }
    }

    /// <summary>Scatters tufts, stones and flowers over the field, the same way every time for a stage, never on or
    /// next to a camp.</summary>
    private static void Decorate(Transform root, StageDefinition stage)
    {
        var rng = new Random(StableHash(stage.Name));
        var half = stage.GroundSize * 0.5f - new Vector2(0.5f);
        var count = (int)(stage.GroundSize.X * stage.GroundSize.Y / 6f);
        for (var i = 0; i < count; i++)
        {
            var p = new Vector2((rng.NextSingle() * 2f - 1f) * half.X, (rng.NextSingle() * 2f - 1f) * half.Y);
            var clear = true;
            foreach (var camp in stage.Camps)
                if (Vector2.DistanceSquared(camp.Position, p) < 1.3f * 1.3f) { clear = false; break; }
            if (!clear) continue;
            var pick = rng.Next(6);
            var sprite = pick < 3 ? Tuft : pick < 5 ? Flower : Stone;
            var go = new SceneObject(root.SceneObject.Runtime, "Decor", root);
            go.Transform.LocalPosition = p;
            var renderer = go.AddComponent<SpriteRenderer>();
            renderer.Sprite = sprite;
            renderer.SortingOrder = DecorOrder;
        }
    }

    private static int StableHash(string s)
    {
        unchecked
        {
            var h = (int)2166136261;
            foreach (var c in s) h = (h ^ c) * 16777619;
            return h;
        }
    }
}
