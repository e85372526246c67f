using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The stage's ground, drawn by code: the grass plate of a field and the decoration scattered over it.</summary>
internal static class GroundArt
{
    /// <summary>The grass of a stage file that names no ground colour.</summary>
    public static readonly Color DefaultGround = Color.FromHex("#9ED88A");

    private const float GroundPixelsPerUnit = 32f;
    private static readonly Dictionary<(float, float, Color), Sprite> _grounds = new();

    // Signed distance from a rounded rectangle at the origin with the given size: negative inside.
    private static float RoundedRect(Vector2 at, Vector2 size, float radius)
    {
        var half = size * 0.5f;
        var q = Vector2.Abs(at - half) - (half - new Vector2(radius));
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>The ground of a field of <paramref name="size"/>: a plate of grass with mown stripes, a soft rim and a
    /// darker lip along its lower edge; drawn at the field's own size so the corners stay round.</summary>
    /// <remarks>Shared by every stage of the same size and colour, in every runtime: the art never changes.</remarks>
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
}
