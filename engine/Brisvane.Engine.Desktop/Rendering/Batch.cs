using Raylib_cs;

namespace Brisvane.Engine.Desktop.Rendering;

/// <summary>
/// Starts textured quads in raylib's batch. The batch opens a new draw with its default texture
/// whenever the primitive mode changes, so the mode is settled first and the texture set after.
/// Everything here is drawn as quads (a triangle is a quad with its last corner repeated).
/// </summary>
internal static class Batch
{
    private static uint lastTexture = uint.MaxValue;

    /// <summary>Runs of quads that share a texture and a blend mode since <see cref="ResetCount"/>: the draws the batch makes of them.</summary>
    public static int Draws { get; private set; }

    public static void ResetCount()
    {
        Draws = 0;
        lastTexture = uint.MaxValue;
    }

    /// <summary>A blend mode change: the batch draws what it holds and starts a new run.</summary>
    public static void BlendChanged() => lastTexture = uint.MaxValue;

    public static void BeginQuads(uint texture, int vertices)
    {
        if (texture != lastTexture)
        {
            Draws++;
            lastTexture = texture;
        }
        Rlgl.CheckRenderBatchLimit(vertices);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.End();
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
    }

    public static void End() => Rlgl.End();
}
