using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brisvane.Engine.Desktop.Rendering;

/// <summary>
/// The pictures a frame is kept in between frames: the 3D scene (at the render scale, with its
/// depth) and the whole frame as shown (the scene scaled up, the letterbox and the UI at the
/// window's resolution). With them a frame in which little changed draws only the regions that
/// did, and a frame in which nothing did is not drawn at all. Made on first need, again when the
/// window's size or the render scale changes.
/// </summary>
internal sealed class FrameTargets : IDisposable
{
    private const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlFramebuffer = 0x8D40, GlColorBufferBit = 0x4000;

    private RenderTexture2D scene, frame;

    public int SceneWidth => scene.Texture.Width;

    public int SceneHeight => scene.Texture.Height;

    public uint SceneId => scene.Id;

    public uint FrameId => frame.Id;

    public bool HasFrame => frame.Id != 0;

    /// <summary>The scene's picture at this size (made again when it differs).</summary>
    public void EnsureScene(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (scene.Id != 0 && scene.Texture.Width == width && scene.Texture.Height == height) return;
        if (scene.Id != 0) Raylib.UnloadRenderTexture(scene);
        scene = Raylib.LoadRenderTexture(width, height);
    }

    /// <summary>The whole frame's picture at the window's size (made again when it differs).</summary>
    public void EnsureFrame(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (frame.Id != 0 && frame.Texture.Width == width && frame.Texture.Height == height) return;
        if (frame.Id != 0) Raylib.UnloadRenderTexture(frame);
        frame = Raylib.LoadRenderTexture(width, height);
    }

    /// <summary>Drawing goes into one of the pictures (0: the window's own back buffer).</summary>
    public static void Bind(uint framebuffer)
    {
        Rlgl.DrawRenderBatchActive();
        if (framebuffer == 0) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer(framebuffer);
    }

    /// <summary>
    /// Copies a rectangle of one framebuffer into another (GL pixels), scaled to fit, each pixel
    /// taken from the nearest one: cheaper than a drawn quad, and at the whole-number ratios the
    /// render scale uses, exact. The scissor is off for it (the copy would be cut by it), and
    /// <paramref name="bindAfter"/> is bound for drawing afterwards.
    /// </summary>
    public static void Copy(uint from, PixelRect source, uint to, PixelRect target, uint bindAfter)
    {
        if (source.IsEmpty || target.IsEmpty) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.BindFramebuffer(GlReadFramebuffer, from);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, to);
        // Despite its parameters' names it passes corners on, as glBlitFramebuffer takes them.
        BlitFramebuffer(source.X, source.Y, source.X + source.Width, source.Y + source.Height,
            target.X, target.Y, target.X + target.Width, target.Y + target.Height, (int)GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, bindAfter);
    }

    // The window library's own wrapper of glBlitFramebuffer (exported, but not bound by Raylib-cs):
    // a raw native call of the drawing code, kept beside the others it makes (GlDepth, StagedTextureUpload).
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    public void Dispose()
    {
        if (scene.Id != 0) Raylib.UnloadRenderTexture(scene);
        if (frame.Id != 0) Raylib.UnloadRenderTexture(frame);
        scene = default;
        frame = default;
    }
}
