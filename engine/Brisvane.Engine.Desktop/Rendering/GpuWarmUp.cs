using Raylib_cs;

namespace Brisvane.Engine.Desktop.Rendering;

/// <summary>
/// Draws one pixel, between frames, in a combination of texture and blend a later screen will
/// use, so a software GL builds that combination's code now instead of in the frame that first
/// shows it. The pixel goes to the back buffer, which the next frame clears.
/// </summary>
internal static class GpuWarmUp
{
    public static void Quad(uint texture, BlendMode blend)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, 0, 1, 1);
        Raylib.BeginBlendMode(blend);
        Batch.BeginQuads(texture, 4);
        Rlgl.Color4ub(255, 255, 255, 1);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(0f, 0f);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex2f(0f, 1f);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex2f(1f, 1f);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex2f(1f, 0f);
        Batch.End();
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.DisableScissorTest();
        Batch.ResetCount();
    }
}
