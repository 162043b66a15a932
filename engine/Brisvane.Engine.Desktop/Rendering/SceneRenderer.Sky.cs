using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Brisvane.Engine.Desktop.Rendering;

/// <summary>The scene renderer's sky: the gradient behind everything.</summary>
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// The sky gradient over the shown screen. With a camera it is drawn by <see cref="Draw(World, PixelRect, PixelRect?, uint)"/>
    /// after the opaque meshes, behind them at the far plane, so the depth test keeps it to the
    /// pixels they leave (software GL pays for every pixel drawn, even one drawn over later).
    /// </summary>
    public void DrawBackground(RenderScene scene, Letterbox box)
    {
        skyTop = ToRl(scene.SkyTopColor.WithAlpha(1f));
        skyBottom = ToRl(scene.SkyBottomColor.WithAlpha(1f));
        skyPending = true;
        if (scene.MainCamera is null) DrawSkyFlat(box);
    }

    private RlColor skyTop, skyBottom;
    private bool skyPending;

    private void DrawSkyFlat(Letterbox box)
    {
        skyPending = false;
        Raylib.DrawRectangleGradientV((int)MathF.Floor(box.X), (int)MathF.Floor(box.Y),
            (int)MathF.Ceiling(box.Width) + 1, (int)MathF.Ceiling(box.Height) + 1, skyTop, skyBottom);
    }

    /// <summary>The sky over the viewport at the far plane, where nothing opaque is nearer.</summary>
    private void DrawSkyBehind(Matrix4x4 projection, Matrix4x4 view)
    {
        skyPending = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // Opaque, and nothing to sample: no blending, the plain shader.
        var plain = PlainShader.Get();
        if (plain is { } ps)
        {
            Rlgl.DisableColorBlend();
            Raylib.BeginShaderMode(ps);
        }
        Batch.BeginQuads(cache.White.Id, 4);
        Rlgl.Color4ub(skyTop.R, skyTop.G, skyTop.B, 255);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 1f);
        Rlgl.Color4ub(skyBottom.R, skyBottom.G, skyBottom.B, 255);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex3f(-1f, -1f, 1f);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex3f(1f, -1f, 1f);
        Rlgl.Color4ub(skyTop.R, skyTop.G, skyTop.B, 255);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 1f);
        Batch.End();
        Rlgl.DrawRenderBatchActive();
        if (plain is not null)
        {
            Raylib.EndShaderMode();
            Rlgl.EnableColorBlend();
        }
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
    }
}
