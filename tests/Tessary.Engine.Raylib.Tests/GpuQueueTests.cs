using Tessary.Engine.Raylib;

namespace Tessary.Engine.Raylib.Tests;

/// <summary>Which drivers get the next frame's update before the swap: only those that draw on the CPU.</summary>
public sealed class GpuQueueTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("SwiftShader Device (Subzero)", true)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49, 6.1.0)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("Apple M2", false)]
    [InlineData(null, false)]
    public void Only_a_software_renderer_draws_at_the_swap(string? renderer, bool software) =>
        Assert.Equal(software, GpuQueue.IsSoftware(renderer));
}
