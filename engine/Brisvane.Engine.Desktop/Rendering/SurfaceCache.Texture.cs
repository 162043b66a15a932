using Raylib_cs;

namespace Brisvane.Engine.Desktop.Rendering;

/// <summary>The texture the cache is kept in and its framebuffer: made, sized and let go.</summary>
internal sealed partial class SurfaceCache
{
    private static int Align(int v) => (v + 63) & ~63;

    /// <summary>The texture and its framebuffer (colour only: the faces are drawn far to near).</summary>
    private unsafe bool Make(int w, int h)
    {
        Release();
        fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        texture = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        if (texture != 0) Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (texture == 0 || !Rlgl.FramebufferComplete(fbo))
        {
            Release();
            return false;
        }
        // Sampled between texels as the view falls between them; wrapped round as it is kept.
        Rlgl.TextureParameters(texture, 0x2801, 0x2601); // min filter: linear
        Rlgl.TextureParameters(texture, 0x2800, 0x2601); // mag filter: linear
        Rlgl.TextureParameters(texture, 0x2802, 0x2901); // wrap s: repeat
        Rlgl.TextureParameters(texture, 0x2803, 0x2901); // wrap t: repeat
        width = w;
        height = h;
        return true;
    }

    private void Release()
    {
        if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
        if (texture != 0) Rlgl.UnloadTexture(texture);
        fbo = texture = 0;
        width = height = 0;
    }

    public void Dispose()
    {
        Release();
        casters.Clear();
    }
}
