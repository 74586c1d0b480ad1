/*
 * Checks how RendererProbe.IsSoftware sorts renderer names: software rasterisers give true, GPU
 * names and a missing name give false.
 */
using Wreckfield.Desktop.Window;
using Xunit;

namespace Wreckfield.Desktop.Tests.Window;

public class RendererProbeTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)")]
    [InlineData("zink (llvmpipe (LLVM 15.0.6, 256 bits))")]
    [InlineData("softpipe")]
    [InlineData("Software Rasterizer")]
    [InlineData("Google SwiftShader")]
    public void Software_rasterisers_are_recognised_so_msaa_stays_off(string renderer) =>
        Assert.True(RendererProbe.IsSoftware(renderer));

    /// <summary>
    /// The Radeon name also contains "LLVM 15.0.6", so matching on LLVM alone would misjudge a GPU;
    /// null counts as not software.
    /// </summary>
    [Theory]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2")]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)")]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)")]
    [InlineData(null)]
    public void Gpus_and_unknown_renderers_keep_msaa(string? renderer) =>
        Assert.False(RendererProbe.IsSoftware(renderer));
}
