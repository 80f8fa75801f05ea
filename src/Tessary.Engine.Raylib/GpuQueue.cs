using System.Runtime.InteropServices;

namespace Tessary.Engine.Raylib;

/// <summary>
/// Hands what was drawn so far to the GL driver to start on, without waiting for it. A software driver
/// rasterises only once it is told to (or at the swap), and then on the CPU, so without this its threads idle
/// while the frame's CPU work runs. Where the GL functions cannot be found, drawing simply starts at the swap.
/// </summary>
internal static unsafe class GpuQueue
{
    private const uint RendererName = 0x1F01;

    /// <summary>What software rasterisers put in their renderer's name (compared without case).</summary>
    private static readonly string[] SoftwareMarks = ["llvmpipe", "softpipe", "software", "swiftshader", "gdi generic"];

    private static delegate* unmanaged<void> _glFlush;

    /// <summary>
    /// The driver draws on the CPU, all of it at the swap, and has no display refresh to wait for there. Only then
    /// does the next frame's update belong before the swap: with a GPU the swap may wait for the refresh, and input
    /// read before it would be a frame older on screen.
    /// </summary>
    public static bool DrawsAtSwap { get; private set; }

    /// <summary>Finds the GL functions and asks for the renderer, once the window (and so the GL context) exists.</summary>
    public static void Resolve()
    {
        _glFlush = (delegate* unmanaged<void>)GlEntryPoint.Find("glFlush");
        var getString = (delegate* unmanaged<uint, byte*>)GlEntryPoint.Find("glGetString");
        var renderer = getString is null ? null : Marshal.PtrToStringUTF8((IntPtr)getString(RendererName));
        DrawsAtSwap = _glFlush is not null && IsSoftware(renderer);
    }

    public static bool IsSoftware(string? renderer) =>
        renderer is not null && SoftwareMarks.Any(mark => renderer.Contains(mark, StringComparison.OrdinalIgnoreCase));

    /// <summary>Only where <see cref="DrawsAtSwap"/>, which holds only once the flush was found.</summary>
    public static void Submit() => _glFlush();
}
