using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Flagfall.Engine.Desktop;

/// <summary>Collects textured quads and coloured triangles in draw order in a vertex array of its own, and hands them
/// to the GPU in one upload, one draw call per run of one texture.</summary>
/// <remarks>
/// <para>A battle draws thousands of quads a frame. Fed to raylib vertex by vertex, each quad is nine native calls
/// and raylib's own copying of every attribute; here a quad is four vertices written into a managed array, and the
/// whole frame reaches the driver in a single buffer upload. Triangles ride along as quads whose last corner repeats
/// the third (an empty second half), so lines and fills batch with the sprites of the atlas page they sample.</para>
/// <para>The GPU side is a vertex array object with one interleaved vertex buffer and a fixed index buffer (two
/// triangles a quad), drawn with raylib's default shader and the model-view-projection raylib draws its own batch
/// with, so what is drawn is what raylib would draw, pixel for pixel. Anything raylib has queued itself is drawn
/// first. Back-face culling is off for the renderer's whole pass, so mirrored sprites (negative scale) and lines of
/// either winding draw alike.</para>
/// <para>Call <see cref="Flush"/> before anything else draws through raylib and at the end of the pass; a frame with
/// more quads than the batch holds is drawn in several uploads. Nothing allocates once the run list has grown. Main
/// thread only; needs an open window.</para>
/// </remarks>
internal sealed class DrawBatch : IDisposable
{
    /// <summary>Quads held before the batch draws what it has: 65,536 vertices, so that every index fits in 16 bits.</summary>
    public const int QuadCapacity = 16_384;

    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private readonly BatchVertex[] _vertices = new BatchVertex[QuadCapacity * 4];
    private TextureRun[] _runs = new TextureRun[64];
    private int _runCount;
    private int _quads;
    private uint _texture;
    private uint _vertexArray;
    private uint _vertexBuffer;
    private uint _indexBuffer;
    private Matrix4x4 _depthShift;

    /// <summary>Quads (triangles among them) handed to the GPU since the count was last reset.</summary>
    public int QuadsDrawn { get; private set; }

    /// <summary>Draw calls made since the count was last reset (one per run of one texture in each upload).</summary>
    public int DrawCalls { get; private set; }

    public void ResetCounts() => QuadsDrawn = DrawCalls = 0;

    public void Quad(uint texture, Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight,
        float u0, float v0, float u1, float v1, RlColor color)
    {
        ref var v = ref Reserve(texture);
        var c = Pack(color);
        v = new BatchVertex(topLeft.X, topLeft.Y, u0, v0, c);
        Unsafe.Add(ref v, 1) = new BatchVertex(bottomLeft.X, bottomLeft.Y, u0, v1, c);
        Unsafe.Add(ref v, 2) = new BatchVertex(bottomRight.X, bottomRight.Y, u1, v1, c);
        Unsafe.Add(ref v, 3) = new BatchVertex(topRight.X, topRight.Y, u1, v0, c);
    }

    /// <summary>An axis-aligned quad in screen pixels.</summary>
    public void Rect(uint texture, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, RlColor color)
    {
        ref var v = ref Reserve(texture);
        var c = Pack(color);
        v = new BatchVertex(x0, y0, u0, v0, c);
        Unsafe.Add(ref v, 1) = new BatchVertex(x0, y1, u0, v1, c);
        Unsafe.Add(ref v, 2) = new BatchVertex(x1, y1, u1, v1, c);
        Unsafe.Add(ref v, 3) = new BatchVertex(x1, y0, u1, v0, c);
    }

    /// <summary>A triangle with a colour per corner, sampling one texel (the atlas's white block).</summary>
    public void Triangle(uint texture, Vector2 uv, Vector2 a, RlColor ca, Vector2 b, RlColor cb, Vector2 c, RlColor cc)
    {
        ref var v = ref Reserve(texture);
        v = new BatchVertex(a.X, a.Y, uv.X, uv.Y, Pack(ca));
        Unsafe.Add(ref v, 1) = new BatchVertex(b.X, b.Y, uv.X, uv.Y, Pack(cb));
        var last = new BatchVertex(c.X, c.Y, uv.X, uv.Y, Pack(cc));
        Unsafe.Add(ref v, 2) = last;
        Unsafe.Add(ref v, 3) = last;
    }

    /// <summary>A triangle of one colour with its own texture coordinates per corner (a radial fill's fan).</summary>
    public void TexturedTriangle(uint texture, RlColor color, Vector2 a, Vector2 uvA, Vector2 b, Vector2 uvB, Vector2 c, Vector2 uvC)
    {
        ref var v = ref Reserve(texture);
        var packed = Pack(color);
        v = new BatchVertex(a.X, a.Y, uvA.X, uvA.Y, packed);
        Unsafe.Add(ref v, 1) = new BatchVertex(b.X, b.Y, uvB.X, uvB.Y, packed);
        var last = new BatchVertex(c.X, c.Y, uvC.X, uvC.Y, packed);
        Unsafe.Add(ref v, 2) = last;
        Unsafe.Add(ref v, 3) = last;
    }

    /// <summary>Draws what is queued (after what raylib has queued itself); call before anything else draws through
    /// raylib and at the end of the pass.</summary>
    public void Flush()
    {
        if (_quads > 0) Draw();
    }

    /// <summary>The first of four vertices for the next quad, in a run of <paramref name="texture"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref BatchVertex Reserve(uint texture)
    {
        if (_quads == QuadCapacity) Draw();
        if (texture != _texture || _runCount == 0) StartRun(texture);
        return ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_vertices), 4 * _quads++);
    }

    private void StartRun(uint texture)
    {
        if (_runCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
        _runs[_runCount++] = new TextureRun(texture, _quads);
        _texture = texture;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Pack(RlColor c) => c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;

    private unsafe void Draw()
    {
        // Whatever raylib queued before these quads goes first.
        Rlgl.DrawRenderBatchActive();
        if (_vertexArray == 0) CreateBuffers();

        Rlgl.EnableVertexArray(_vertexArray);
        fixed (BatchVertex* data = _vertices) Rlgl.UpdateVertexBuffer(_vertexBuffer, data, _quads * 4 * BatchVertex.Size, 0);

        var locations = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
        // raylib's own batch is drawn with model-view then projection; the shift puts the quads (at z = 0) in the
        // middle of the depth range rather than on its near plane.
        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(_depthShift, Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(locations[(int)ShaderLocationIndex.MatrixMvp], mvp);
        var white = stackalloc float[] { 1f, 1f, 1f, 1f };
        Rlgl.SetUniform(locations[(int)ShaderLocationIndex.ColorDiffuse], white, (int)ShaderUniformDataType.Vec4, 1);
        var slot = 0;
        Rlgl.SetUniform(locations[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        for (var i = 0; i < _runCount; i++)
        {
            var first = _runs[i].FirstQuad;
            var end = i + 1 < _runCount ? _runs[i + 1].FirstQuad : _quads;
            Rlgl.EnableTexture(_runs[i].Texture);
            Rlgl.DrawVertexArrayElements(first * 6, (end - first) * 6, null);
        }
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        QuadsDrawn += _quads;
        DrawCalls += _runCount;
        _quads = 0;
        _runCount = 0;
    }

    private unsafe void CreateBuffers()
    {
        _vertexArray = Rlgl.LoadVertexArray();
        if (_vertexArray == 0) throw new InvalidOperationException("the graphics driver has no vertex array objects (OpenGL 3.3 is needed)");
        Rlgl.EnableVertexArray(_vertexArray);
        _vertexBuffer = Rlgl.LoadVertexBuffer(null, QuadCapacity * 4 * BatchVertex.Size, true);
        var locations = Rlgl.GetShaderLocsDefault();
        Attribute((uint)locations[(int)ShaderLocationIndex.VertexPosition], 2, GlFloat, false, BatchVertex.PositionOffset);
        Attribute((uint)locations[(int)ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, false, BatchVertex.TexCoordOffset);
        Attribute((uint)locations[(int)ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, true, BatchVertex.ColorOffset);

        // Two triangles a quad, top-left, bottom-left, bottom-right and top-left, bottom-right, top-right: the split
        // raylib's own quads take.
        var indices = new ushort[QuadCapacity * 6];
        for (var q = 0; q < QuadCapacity; q++)
        {
            var v = (ushort)(4 * q);
            indices[6 * q] = v;
            indices[6 * q + 1] = (ushort)(v + 1);
            indices[6 * q + 2] = (ushort)(v + 2);
            indices[6 * q + 3] = v;
            indices[6 * q + 4] = (ushort)(v + 2);
            indices[6 * q + 5] = (ushort)(v + 3);
        }
        fixed (ushort* data = indices) _indexBuffer = Rlgl.LoadVertexBufferElement(data, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        _depthShift = Raymath.MatrixTranslate(0f, 0f, -0.5f);
    }

    private static void Attribute(uint location, int components, int type, bool normalized, int offset)
    {
        Rlgl.SetVertexAttribute(location, components, type, normalized, BatchVertex.Size, offset);
        Rlgl.EnableVertexAttribute(location);
    }

    public void Dispose()
    {
        if (_vertexArray == 0) return;
        Rlgl.UnloadVertexArray(_vertexArray);
        Rlgl.UnloadVertexBuffer(_vertexBuffer);
        Rlgl.UnloadVertexBuffer(_indexBuffer);
        _vertexArray = _vertexBuffer = _indexBuffer = 0;
    }
}
