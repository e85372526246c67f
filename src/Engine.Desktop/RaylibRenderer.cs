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
public sealed partial class RaylibRenderer : IDisposable
{
    private const int SoftDotSize = 32;
    // Milliseconds a frame may spend uploading art prepared ahead or behind a cover.
    private const double UploadBudgetMs = 4.0;

    private readonly Runtime _runtime;
    private readonly DrawBatch _batch = new();
    private readonly SpriteAtlas _atlas;
    private readonly FontCache _fonts;
    private readonly Sprite _softDot;
    private readonly LatoTextMeasurer? _measurer;
    private readonly Vector2[] _corners = new Vector2[4];
    private readonly List<Sprite> _aheadTaken = new();
    private LineVertex[] _strip = new LineVertex[64];
    private ViewRect _view;
    private Vector2 _worldCenter;
    private Vector2 _viewCenter;
    private float _pixelsPerUnit;
    // True while drawing what a held cover hides: its new art is prepared over frames and left out until ready.
    private bool _deferring;
    private bool _coverUp;
    private int _coverOrder;

    /// <param name="fontsDirectory">The folder holding Lato-Bold.ttf and Lato-Black.ttf; none looks for assets/fonts
    /// next to the program, then in the folders above it.</param>
    /// <param name="runtime">The runtime whose world and canvases are drawn.</param>
    public RaylibRenderer(Runtime runtime, string? fontsDirectory = null)
    {
        _runtime = runtime;
        _atlas = new SpriteAtlas(runtime.Log);
        var fonts = fontsDirectory ?? FindFontsDirectory();
        _fonts = new FontCache(fonts, runtime.Log);
        try
        {
            _measurer = LatoTextMeasurer.Load(fonts);
            UIRegistry.Of(runtime).TextMeasurer = _measurer;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // The font cache has said the fonts are missing; text falls back to raylib's own font and its metrics.
            _measurer = null;
        }
        _softDot = Sprite.Procedural("particle-dot", SoftDotSize, SoftDotSize, PaintSoftDot, SoftDotSize);
        _atlas.Get(_softDot);
    }

    /// <summary>Atlas pages in use.</summary>
    public int AtlasPages => _atlas.PageCount;

    /// <summary>Sprites baked so far (the renderer's own particle dot included).</summary>
    public int BakedSprites => _atlas.SpriteCount;

    /// <summary>Font sizes rasterised so far.</summary>
    public int FontSizesLoaded => _fonts.LoadedSizes;

    /// <summary>Quads the last frame handed to the GPU (a glyph, a sprite or a particle is one; a line's triangles are
    /// one each).</summary>
    public int QuadsLastFrame => _batch.QuadsDrawn;

    /// <summary>Draw calls the last frame's quads took.</summary>
    public int DrawCallsLastFrame => _batch.DrawCalls;

    /// <summary>Bakes sprites ahead of their first draw (the game's known pictures, at start-up).</summary>
    public void Preload(IEnumerable<Sprite> sprites) => _atlas.Bake(sprites);

    /// <summary>Draws the frame into <paramref name="view"/> (window pixels): clears the view to the camera's background,
    /// draws the world and then the UI, clipped to the view; the bars around it stay black.</summary>
    public void Draw(ViewRect view)
    {
        _view = view;
        _batch.ResetCounts();
        _fonts.BeginFrame();
        var cover = ScreenCover.Of(_runtime);
        _coverUp = cover.IsUp;
        _coverOrder = cover.SortingOrder;
        var ahead = _runtime.FindService<ArtPreparation>();
        if (ahead is { Queued: > 0 })
        {
            ahead.TakeQueued(_aheadTaken);
            _atlas.PrepareAhead(_aheadTaken);
            _aheadTaken.Clear();
        }
        _atlas.BeginFrame(UploadBudgetMs);
        DrawView(view);
        _deferring = false;
        cover.ReportPendingArt(_atlas.Pending);
    }

    private void DrawView(ViewRect view)
    {
        // Mirrored sprites reverse their winding; nothing in 2D needs culling.
        Rlgl.DisableBackfaceCulling();
        var registry = _runtime.FindService<RenderRegistry>();
        var camera = registry?.MainCamera;
        var background = ToRl(camera?.BackgroundColor ?? Color.Black);
        // A view that fills the window is cleared once in its own colour; a letterboxed one clears the bars black and
        // then its own rectangle, drawing inside a scissor (each clear fills every pixel, and the scissor's changes
        // flush the batch).
        var letterboxed = view.X > 0 || view.Y > 0 || view.Width < Raylib.GetRenderWidth() || view.Height < Raylib.GetRenderHeight();
        if (letterboxed || view.Width <= 0 || view.Height <= 0) Raylib.ClearBackground(RlColor.Black);
        if (view.Width <= 0 || view.Height <= 0) return;

        if (letterboxed)
        {
            Raylib.BeginScissorMode(view.X, view.Y, view.Width, view.Height);
            Raylib.ClearBackground(background);
        }
        else Raylib.ClearBackground(background);
        _deferring = _coverUp;
        if (registry is not null && camera is not null) DrawWorld(registry, camera);
        DrawUi();

        _batch.Flush();
        if (letterboxed) Raylib.EndScissorMode();
    }

    // ---- world ------------------------------------------------------------------------------------------------

    private void DrawWorld(RenderRegistry registry, Camera camera)
    {
        _worldCenter = camera.ViewCenter;
        _viewCenter = new Vector2(_view.X + _view.Width * 0.5f, _view.Y + _view.Height * 0.5f);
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
        _viewCenter.X + (world.X - _worldCenter.X) * _pixelsPerUnit,
        _viewCenter.Y - (world.Y - _worldCenter.Y) * _pixelsPerUnit);

    private void DrawSprite(SpriteRenderer renderer)
    {
        var sprite = renderer.Sprite;
        if (sprite is null || renderer.Color.A <= 0f) return;
        if (renderer.TryGetUprightEdges(out var left, out var bottom, out var right, out var top))
        {
            // Upright (nearly every sprite): two x and two y to place, the corners of an axis-aligned rectangle.
            var x0 = _viewCenter.X + (left - _worldCenter.X) * _pixelsPerUnit;
            var x1 = _viewCenter.X + (right - _worldCenter.X) * _pixelsPerUnit;
            var y0 = _viewCenter.Y - (top - _worldCenter.Y) * _pixelsPerUnit;
            var y1 = _viewCenter.Y - (bottom - _worldCenter.Y) * _pixelsPerUnit;
            if (MathF.Max(x0, x1) < _view.X || MathF.Max(y0, y1) < _view.Y
                || MathF.Min(x0, x1) > _view.X + _view.Width || MathF.Min(y0, y1) > _view.Y + _view.Height) return;
            if (!TryRegion(sprite, out var at)) return;
            _batch.Rect(at.Texture, x0, y0, x1, y1, at.U0, at.V0, at.U1, at.V1, ToRl(renderer.ColorBytes));
            return;
        }
        var c = _corners;
        if (!renderer.GetWorldCorners(c)) return;
        // Corners come bottom-left, bottom-right, top-right, top-left of the picture.
        var bl = WorldToView(c[0]);
        var br = WorldToView(c[1]);
        var tr = WorldToView(c[2]);
        var tl = WorldToView(c[3]);
        if (OutsideView(bl, br, tr, tl)) return;
        if (!TryRegion(sprite, out var region)) return;
        _batch.Quad(region.Texture, tl, bl, br, tr, region.U0, region.V0, region.U1, region.V1, ToRl(renderer.ColorBytes));
    }

    /// <summary>The sprite's atlas region; false when it is hidden behind a cover and still being prepared.</summary>
    private bool TryRegion(Sprite sprite, out AtlasRegion region)
    {
        if (_deferring) return _atlas.TryGetPrepared(sprite, out region);
        region = _atlas.Get(sprite);
        return true;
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
        // A world text's font size is its line height.
        var linePixels = text.WorldFontSize * _pixelsPerUnit;
        if (linePixels < 1f) return;
        var style = Style(text.Bold, linePixels);
        var anchor = WorldToView(text.WorldPosition);
        var align = text.Alignment switch
        {
            WorldTextAlignment.Left => 0f,
            WorldTextAlignment.Right => 1f,
            _ => 0.5f,
        };
        // Centred vertically on the anchor, as one block of lines.
        var top = anchor.Y - CountLines(content) * linePixels * 0.5f;
        var outline = text.OutlineThickness * MathF.Abs(text.Transform.LossyScale.Y) * _pixelsPerUnit;
        if (outline >= 0.5f && text.OutlineColor.A > 0f)
        {
            var oc = ToRl(text.OutlineColor);
            var d = outline;
            var e = outline * 0.7071f;
            DrawTextBlock(style, content, anchor.X - d, top, align, oc);
            DrawTextBlock(style, content, anchor.X + d, top, align, oc);
            DrawTextBlock(style, content, anchor.X, top - d, align, oc);
            DrawTextBlock(style, content, anchor.X, top + d, align, oc);
            DrawTextBlock(style, content, anchor.X - e, top - e, align, oc);
            DrawTextBlock(style, content, anchor.X + e, top - e, align, oc);
            DrawTextBlock(style, content, anchor.X - e, top + e, align, oc);
            DrawTextBlock(style, content, anchor.X + e, top + e, align, oc);
        }
        DrawTextBlock(style, content, anchor.X, top, align, ToRl(text.Color));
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
        if (!TryRegion(emitter.Sprite ?? _softDot, out var region)) return;
        // Particles of a local-space emitter move with it: one matrix for all of them.
        var toWorld = emitter.SimulateInWorldSpace ? Matrix3x2.Identity : emitter.Transform.LocalToWorld;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            if (p.Color.A <= 0f || p.Size <= 0f) continue;
            var centre = WorldToView(Vector2.Transform(p.Position, toWorld));
            var half = p.Size * 0.5f * _pixelsPerUnit;
            _batch.Rect(region.Texture, centre.X - half, centre.Y - half, centre.X + half, centre.Y + half,
                region.U0, region.V0, region.U1, region.V1, ToRl(p.Color));
        }
    }

    // ---- text -------------------------------------------------------------------------------------------------

    /// <summary>The font and metrics for text whose lines are <paramref name="linePixels"/> tall on the screen.</summary>
    private TextStyle Style(bool heavy, float linePixels)
    {
        var font = _fonts.Get(heavy, linePixels, out var scale);
        var metrics = _measurer?.Face(heavy);
        var em = metrics is null ? linePixels : linePixels / metrics.LineHeight;
        return new TextStyle(font, scale, metrics, em);
    }

    private static int CountLines(string text)
    {
        var lines = 1;
        foreach (var c in text) if (c == '\n') lines++;
        return lines;
    }

    /// <summary>Draws lines of text whose anchor is at <paramref name="x"/> (0 = left edge, 0.5 = centre, 1 = right
    /// edge of each line, by <paramref name="align"/>) with the top of the first line at <paramref name="top"/>.</summary>
    private void DrawTextBlock(in TextStyle style, ReadOnlySpan<char> text, float x, float top, float align, RlColor color)
    {
        var lineHeight = style.Font.PixelSize * style.Scale;
        var start = 0;
        var lineTop = top;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            var line = text[start..i];
            var width = style.Width(line);
            DrawTextLine(style, line, Matrix3x2.CreateTranslation(x - width * align, lineTop), color);
            lineTop += lineHeight;
            start = i + 1;
        }
    }

    /// <summary>Draws one line of glyphs; <paramref name="lineToScreen"/> maps the line's own pixels (origin at the
    /// top left of the line, y down) to the window.</summary>
    private void DrawTextLine(in TextStyle style, ReadOnlySpan<char> line, Matrix3x2 lineToScreen, RlColor color)
    {
        var font = style.Font;
        var scale = style.Scale;
        var tw = 1f / font.TextureWidth;
        var th = 1f / font.TextureHeight;
        var upright = MathF.Abs(lineToScreen.M12) < 1e-4f && MathF.Abs(lineToScreen.M21) < 1e-4f;
        // Upright text drawn at its own size sits on whole pixels, so its glyphs stay sharp.
        var snap = upright && MathF.Abs(lineToScreen.M11 * scale - 1f) < 0.002f && MathF.Abs(lineToScreen.M22 * scale - 1f) < 0.002f;
        var pen = 0f;
        foreach (var raw in line)
        {
            var c = FontGlyphs.Drawn(raw);
            ref readonly var g = ref font.GlyphFor(c);
            if (c != ' ')
            {
                var x0 = pen + g.OffsetX * scale;
                var y0 = g.OffsetY * scale;
                var x1 = x0 + g.Width * scale;
                var y1 = y0 + g.Height * scale;
                var u0 = g.X * tw;
                var v0 = g.Y * th;
                var u1 = (g.X + g.Width) * tw;
                var v1 = (g.Y + g.Height) * th;
                if (upright)
                {
                    var a = Vector2.Transform(new Vector2(x0, y0), lineToScreen);
                    var b = Vector2.Transform(new Vector2(x1, y1), lineToScreen);
                    if (snap)
                    {
                        var w = b.X - a.X;
                        var h = b.Y - a.Y;
                        a = new Vector2(MathF.Round(a.X), MathF.Round(a.Y));
                        b = a + new Vector2(w, h);
                    }
                    _batch.Rect(font.Texture, a.X, a.Y, b.X, b.Y, u0, v0, u1, v1, color);
                }
                else
                {
                    _batch.Quad(font.Texture,
                        Vector2.Transform(new Vector2(x0, y0), lineToScreen), Vector2.Transform(new Vector2(x0, y1), lineToScreen),
                        Vector2.Transform(new Vector2(x1, y1), lineToScreen), Vector2.Transform(new Vector2(x1, y0), lineToScreen),
                        u0, v0, u1, v1, color);
                }
            }
            pen += style.Advance(c, in g);
        }
    }

    private readonly record struct TextStyle(BakedFont Font, float Scale, FontMetrics? Metrics, float EmPixels)
    {
        public float Advance(char c, in BakedFont.Glyph glyph) => Metrics is null ? glyph.Advance * Scale : Metrics.Advance(c) * EmPixels;

        public float Width(ReadOnlySpan<char> line)
        {
            var sum = 0f;
            foreach (var raw in line)
            {
                var c = FontGlyphs.Drawn(raw);
                sum += Advance(c, in Font.GlyphFor(c));
            }
            return sum;
        }
    }

    // ---- helpers ----------------------------------------------------------------------------------------------

    private static RlColor ToRl((byte R, byte G, byte B, byte A) c) => new(c.R, c.G, c.B, c.A);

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
        _batch.Dispose();
        _atlas.Dispose();
        _fonts.Dispose();
    }
}
