using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace Flagfall.Engine.Desktop;

// The UI pass: root canvases (and canvases that override sorting) by sorting order, above the world; in each, the
// graphics in the canvas's draw order. Images draw plain, nine-sliced or filled; texts draw the lines their layout
// gives, measured with the same Lato metrics.
public sealed partial class RaylibRenderer
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<UIDrawItem> _items = new();
    private readonly List<TextLine> _textLines = new();
    private readonly Vector2[] _fan = new Vector2[7];

    private void DrawUi()
    {
        var ui = _runtime.FindService<UIRegistry>();
        if (ui is null) return;
        ui.GetDrawOrder(_canvases);
        for (var c = 0; c < _canvases.Count; c++)
        {
            _items.Clear();
            _canvases[c].GetDrawItems(_items);
            _deferring = _coverUp && _canvases[c].SortingOrder < _coverOrder;
            for (var i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                switch (item.Graphic)
                {
                    case Image image: DrawImage(item, image); break;
                    case Text text: DrawText(item, text); break;
                }
            }
        }
        _items.Clear();
        _canvases.Clear();
    }

    /// <summary>The graphic's own space (y up) to window pixels (y down).</summary>
    private Matrix3x2 OwnToWindow(in UIDrawItem item) =>
        item.World * new Matrix3x2(1, 0, 0, -1, _view.X, _view.Y + item.ScreenHeight);

    private void DrawImage(in UIDrawItem item, Image image)
    {
        var toWindow = OwnToWindow(item);
        var color = ToRl(item.Color);
        var sprite = image.Sprite;
        var region = _atlas.White;
        if (sprite is not null && !TryRegion(sprite, out region)) return;
        if (sprite is not null && image.Type == ImageType.Sliced && image.SliceBorder != Vector4.Zero)
        {
            DrawSliced(image, sprite, region, item.LocalRect, toWindow, color);
            return;
        }
        if (image.Type == ImageType.Filled && image.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(image, region, toWindow, color);
            return;
        }
        image.GetFillRect(out var local, out var uv);
        if (local.Width <= 0f || local.Height <= 0f) return;
        OwnQuad(region, local, uv, toWindow, color);
    }

    // Corners keep their size in canvas units (sprite pixels at the canvas's reference pixels per unit); edges and
    // the middle stretch. Borders wider than the rectangle shrink in proportion.
    private void DrawSliced(Image image, Sprite sprite, AtlasRegion region, Rect rect, in Matrix3x2 toWindow, RlColor color)
    {
        var b = image.SliceBorder; // left, bottom, right, top in sprite pixels
        var unitsPerPixel = (image.Canvas?.ReferencePixelsPerUnit ?? 100f) / sprite.PixelsPerUnit;
        var left = b.X * unitsPerPixel;
        var bottom = b.Y * unitsPerPixel;
        var right = b.Z * unitsPerPixel;
        var top = b.W * unitsPerPixel;
        if (left + right > rect.Width && left + right > 0f)
        {
            var k = rect.Width / (left + right);
            left *= k; right *= k;
        }
        if (bottom + top > rect.Height && bottom + top > 0f)
        {
            var k = rect.Height / (bottom + top);
            bottom *= k; top *= k;
        }
        Span<float> xs = [rect.X, rect.X + left, rect.XMax - right, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + bottom, rect.YMax - top, rect.YMax];
        Span<float> us = [0f, b.X / sprite.Width, 1f - b.Z / sprite.Width, 1f];
        Span<float> vs = [0f, b.Y / sprite.Height, 1f - b.W / sprite.Height, 1f];
        for (var j = 0; j < 3; j++)
        for (var i = 0; i < 3; i++)
        {
            if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j]) continue;
            OwnQuad(region, new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]),
                new Rect(us[i], vs[j], us[i + 1] - us[i], vs[j + 1] - vs[j]), toWindow, color);
        }
    }

    private void DrawRadial(Image image, AtlasRegion region, in Matrix3x2 toWindow, RlColor color)
    {
        var n = image.GetRadialFill(_fan);
        if (n < 3) return;
        var rect = image.GetDrawRect();
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        var centre = Vector2.Transform(_fan[0], toWindow);
        var centreUv = SpriteUv(region, rect, _fan[0]);
        for (var i = 1; i + 1 < n; i++)
        {
            _batch.TexturedTriangle(region.Texture, color,
                centre, centreUv,
                Vector2.Transform(_fan[i], toWindow), SpriteUv(region, rect, _fan[i]),
                Vector2.Transform(_fan[i + 1], toWindow), SpriteUv(region, rect, _fan[i + 1]));
        }
    }

    /// <summary>Texture coordinates in the atlas of a point of the image's rectangle.</summary>
    private static Vector2 SpriteUv(AtlasRegion region, Rect rect, Vector2 point)
    {
        var s = (point.X - rect.X) / rect.Width;
        var t = (point.Y - rect.Y) / rect.Height;
        return new Vector2(region.U0 + s * (region.U1 - region.U0), region.V1 - t * (region.V1 - region.V0));
    }

    /// <summary>A rectangle of the graphic's own space showing the part <paramref name="uv"/> of the sprite (0..1
    /// from the sprite's bottom left).</summary>
    private void OwnQuad(AtlasRegion region, Rect local, Rect uv, in Matrix3x2 toWindow, RlColor color)
    {
        var du = region.U1 - region.U0;
        var dv = region.V1 - region.V0;
        var u0 = region.U0 + uv.X * du;
        var u1 = region.U0 + uv.XMax * du;
        // Atlas rows run from the top; sprite uv from the bottom.
        var vTop = region.V1 - uv.YMax * dv;
        var vBottom = region.V1 - uv.Y * dv;
        var tl = Vector2.Transform(new Vector2(local.X, local.YMax), toWindow);
        var bl = Vector2.Transform(new Vector2(local.X, local.Y), toWindow);
        var br = Vector2.Transform(new Vector2(local.XMax, local.Y), toWindow);
        var tr = Vector2.Transform(new Vector2(local.XMax, local.YMax), toWindow);
        if (OutsideView(tl, bl, br, tr)) return;
        _batch.Quad(region.Texture, tl, bl, br, tr, u0, vTop, u1, vBottom, color);
    }

    private void DrawText(in UIDrawItem item, Text text)
    {
        if (text.Content.Length == 0) return;
        var scale = item.Scale;
        if (scale.Y <= 1e-4f || scale.X <= 1e-4f) return;
        var emPixels = text.FontSize * scale.Y;
        var lineEm = _measurer?.Face(text.Bold).LineHeight ?? 1f;
        if (emPixels * lineEm < 1f) return;
        var style = Style(text.Bold, emPixels * lineEm);

        _textLines.Clear();
        text.GetLines(_textLines);
        var rect = item.LocalRect;
        var toWindow = OwnToWindow(item);
        var color = ToRl(item.Color);
        var content = text.Content.AsSpan();
        // A line's own pixels: x right and y down from its top-left corner, one pixel per screen pixel when unscaled.
        var pixelsToOwn = Matrix3x2.CreateScale(1f / scale.X, -1f / scale.Y);
        for (var i = 0; i < _textLines.Count; i++)
        {
            var line = _textLines[i];
            if (line.Length == 0) continue;
            var origin = new Vector2(rect.X + line.X, rect.YMax - line.Y);
            var lineToWindow = pixelsToOwn * Matrix3x2.CreateTranslation(origin) * toWindow;
            DrawTextLine(style, content.Slice(line.Start, line.Length), lineToWindow, color);
        }
        _textLines.Clear();
    }
}
