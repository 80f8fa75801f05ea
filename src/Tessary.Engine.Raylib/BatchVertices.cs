using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tessary.Engine.Raylib;

/// <summary>
/// Raylib's per-vertex calls, reached without the switch to native mode that each of Raylib-cs's calls makes: a
/// frame of text and panels makes thousands of them, and the switch cost more than the call. They only store into
/// Raylib's vertex batch, which the drawing code flushes itself (<c>Rlgl.CheckRenderBatchLimit</c>) before it fills.
/// </summary>
internal static unsafe class BatchVertices
{
    private static readonly IntPtr Library = NativeLibrary.Load(Rlgl.NativeLibName, typeof(Rlgl).Assembly, null);

    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void> Vertex2Entry =
        (delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void>)NativeLibrary.GetExport(Library, "rlVertex2f");

    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, float, void> Vertex3Entry =
        (delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, float, void>)NativeLibrary.GetExport(Library, "rlVertex3f");

    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void> TexCoordEntry =
        (delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void>)NativeLibrary.GetExport(Library, "rlTexCoord2f");

    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, float, void> NormalEntry =
        (delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, float, void>)NativeLibrary.GetExport(Library, "rlNormal3f");

    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<byte, byte, byte, byte, void> ColorEntry =
        (delegate* unmanaged[Cdecl, SuppressGCTransition]<byte, byte, byte, byte, void>)NativeLibrary.GetExport(Library, "rlColor4ub");

    public static void Vertex2f(float x, float y) => Vertex2Entry(x, y);
    public static void Vertex3f(float x, float y, float z) => Vertex3Entry(x, y, z);
    public static void TexCoord2f(float u, float v) => TexCoordEntry(u, v);
    public static void Normal3f(float x, float y, float z) => NormalEntry(x, y, z);
    public static void Color4ub(byte r, byte g, byte b, byte a) => ColorEntry(r, g, b, a);
}
