using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Draws an island of the world map from its area centres: a blob of land around them with a sandy beach, a
/// halo of shallow water, a foam outline, one picture per area (its cell of the land, bordered, with a few trees) and
/// the grey overlay of each area.</summary>
/// <remarks>The shape is worked out once per island, the first time one of its sprites is drawn; every sprite is
/// drawn once, at start-up, into a texture. Sprite pivots are set so each sprite sits on its object's position: the
/// island's centre for the picture and the outline, the area's centre for an area and its overlay.</remarks>
internal sealed class IslandArt
{
    public const float PixelsPerUnit = 10f;
    public const float AreaRadius = 5.2f;
    public const float Beach = 0.9f;
    public const float Halo = 3f;
    private const float Smooth = 5f;
    private const float BorderHalfWidth = 0.2f;
    private const float Margin = AreaRadius + Halo + 1.5f;

    private static readonly Color[][] _lands =
    [
        [Color.FromHex("#7CCB6B"), Color.FromHex("#92D66F"), Color.FromHex("#6BBF6A"), Color.FromHex("#A3DB78")],
        [Color.FromHex("#C9C46A"), Color.FromHex("#E0B85E"), Color.FromHex("#B7C66B"), Color.FromHex("#D9A55A")],
        [Color.FromHex("#BFE3E8"), Color.FromHex("#D6EEF0"), Color.FromHex("#A9D6DF"), Color.FromHex("#E4F3F3")],
    ];

    private static readonly Color[] _trees = [Color.FromHex("#3E9E4E"), Color.FromHex("#C8642E"), Color.FromHex("#4F8E8A")];
    private static readonly Color[] _borders = [Color.FromHex("#4E8F4A"), Color.FromHex("#8F7440"), Color.FromHex("#7FA6B3")];

    public static readonly Color Sand = Color.FromHex("#F3DDA0");
    public static readonly Color WetSand = Color.FromHex("#DDBF7E");
    public static readonly Color Shallow = Color.FromHex("#BDF0F7");
    public static readonly Color Gray = Color.FromHex("#A9AFB8");
    public static readonly Color GrayBorder = Color.FromHex("#8A919C");

    /// <summary>Half the side of an area's sprite: no land nearest to an area lies further from its centre.</summary>
    public const float AreaReach = AreaRadius + 2.6f;

    private readonly IslandDefinition _island;
    private readonly float _minX, _maxY;
    private readonly int _width, _height;
    private readonly object _gate = new();
    private float[]? _coast;
    private float[]? _edge;
    private int[]? _label;

    public IslandArt(IslandDefinition island)
    {
        _island = island;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var c in island.Areas)
        {
            minX = MathF.Min(minX, c.X - Margin);
            maxX = MathF.Max(maxX, c.X + Margin);
            minY = MathF.Min(minY, c.Y - Margin);
            maxY = MathF.Max(maxY, c.Y + Margin);
        }
        if (island.Areas.Count == 0) minX = minY = maxX = maxY = 0f;
        _minX = minX;
        _maxY = maxY;
        _width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) * PixelsPerUnit));
        _height = Math.Max(1, (int)MathF.Ceiling((maxY - minY) * PixelsPerUnit));
    }

    /// <summary>The island picture: beach and shallow water.</summary>
    public Sprite Picture() => Sprite.Procedural(SpriteName("picture"), _width, _height, PaintPicture, PixelsPerUnit, Pivot());

    /// <summary>The island outline: a line of foam along the coast.</summary>
    public Sprite Outline() => Sprite.Procedural(SpriteName("outline"), _width, _height, PaintOutline, PixelsPerUnit, Pivot());

    /// <summary>The picture of area <paramref name="index"/>, or its grey overlay, with its pivot on the area's centre.</summary>
    /// <remarks>The sprite's pixels line up with the island's own, so an area reads the shape the island worked out.</remarks>
    public Sprite Area(int index, bool gray)
    {
        var (x0, y0, side) = AreaPixels(index);
        var centre = _island.Areas[index];
        var left = _minX + x0 / PixelsPerUnit;
        var bottom = _maxY - (y0 + side) / PixelsPerUnit;
        var pivot = new Vector2((centre.X - left) * PixelsPerUnit / side, (centre.Y - bottom) * PixelsPerUnit / side);
        return Sprite.Procedural(SpriteName((gray ? "gray" : "area") + index), side, side, c => PaintArea(c, index, x0, y0, gray), PixelsPerUnit, pivot);
    }

    private (int X0, int Y0, int Side) AreaPixels(int index)
    {
        var centre = _island.Areas[index];
        var side = (int)MathF.Ceiling(AreaReach * 2f * PixelsPerUnit);
        var x0 = (int)MathF.Floor((centre.X - AreaReach - _minX) * PixelsPerUnit);
        var y0 = (int)MathF.Floor((_maxY - centre.Y - AreaReach) * PixelsPerUnit);
        return (x0, y0, side);
    }

    private string SpriteName(string part) => "island_" + _island.Seed + "_" + _island.Name + "_" + part;

    private Vector2 Pivot()
    {
        var bottom = _maxY - _height / PixelsPerUnit;
        return new Vector2(-_minX / (_width / PixelsPerUnit), -bottom / (_height / PixelsPerUnit));
    }

    /// <summary>The shape at a point of the island (its own coordinates): the distance outside the coast (negative on
    /// land), the distance to the nearest border between areas, and the area nearest to it.</summary>
    public (float Coast, float Edge, int Area) Sample(float wx, float wy)
    {
        var areas = _island.Areas;
        var d1 = float.MaxValue;
        var d2 = float.MaxValue;
        var best = -1;
        var field = float.MaxValue;
        for (var i = 0; i < areas.Count; i++)
        {
            var dx = wx - areas[i].X;
            var dy = wy - areas[i].Y;
            var d = MathF.Sqrt(dx * dx + dy * dy);
            if (d < d1) { d2 = d1; d1 = d; best = i; }
            else if (d < d2) d2 = d;
            field = SmoothMin(field, d - AreaRadius);
        }
        var seed = _island.Seed * 1.7f;
        var noise = 0.55f * MathF.Sin(0.5f * wx + seed) * MathF.Sin(0.41f * wy + 2f * seed)
                    + 0.3f * MathF.Sin(1.25f * wx - 0.9f * wy + seed)
                    + 0.15f * MathF.Sin(2.7f * wy + 0.6f * wx + 3f * seed);
        return (field + noise, d2 == float.MaxValue ? float.MaxValue : (d2 - d1) * 0.5f, best);
    }

    // The shape at every pixel centre of the island, worked out once (rows in parallel) and shared by all its sprites.
    private void EnsureGrid()
    {
        lock (_gate)
        {
            if (_label is not null) return;
            var coast = new float[_width * _height];
            var edge = new float[_width * _height];
            var label = new int[_width * _height];
            Parallel.For(0, _height, py =>
            {
                var wy = _maxY - (py + 0.5f) / PixelsPerUnit;
                for (var px = 0; px < _width; px++)
                {
                    var (c, e, a) = Sample(_minX + (px + 0.5f) / PixelsPerUnit, wy);
                    var k = py * _width + px;
                    coast[k] = c;
                    edge[k] = e;
                    label[k] = a;
                }
            });
            _coast = coast;
            _edge = edge;
            _label = label;
        }
    }

    // The shape at island pixel (gx, gy); outside the island's picture it is open water.
    private (float Coast, float Edge, int Area) At(int gx, int gy)
    {
        if ((uint)gx >= (uint)_width || (uint)gy >= (uint)_height) return (float.MaxValue, float.MaxValue, -1);
        var k = gy * _width + gx;
        return (_coast![k], _edge![k], _label![k]);
    }

    private static float SmoothMin(float a, float b)
    {
        if (a == float.MaxValue) return b;
        var h = MathF.Max(Smooth - MathF.Abs(a - b), 0f) / Smooth;
        return MathF.Min(a, b) - h * h * Smooth * 0.25f;
    }

    private static float Coverage(float insideDistance) => Math.Clamp(insideDistance * PixelsPerUnit + 0.5f, 0f, 1f);

    private void PaintPicture(PixelCanvas canvas)
    {
        EnsureGrid();
        for (var py = 0; py < _height; py++)
            for (var px = 0; px < _width; px++)
            {
                var sd = At(px, py).Coast;
                if (sd >= Halo) continue;
                Color colour;
                if (sd < 0f)
                {
                    var wet = Math.Clamp(1f + sd / 0.5f, 0f, 1f);
                    colour = Color.Lerp(Color.Lerp(Sand, WetSand, wet * 0.8f) with { A = 1f }, Shallow with { A = 0.6f }, 1f - Coverage(-sd));
                }
                else
                {
                    var t = 1f - sd / Halo;
                    colour = Shallow with { A = 0.6f * t * t };
                }
                canvas.SetPixel(px, py, colour);
            }
    }

    private void PaintOutline(PixelCanvas canvas)
    {
        EnsureGrid();
        for (var py = 0; py < _height; py++)
            for (var px = 0; px < _width; px++)
            {
                var a = Coverage(0.16f - MathF.Abs(At(px, py).Coast - 0.35f));
                if (a > 0f) canvas.SetPixel(px, py, new Color(1f, 1f, 1f, 0.85f * a));
            }
    }

    private void PaintArea(PixelCanvas canvas, int index, int x0, int y0, bool gray)
    {
        EnsureGrid();
        var palette = (int)_island.Palette;
        var land = _lands[palette];
        var baseColour = gray ? Gray : land[index % land.Length];
        var border = gray ? GrayBorder : _borders[palette];
        var centre = _island.Areas[index];
        for (var py = 0; py < canvas.Height; py++)
            for (var px = 0; px < canvas.Width; px++)
            {
                var (sd, edge, nearest) = At(x0 + px, y0 + py);
                if (nearest != index) continue;
                var cover = Coverage(-Beach - sd);
                if (cover <= 0f) continue;
                var wy = _maxY - (y0 + py + 0.5f) / PixelsPerUnit;
                // A little light from above keeps the flat colours from looking dead.
                var light = Math.Clamp((wy - centre.Y) / (AreaRadius * 2f), -0.5f, 0.5f) * 0.12f;
                var colour = light >= 0f ? Color.Lerp(baseColour, Color.White, light) : Color.Lerp(baseColour, Color.Black, -light * 0.6f);
                colour = Color.Lerp(colour, border, Coverage(BorderHalfWidth - edge));
                canvas.SetPixel(px, py, colour with { A = cover });
            }
        if (gray) PaintLock(canvas, index, x0, y0);
        else PaintTrees(canvas, index, x0, y0, palette);
    }

    private Vector2 ToAreaPixel(Vector2 world, int x0, int y0) =>
        new((world.X - _minX) * PixelsPerUnit - x0, (_maxY - world.Y) * PixelsPerUnit - y0);

    private void PaintTrees(PixelCanvas canvas, int index, int x0, int y0, int palette)
    {
        var centre = _island.Areas[index];
        var rng = new Random(_island.Seed * 7919 + index * 104729);
        var tree = _trees[palette];
        var planted = 0;
        for (var attempt = 0; attempt < 40 && planted < 4; attempt++)
        {
            var angle = rng.NextSingle() * MathF.Tau;
            var p = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (1.6f + rng.NextSingle() * 3f);
            var (sd, edge, nearest) = Sample(p.X, p.Y);
            if (nearest != index || edge < 1.1f || sd > -Beach - 0.9f) continue;
            var local = ToAreaPixel(p, x0, y0);
            var r = (0.5f + rng.NextSingle() * 0.25f) * PixelsPerUnit;
            canvas.FillEllipse(local + new Vector2(r * 0.25f, r * 0.8f), new Vector2(r * 0.9f, r * 0.45f), new Color(0f, 0f, 0f, 0.18f));
            canvas.FillCircle(local, r, tree);
            canvas.FillCircle(local - new Vector2(r * 0.3f, r * 0.3f), r * 0.4f, Color.Lerp(tree, Color.White, 0.25f));
            planted++;
        }
    }

    private void PaintLock(PixelCanvas canvas, int index, int x0, int y0)
    {
        var c = ToAreaPixel(_island.Areas[index], x0, y0);
        var ink = new Color(0.45f, 0.48f, 0.54f, 0.9f);
        canvas.FillRing(c - new Vector2(0, 6f), 8f, 3f, ink);
        canvas.FillRoundedRect(c.X - 11f, c.Y - 4f, 22f, 17f, 3f, ink);
    }
}
