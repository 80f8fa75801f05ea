using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tessary.Engine.Raylib;

/// <summary>
/// Font atlases as one byte a texel. Raylib makes them grey-and-alpha with the grey always white, and draws a
/// one-channel texture as grey on opaque; kept as coverage alone and sampled as white with that coverage for
/// alpha, an atlas takes half the memory and draws exactly as before. Where the system's GL library cannot be
/// reached for that sampling rule, atlases stay as Raylib makes them.
/// </summary>
internal static unsafe class CoverageTexture
{
    private const int Texture2D = 0x0DE1;
    private const int SwizzleRgba = 0x8E46;
    private const int One = 1;
    private const int Red = 0x1903;

    private static readonly Lazy<GlEntryPoints?> Gl = new(LoadGl);

    private sealed class GlEntryPoints(IntPtr bind, IntPtr parameters)
    {
        public readonly delegate* unmanaged<int, uint, void> BindTexture = (delegate* unmanaged<int, uint, void>)bind;
        public readonly delegate* unmanaged<int, int, int*, void> TexParameteriv = (delegate* unmanaged<int, int, int*, void>)parameters;
    }

    /// <summary>Whether atlases can be kept as coverage alone here (any thread).</summary>
    public static bool Supported => Gl.Value is not null;

    /// <summary>The coverage (alpha) of a grey-and-alpha image, as a new one-channel image; the given one is freed.</summary>
    public static Raylib_cs.Image FromGrayAlpha(Raylib_cs.Image image)
    {
        var texels = image.Width * image.Height;
        var coverage = (byte*)MemAlloc((uint)texels);
        var source = (byte*)image.Data;
        for (var i = 0; i < texels; i++) coverage[i] = source[2 * i + 1];
        UnloadImage(image);
        return new Raylib_cs.Image { Data = coverage, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>Makes a one-channel texture sample as white with its channel as alpha (on the window's thread).</summary>
    public static void SampleAsCoverage(Texture2D texture)
    {
        var gl = Gl.Value!;
        var swizzle = stackalloc int[] { One, One, One, Red };
        gl.BindTexture(Texture2D, texture.Id);
        gl.TexParameteriv(Texture2D, SwizzleRgba, swizzle);
        gl.BindTexture(Texture2D, 0);
    }

    private static GlEntryPoints? LoadGl()
    {
        var (bind, parameters) = (GlEntryPoint.Find("glBindTexture"), GlEntryPoint.Find("glTexParameteriv"));
        return bind != IntPtr.Zero && parameters != IntPtr.Zero ? new GlEntryPoints(bind, parameters) : null;
    }
}
