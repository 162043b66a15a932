using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Brisvane.Engine.Desktop.Rendering;

/// <summary>The scene renderer's work between frames: what later frames will draw with, built before they come.</summary>
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>Between frames: makes what a later frame may need, one thing a call.</summary>
    public void WarmUp()
    {
        if (shaders.WarmNext()) return;
        if (!particlesWarmed)
        {
            // Sparks and glows blend additively; nothing on the boot screen does.
            GpuWarmUp.Quad(cache.Soft.Id, BlendMode.Additive);
            particlesWarmed = true;
        }
        else if (!surfacesWarmed)
        {
            // The sky's and the surface cache's shaders, so the title's first frame builds neither.
            GpuWarmUp.Quad(cache.White.Id, BlendMode.Alpha, PlainShader.Get());
            if (settings.SurfaceCache && CachedShader is { } cs) GpuWarmUp.Quad(cache.White.Id, BlendMode.Alpha, cs.Shader);
            surfacesWarmed = true;
        }
        else
        {
            cache.UploadPainted();
            WarmDraws();
        }
    }

    private int warmDraw;

    /// <summary>
    /// Between frames: draws one pixel with each shader build, untextured and textured, opaque and
    /// blended, so a software GL builds the code for those states now rather than in the first
    /// frame of the next scene (the game scene's first frame took 14 ms in its 3D pass, 2-3 ms after).
    /// A few a call, within a budget.
    /// </summary>
    private void WarmDraws()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        long budget = System.Diagnostics.Stopwatch.Frequency * 3 / 1000;
        int total = shaders.Slots * 4;
        bool open = false;
        Matrix4x4 projection = default, modelview = default;
        while (warmDraw < total && System.Diagnostics.Stopwatch.GetTimestamp() - start < budget)
        {
            int slot = warmDraw / 4, kind = warmDraw % 4;
            var s = shaders.Made(slot);
            if (s is null)
            {
                // Not made (point lights only once a scene has them): skipped.
                warmDraw = (slot + 1) * 4;
                continue;
            }
            if (!open)
            {
                Rlgl.DrawRenderBatchActive();
                projection = Rlgl.GetMatrixProjection();
                modelview = Rlgl.GetMatrixModelview();
                Rlgl.SetMatrixProjection(Matrix4x4.Identity);
                Rlgl.SetMatrixModelView(Matrix4x4.Identity);
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(0, 0, 1, 1);
                Rlgl.EnableDepthTest();
                open = true;
            }
            bool blended = (kind & 1) != 0;
            if (blended)
            {
                Rlgl.DisableDepthMask();
                Raylib.BeginBlendMode(BlendMode.Alpha);
            }
            else Rlgl.EnableDepthMask();
            var saved = material.Shader;
            material.Shader = s.Shader;
            material.Maps[0].Texture = (kind & 2) != 0 ? cache.Soft : cache.White;
            material.Maps[0].Color = RlColor.White;
            // A box over the whole view, cut to one pixel by the scissor; the next frame clears it.
            Raylib.DrawMesh(cache.Primitive(PrimitiveType.Cube).Mesh, material, Matrix4x4.CreateScale(4f, 4f, 1f));
            Rlgl.DrawRenderBatchActive();
            material.Shader = saved;
            warmDraw++;
        }
        if (!open) return;
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.DisableScissorTest();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelview);
        Batch.ResetCount();
    }

    private bool particlesWarmed, surfacesWarmed;
}
