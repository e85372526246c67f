using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Flagfall.Engine.Desktop;

/// <summary>The few rlgl calls the draw batch makes per vertex, declared so that each is a plain native call.</summary>
/// <remarks>
/// <para>A quad is nine calls (a colour, four texture coordinates, four positions) and a battle draws thousands of
/// quads a frame: through the ordinary bindings each call also switches the thread out of and back into the managed
/// runtime's cooperative mode, which costs more than the call itself. These functions only write a few floats into
/// rlgl's vertex arrays, never block, never call back into managed code and never throw, which is what suppressing
/// that switch asks of them. They can flush the batch when it is full; the batch checks for room ahead of each run of
/// primitives so that they do not (and raylib's trace log, which they would call then, has no managed callback here).</para>
/// <para>The library is the one the bindings load: the same name resolves to the same native raylib.</para>
/// </remarks>
internal static partial class RlglVertices
{
    private const string Library = "raylib";

    [LibraryImport(Library, EntryPoint = "rlVertex2f")]
    [SuppressGCTransition]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void Vertex2f(float x, float y);

    [LibraryImport(Library, EntryPoint = "rlTexCoord2f")]
    [SuppressGCTransition]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void TexCoord2f(float x, float y);

    [LibraryImport(Library, EntryPoint = "rlColor4ub")]
    [SuppressGCTransition]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void Color4ub(byte r, byte g, byte b, byte a);
}
