using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Flagfall.Engine.Desktop;

/// <summary>Feeds textured quads and coloured triangles straight into raylib's vertex batch, in draw order.</summary>
/// <remarks>Consecutive primitives of one texture and kind share a draw call; a change of texture or kind starts the
/// next one, as raylib's own drawing functions do. Back-face culling is off for the renderer's whole pass, so mirrored
/// sprites (negative scale) and lines of either winding draw alike. Main thread only.</remarks>
internal sealed class DrawBatch
{
    // Room checked for ahead of each run of primitives: raylib flushes its batch when the next run would not fit.
    private const int PrimitivesPerCheck = 256;

    private uint _texture;
    private DrawMode _mode;
    private bool _open;
    private int _sinceCheck;

    public void Quad(uint texture, Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight,
        float u0, float v0, float u1, float v1, RlColor color)
    {
        Use(texture, DrawMode.Quads);
        RlglVertices.Color4ub(color.R, color.G, color.B, color.A);
        RlglVertices.TexCoord2f(u0, v0); RlglVertices.Vertex2f(topLeft.X, topLeft.Y);
        RlglVertices.TexCoord2f(u0, v1); RlglVertices.Vertex2f(bottomLeft.X, bottomLeft.Y);
        RlglVertices.TexCoord2f(u1, v1); RlglVertices.Vertex2f(bottomRight.X, bottomRight.Y);
        RlglVertices.TexCoord2f(u1, v0); RlglVertices.Vertex2f(topRight.X, topRight.Y);
    }

    /// <summary>An axis-aligned quad in screen pixels.</summary>
    public void Rect(uint texture, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, RlColor color)
    {
        Use(texture, DrawMode.Quads);
        RlglVertices.Color4ub(color.R, color.G, color.B, color.A);
        RlglVertices.TexCoord2f(u0, v0); RlglVertices.Vertex2f(x0, y0);
        RlglVertices.TexCoord2f(u0, v1); RlglVertices.Vertex2f(x0, y1);
        RlglVertices.TexCoord2f(u1, v1); RlglVertices.Vertex2f(x1, y1);
        RlglVertices.TexCoord2f(u1, v0); RlglVertices.Vertex2f(x1, y0);
    }

    /// <summary>A triangle with a colour per corner, sampling one texel (the atlas's white block).</summary>
    public void Triangle(uint texture, Vector2 uv, Vector2 a, RlColor ca, Vector2 b, RlColor cb, Vector2 c, RlColor cc)
    {
        Use(texture, DrawMode.Triangles);
        RlglVertices.TexCoord2f(uv.X, uv.Y);
        RlglVertices.Color4ub(ca.R, ca.G, ca.B, ca.A); RlglVertices.Vertex2f(a.X, a.Y);
        RlglVertices.Color4ub(cb.R, cb.G, cb.B, cb.A); RlglVertices.Vertex2f(b.X, b.Y);
        RlglVertices.Color4ub(cc.R, cc.G, cc.B, cc.A); RlglVertices.Vertex2f(c.X, c.Y);
    }

    /// <summary>A triangle of one colour with its own texture coordinates per corner (a radial fill's fan).</summary>
    public void TexturedTriangle(uint texture, RlColor color, Vector2 a, Vector2 uvA, Vector2 b, Vector2 uvB, Vector2 c, Vector2 uvC)
    {
        Use(texture, DrawMode.Triangles);
        RlglVertices.Color4ub(color.R, color.G, color.B, color.A);
        RlglVertices.TexCoord2f(uvA.X, uvA.Y); RlglVertices.Vertex2f(a.X, a.Y);
        RlglVertices.TexCoord2f(uvB.X, uvB.Y); RlglVertices.Vertex2f(b.X, b.Y);
        RlglVertices.TexCoord2f(uvC.X, uvC.Y); RlglVertices.Vertex2f(c.X, c.Y);
    }

    /// <summary>Closes the open run; call before anything else draws through raylib and at the end of the pass.</summary>
    public void Flush()
    {
        if (!_open) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        _open = false;
    }

    private void Use(uint texture, DrawMode mode)
    {
        if (_open && texture == _texture && mode == _mode)
        {
            if (++_sinceCheck < PrimitivesPerCheck) return;
            _sinceCheck = 0;
            Rlgl.CheckRenderBatchLimit(PrimitivesPerCheck * 4 + 8);
            return;
        }
        if (_open) Rlgl.End();
        Rlgl.CheckRenderBatchLimit(PrimitivesPerCheck * 4 + 8);
        // rlgl starts a new draw call on a texture change with the default (quads) mode, and on a mode change with
        // the default texture; setting the texture on both sides of Begin leaves the run with this texture and mode.
        Rlgl.SetTexture(texture);
        Rlgl.Begin(mode);
        Rlgl.SetTexture(texture);
        _texture = texture;
        _mode = mode;
        _open = true;
        _sinceCheck = 0;
    }
}
