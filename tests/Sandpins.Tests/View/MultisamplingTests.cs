/*
 * Checks the antialiasing choice at its two moments. AtOpen decides before the renderer is known,
 * from the setting and what was found last time; Wanted decides again once the renderer's name can
 * be read, and IsSoftwareRenderer judges that name.
 */
using Sandpins.Engine;

namespace Sandpins.Tests.View;

public class MultisamplingTests
{
    /// <summary>
    /// The AMD name contains LLVM too but is hardware, so that word alone must not decide. A
    /// missing name counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData(null, false)]
    public void A_software_renderer_is_told_by_its_name(string? renderer, bool software) =>
        Assert.Equal(software, Multisampling.IsSoftwareRenderer(renderer));

    /// <summary>
    /// The two answers may differ: with no setting and hardware last time, the window opens with
    /// antialiasing, yet finding llvmpipe makes it unwanted.
    /// </summary>
    [Theory]
    // asked, software last time, renderer found → opened with, wanted on that renderer
    [InlineData(null, null, "llvmpipe (LLVM 15.0.6, 256 bits)", false, false)]
    [InlineData(null, null, "NVIDIA GeForce RTX 3060/PCIe/SSE2", false, true)]
    [InlineData(null, true, "llvmpipe (LLVM 15.0.6, 256 bits)", false, false)]
    [InlineData(null, false, "NVIDIA GeForce RTX 3060/PCIe/SSE2", true, true)]
    [InlineData(null, false, "llvmpipe (LLVM 15.0.6, 256 bits)", true, false)]
    [InlineData(true, true, "llvmpipe (LLVM 15.0.6, 256 bits)", true, true)]
    [InlineData(false, false, "NVIDIA GeForce RTX 3060/PCIe/SSE2", false, false)]
    public void The_setting_wins_and_without_it_only_a_software_renderer_goes_without(bool? asked, bool? softwareLastTime, string renderer, bool atOpen, bool wanted)
    {
        Assert.Equal(atOpen, Multisampling.AtOpen(asked, softwareLastTime));
        Assert.Equal(wanted, Multisampling.Wanted(asked, renderer));
    }
}
