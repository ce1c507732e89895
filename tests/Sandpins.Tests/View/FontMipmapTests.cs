using Raylib_cs;
using Sandpins.Engine;

namespace Sandpins.Tests.View;

/// <summary>The fonts' mipmaps are made on the CPU (a software renderer spends most of a boot's font time compiling
/// its own pass): every level must be there, each texel the rounded average of the 2×2 above it.</summary>
public class FontMipmapTests
{
    [Fact]
    public unsafe void Each_level_is_the_rounded_two_by_two_average_of_the_one_above()
    {
        // 4×2 texels of grey and alpha.
        byte[] top = [0, 255, 10, 255, 100, 0, 101, 0,
                      20, 255, 31, 254, 200, 2, 255, 1];
        var data = (byte*)Raylib.MemAlloc((uint)top.Length);
        for (int i = 0; i < top.Length; i++) data[i] = top[i];
        var image = TextDrawer.WithMipmaps(new Image { Data = data, Width = 4, Height = 2, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha });
        try
        {
            Assert.Equal(3, image.Mipmaps); // 4×2, 2×1, 1×1
            var bytes = new ReadOnlySpan<byte>(image.Data, 16 + 4 + 2).ToArray();
            Assert.Equal(top, bytes[..16]);
            // (0+10+20+31+2)/4 = 15; (255·3+254+2)/4 = 255; (100+101+200+255+2)/4 = 164; (0+0+2+1+2)/4 = 1.
            Assert.Equal(new byte[] { 15, 255, 164, 1 }, bytes[16..20]);
            // The last level: (15+15+164+164+2)/4 = 90; (255+255+1+1+2)/4 = 128.
            Assert.Equal(new byte[] { 90, 128 }, bytes[20..22]);
        }
        finally { Raylib.UnloadImage(image); }
    }
}
