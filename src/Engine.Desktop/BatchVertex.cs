using System.Runtime.InteropServices;

namespace Flagfall.Engine.Desktop;

/// <summary>One corner of a quad as the GPU reads it: a position in window pixels, a texture coordinate and a colour
/// (red, green, blue, alpha bytes in that order in memory).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal readonly struct BatchVertex
{
    public const int PositionOffset = 0;
    public const int TexCoordOffset = 8;
    public const int ColorOffset = 16;
    public const int Size = 20;

    public readonly float X;
    public readonly float Y;
    public readonly float U;
    public readonly float V;
    public readonly uint Color;

    public BatchVertex(float x, float y, float u, float v, uint color)
    {
        X = x;
        Y = y;
        U = u;
        V = v;
        Color = color;
    }
}
