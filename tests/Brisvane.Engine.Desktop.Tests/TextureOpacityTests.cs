using Brisvane.Engine.Desktop.Rendering;

namespace Brisvane.Engine.Desktop.Tests;

/// <summary>Whether a texture's pixels are all opaque decides if its surfaces need the shader build that drops transparent pixels.</summary>
public class TextureOpacityTests
{
    [Theory]
    [InlineData(1, -1, true)]
    [InlineData(1, 0, false)]        // a single pixel
    [InlineData(64, -1, true)]
    [InlineData(64, 0, false)]       // the first pixel
    [InlineData(64, 37, false)]      // inside the vectorised part
    [InlineData(67, 66, false)]      // in the tail after it
    [InlineData(4096, 4095, false)]  // the last pixel of a big texture
    public void A_texture_is_opaque_only_when_every_alpha_is_full(int pixels, int transparentPixel, bool opaque)
    {
        var rgba = new byte[pixels * 4];
        Array.Fill(rgba, (byte)255);
        for (int i = 0; i < pixels; i++) rgba[i * 4] = (byte)(i * 7); // colour bytes of any value
        if (transparentPixel >= 0) rgba[transparentPixel * 4 + 3] = 254;
        Assert.Equal(opaque, GpuCache.AllOpaque(rgba));
    }
}
