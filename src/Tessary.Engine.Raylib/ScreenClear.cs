using Raylib_cs;

namespace Tessary.Engine.Raylib;

/// <summary>
/// Clears the colour, depth and stencil buffers in one call. Raylib's own clear leaves the stencil alone, so a
/// software GL driver keeps every pixel's stencil bits by hand, reading and writing the whole depth buffer each
/// frame (about a third of a bare frame's cost there); clearing all three lets it fill the buffers straight.
/// Nothing here uses the stencil. Where the GL function cannot be found, Raylib's clear stands.
/// </summary>
internal static unsafe class ScreenClear
{
    private const uint DepthBufferBit = 0x00000100;
    private const uint StencilBufferBit = 0x00000400;
    private const uint ColorBufferBit = 0x00004000;

    private static delegate* unmanaged<uint, void> _glClear;

    /// <summary>Finds the GL clear, once the window (and so the GL context) exists.</summary>
    public static void Resolve() => _glClear = (delegate* unmanaged<uint, void>)GlEntryPoint.Find("glClear");

    /// <summary>Every pixel to <paramref name="color"/>, with depth and stencil.</summary>
    public static void Clear(Raylib_cs.Color color)
    {
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        if (_glClear is not null) _glClear(ColorBufferBit | DepthBufferBit | StencilBufferBit);
        else Rlgl.ClearScreenBuffers();
    }

    /// <summary>Depth and stencil only, under a picture that covers every pixel (without the GL entry point, colour too).</summary>
    public static void ClearDepth()
    {
        if (_glClear is not null) _glClear(DepthBufferBit | StencilBufferBit);
        else Rlgl.ClearScreenBuffers();
    }
}
