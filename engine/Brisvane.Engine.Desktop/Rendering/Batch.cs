using Raylib_cs;

namespace Brisvane.Engine.Desktop.Rendering;

/// <summary>
/// Starts textured quads in raylib's batch. The batch opens a new draw with its default texture
/// whenever the primitive mode changes, so the mode is settled first and the texture set after.
/// Everything here is drawn as quads (a triangle is a quad with its last corner repeated).
/// </summary>
internal static class Batch
{
    public static void BeginQuads(uint texture, int vertices)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.End();
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
    }

    public static void End() => Rlgl.End();
}
