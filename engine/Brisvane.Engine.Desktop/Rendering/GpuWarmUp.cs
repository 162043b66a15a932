using Raylib_cs;

namespace Brisvane.Engine.Desktop.Rendering;

/// <summary>
/// Draws one pixel, between frames, in a combination of texture and blend a later screen will
/// use, so a software GL builds that combination's code now instead of in the frame that first
/// shows it. The pixel goes to the back buffer, which the next frame clears.
/// </summary>
internal static class GpuWarmUp
{
    /// <summary>One pixel of <paramref name="texture"/> in <paramref name="blend"/>; with <paramref name="glyphs"/>, through <see cref="UI.GlyphShader"/> as glyphs are drawn.</summary>
    public static void Quad(uint texture, BlendMode blend, bool glyphs = false) => Quad(texture, blend, glyphs ? UI.GlyphShader.Get() : null);

    /// <summary>One pixel of <paramref name="texture"/> in <paramref name="blend"/>, through <paramref name="shader"/> when one is given.</summary>
    public static void Quad(uint texture, BlendMode blend, Shader? shader)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, 0, 1, 1);
        Raylib.BeginBlendMode(blend);
        if (shader is { } s) Raylib.BeginShaderMode(s);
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
        if (shader is not null) Raylib.EndShaderMode();
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.DisableScissorTest();
        Batch.ResetCount();
    }
}
