using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Flagfall.Engine.Desktop;

/// <summary>Draws one runtime's world through its main camera, then its UI canvases, into the letterboxed view.</summary>
/// <remarks>
/// <para>Called by the host after each <see cref="Runtime.Step(double)"/>, between raylib's BeginDrawing and
/// EndDrawing. World renderers draw in the render registry's order (sprites, world text, lines and particles
/// interleaved by sorting layer and order), then the UI above them. Every picture is a quad from a baked texture:
/// sprites from the atlas, text from fonts rasterised at the size drawn, solid fills from the atlas's white block.</para>
/// <para>Nothing here allocates per frame once buffers have grown, except when a sprite or a font size is met for
/// the first time. Main thread only; needs an open window.</para>
/// </remarks>
public sealed class RaylibRenderer : IDisposable
{
    private const int SoftDotSize = 32;

    private readonly Runtime _runtime;
    private readonly DrawBatch _batch = new();
    private readonly SpriteAtlas _atlas;
    private readonly FontCache _fonts;
    private readonly Sprite _softDot;
    private readonly Vector2[] _corners = new Vector2[4];
    private LineVertex[] _strip = new LineVertex[64];
    private ViewRect _view;
    private Vector2 _worldCenter;
    private float _pixelsPerUnit;

    /// <param name="fontsDirectory">The folder holding Lato-Bold.ttf and Lato-Black.ttf; none looks for assets/fonts
    /// next to the program, then in the folders above it.</param>
    public RaylibRenderer(Runtime runtime, string? fontsDirectory = null)
    {
        _runtime = runtime;
        _atlas = new SpriteAtlas(runtime.Log);
        _fonts = new FontCache(fontsDirectory ?? FindFontsDirectory(), runtime.Log);
        _softDot = Sprite.Procedural("particle-dot", SoftDotSize, SoftDotSize, PaintSoftDot, SoftDotSize);
        _atlas.Get(_softDot);
    }

    /// <summary>Atlas pages in use.</summary>
    public int AtlasPages => _atlas.PageCount;

    /// <summary>Sprites baked so far (the renderer's own particle dot included).</summary>
    public int BakedSprites => _atlas.SpriteCount;

    /// <summary>Font sizes rasterised so far.</summary>
    public int FontSizesLoaded => _fonts.LoadedSizes;

    /// <summary>Bakes sprites ahead of their first draw (the game's known pictures, at start-up).</summary>
    public void Preload(IEnumerable<Sprite> sprites) => _atlas.Bake(sprites);

    /// <summary>Draws the frame into <paramref name="view"/> (window pixels): clears the view to the camera's background,
    /// draws the world and then the UI, clipped to the view; the bars around it stay black.</summary>
    public void Draw(ViewRect view)
    {
        _view = view;
        _fonts.BeginFrame();
        // Mirrored sprites reverse their winding; nothing in 2D needs culling.
        Rlgl.DisableBackfaceCulling();
        Raylib.ClearBackground(RlColor.Black);
        if (view.Width <= 0 || view.Height <= 0) return;

        var registry = _runtime.FindService<RenderRegistry>();
        var camera = registry?.MainCamera;
        Raylib.BeginScissorMode(view.X, view.Y, view.Width, view.Height);
        Raylib.ClearBackground(ToRl(camera?.BackgroundColor ?? Color.Black));
        if (registry is not null && camera is not null) DrawWorld(registry, camera);

        _batch.Flush();
        Raylib.EndScissorMode();
    }

    // ---- world ------------------------------------------------------------------------------------------------

    private void DrawWorld(RenderRegistry registry, Camera camera)
    {
        _worldCenter = camera.ViewCenter;
        _pixelsPerUnit = _view.Height / (2f * camera.OrthographicSize);
        var order = registry.GetDrawOrder();
        for (var i = 0; i < order.Length; i++)
        {
            switch (order[i])
            {
                case SpriteRenderer s: DrawSprite(s); break;
                case WorldText t: DrawWorldText(t); break;
                case LineRenderer l: DrawLine(l); break;
                case ParticleEmitter p: DrawParticles(p); break;
            }
        }
    }

    private Vector2 WorldToView(Vector2 world) => new(
        _view.X + _view.Width * 0.5f + (world.X - _worldCenter.X) * _pixelsPerUnit,
        _view.Y + _view.Height * 0.5f - (world.Y - _worldCenter.Y) * _pixelsPerUnit);

    private void DrawSprite(SpriteRenderer renderer)
    {
        var sprite = renderer.Sprite;
        if (sprite is null || renderer.Color.A <= 0f) return;
        var c = _corners;
        if (!renderer.GetWorldCorners(c)) return;
        // Corners come bottom-left, bottom-right, top-right, top-left of the picture.
        var bl = WorldToView(c[0]);
        var br = WorldToView(c[1]);
        var tr = WorldToView(c[2]);
        var tl = WorldToView(c[3]);
        if (OutsideView(bl, br, tr, tl)) return;
        var region = _atlas.Get(sprite);
        _batch.Quad(region.Texture, tl, bl, br, tr, region.U0, region.V0, region.U1, region.V1, ToRl(renderer.Color));
    }

    private bool OutsideView(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return max.X < _view.X || max.Y < _view.Y || min.X > _view.X + _view.Width || min.Y > _view.Y + _view.Height;
    }

    private void DrawWorldText(WorldText text)
    {
        var content = text.Content;
        if (content.Length == 0 || text.Color.A <= 0f) return;
        var pixels = text.WorldFontSize * _pixelsPerUnit;
        if (pixels < 1f) return;
        var anchor = WorldToView(text.WorldPosition);
        var align = text.Alignment switch
        {
            WorldTextAlignment.Left => 0f,
            WorldTextAlignment.Right => 1f,
            _ => 0.5f,
        };
        var outline = text.OutlineThickness * MathF.Abs(text.Transform.LossyScale.Y) * _pixelsPerUnit;
        var font = _fonts.Get(text.Bold, pixels, out var scale);
        // Centred vertically on the anchor, as one block of lines.
        var lines = CountLines(content);
        var top = anchor.Y - lines * pixels * 0.5f;
        if (outline >= 0.5f && text.OutlineColor.A > 0f)
            DrawTextOutline(font, scale, content, anchor.X, top, align, ToRl(text.OutlineColor), outline);
        DrawTextBlock(font, scale, content, anchor.X, top, align, ToRl(text.Color));
    }

    private void DrawLine(LineRenderer line)
    {
        var needed = line.StripVertexCount;
        if (needed == 0) return;
        if (_strip.Length < needed) _strip = new LineVertex[Math.Max(needed, _strip.Length * 2)];
        var n = line.BuildStrip(_strip);
        if (n < 3) return;
        var white = _atlas.White;
        var uv = new Vector2(white.U0, white.V0);
        var a = _strip[0];
        var b = _strip[1];
        var pa = WorldToView(a.Position);
        var pb = WorldToView(b.Position);
        var ca = ToRl(a.Color);
        var cb = ToRl(b.Color);
        for (var i = 2; i < n; i++)
        {
            var v = _strip[i];
            var pv = WorldToView(v.Position);
            var cv = ToRl(v.Color);
            // Strip order: (0 1 2), (2 1 3), (2 3 4), ... keeps one winding throughout.
            if ((i & 1) == 0) _batch.Triangle(white.Texture, uv, pa, ca, pb, cb, pv, cv);
            else _batch.Triangle(white.Texture, uv, pb, cb, pa, ca, pv, cv);
            pa = pb; ca = cb;
            pb = pv; cb = cv;
        }
    }

    private void DrawParticles(ParticleEmitter emitter)
    {
        var particles = emitter.Particles;
        if (particles.Length == 0) return;
        var region = _atlas.Get(emitter.Sprite ?? _softDot);
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            if (p.Color.A <= 0f || p.Size <= 0f) continue;
            var centre = WorldToView(emitter.ToWorld(p.Position));
            var half = p.Size * 0.5f * _pixelsPerUnit;
            _batch.Rect(region.Texture, centre.X - half, centre.Y - half, centre.X + half, centre.Y + half,
                region.U0, region.V0, region.U1, region.V1, ToRl(p.Color));
        }
    }

    // ---- text -------------------------------------------------------------------------------------------------

    private static int CountLines(string text)
    {
        var lines = 1;
        foreach (var c in text) if (c == '\n') lines++;
        return lines;
    }

    // Eight copies around the text, under it: a readable outline at any thickness the game uses (a pixel or two).
    private void DrawTextOutline(BakedFont font, float scale, string text, float x, float top, float align, RlColor color, float thickness)
    {
        var d = thickness;
        var diagonal = thickness * 0.7071f;
        DrawTextBlock(font, scale, text, x - d, top, align, color);
        DrawTextBlock(font, scale, text, x + d, top, align, color);
        DrawTextBlock(font, scale, text, x, top - d, align, color);
        DrawTextBlock(font, scale, text, x, top + d, align, color);
        DrawTextBlock(font, scale, text, x - diagonal, top - diagonal, align, color);
        DrawTextBlock(font, scale, text, x + diagonal, top - diagonal, align, color);
        DrawTextBlock(font, scale, text, x - diagonal, top + diagonal, align, color);
        DrawTextBlock(font, scale, text, x + diagonal, top + diagonal, align, color);
    }

    /// <summary>Draws lines of text whose anchor is at <paramref name="x"/> (0 = left edge, 0.5 = centre, 1 = right
    /// edge of each line, by <paramref name="align"/>) with the top of the first line at <paramref name="top"/>.</summary>
    private void DrawTextBlock(BakedFont font, float scale, ReadOnlySpan<char> text, float x, float top, float align, RlColor color)
    {
        var lineHeight = font.PixelSize * scale;
        var start = 0;
        var lineTop = top;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            var line = text[start..i];
            var width = font.Advance(line) * scale;
            DrawTextLine(font, scale, line, x - width * align, lineTop, color);
            lineTop += lineHeight;
            start = i + 1;
        }
    }

    private void DrawTextLine(BakedFont font, float scale, ReadOnlySpan<char> line, float left, float top, RlColor color)
    {
        // Drawn at its own size, text sits on whole pixels so its glyphs stay sharp.
        if (MathF.Abs(scale - 1f) < 0.001f)
        {
            left = MathF.Round(left);
            top = MathF.Round(top);
        }
        var tw = 1f / font.TextureWidth;
        var th = 1f / font.TextureHeight;
        var pen = left;
        foreach (var c in line)
        {
            ref readonly var g = ref font.GlyphFor(c);
            if (c != ' ')
            {
                var x0 = pen + g.OffsetX * scale;
                var y0 = top + g.OffsetY * scale;
                _batch.Rect(font.Texture, x0, y0, x0 + g.Width * scale, y0 + g.Height * scale,
                    g.X * tw, g.Y * th, (g.X + g.Width) * tw, (g.Y + g.Height) * th, color);
            }
            pen += g.Advance * scale;
        }
    }

    // ---- helpers ----------------------------------------------------------------------------------------------

    private static RlColor ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    private static void PaintSoftDot(PixelCanvas canvas)
    {
        var r = canvas.Width / 2f;
        for (var y = 0; y < canvas.Height; y++)
        for (var x = 0; x < canvas.Width; x++)
        {
            var dx = x + 0.5f - r;
            var dy = y + 0.5f - r;
            var d = MathF.Sqrt(dx * dx + dy * dy) / r;
            // Solid in the middle, a soft rim over the outer third.
            var alpha = Math.Clamp((1f - d) * 3f, 0f, 1f);
            canvas.SetPixel(x, y, new Color(1, 1, 1, alpha));
        }
    }

    /// <summary>assets/fonts next to the program, else in the nearest folder above it that has one (a build tree).</summary>
    public static string FindFontsDirectory()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        for (var d = dir; d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "assets", "fonts");
            if (File.Exists(Path.Combine(candidate, FontCache.RegularFile))) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
    }

    public void Dispose()
    {
        _atlas.Dispose();
        _fonts.Dispose();
    }
}
