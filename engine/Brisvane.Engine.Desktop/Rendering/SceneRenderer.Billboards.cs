/*
 * Draws sprites as textured quads through the unlit build of the lit shader, and particles as
 * quads written straight into the batch. Sprites share one material, so texture, colour and shader
 * are set again before each mesh draw. Particles change the depth mask, culling and blending
 * instead, and put them back at the end. Both need the camera's position and axes set for the
 * frame beforehand.
 */
using System.Numerics;
using Raylib_cs;
using EngineColor = Brisvane.Engine.Color;

namespace Brisvane.Engine.Desktop.Rendering;

/// <summary>The scene renderer's camera-facing things: sprites and particles.</summary>
internal sealed unsafe partial class SceneRenderer
{
    private void DrawSprite(SpriteRenderer sr, Camera cam)
    {
        var sprite = sr.Sprite;
        if (sprite is null || sr.Color.A <= 0f) return;
        var t = sr.Transform;
        Quaternion rot = sr.Billboard ? cam.Transform.Rotation : t.Rotation;
        Vector3 scale = t.LossyScale * new Vector3(sr.Size.X, sr.Size.Y, 1f);
        // The radius is the whole diagonal, not half of it: with the pivot at a corner, the
        // opposite corner lies that far from the object. A 3 by 4 sprite is tested with radius 5.
        if (!InView(t.Position, new Vector2(scale.X, scale.Y).Length()) || !InClip(t.Position, new Vector2(scale.X, scale.Y).Length())) return;
        // The quad is centred; move it so the sprite's pivot sits on the object.
        var offset = new Vector3(0.5f - sprite.Pivot.X, 0.5f - sprite.Pivot.Y, 0f);
        // Applied left to right. The pivot offset comes before the scale, so it counts in
        // fractions of the sprite: pivot (0.5, 0) on a sprite 4 high lifts the quad by 2.
        Matrix4x4 world = Matrix4x4.CreateTranslation(offset) * Matrix4x4.CreateScale(scale) *
                          Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(t.Position);

        var tex = sprite.Texture;
        float tw = tex.Width, th = tex.Height;
        var rect = sprite.Rect;
        material.Maps[0].Texture = cache.Get(tex);
        material.Maps[0].Color = ToRl(sr.Color);
        if (Use(LitShader.Build.Unlit, true) is { } s)
        {
            // Scale then offset, as fractions of the texture: a 32 pixel wide rect at x 64 of a
            // 128 pixel texture gives 0.25 and 0.5.
            s.Set(s.UvTransform, new Vector4(rect.Width / tw, rect.Height / th, rect.X / tw, rect.Y / th));
            s.Set(s.Surface, Vector4.Zero);
            s.Set(s.Flags, Vector4.Zero);
        }
        DrawMesh(cache.Primitive(PrimitiveType.Quad).Mesh, Matrix4x4.Transpose(world), doubleSided: true);
        DrawnObjects++;
    }

    private void DrawParticles(RenderScene scene)
    {
        var effects = scene.ParticleEffects;
        bool any = false;
        for (int e = 0; e < effects.Count; e++)
        {
            var fx = effects[e];
            if (!fx.IsActiveAndEnabled || fx.ParticleCount == 0) continue;
            if (!any)
            {
                // Flushed first, so quads already queued are drawn with the state they were queued
                // under. Waiting for the first live effect spares other frames the flush.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthMask();
                any = true;
            }
            Raylib.BeginBlendMode(fx.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Batch.BlendChanged();
            var ps = fx.Particles;
            Batch.BeginQuads(cache.Soft.Id, ps.Length * 4);
            for (int i = 0; i < ps.Length; i++)
            {
                ref readonly var p = ref ps[i];
                EngineColor c = fx.ColorAt(p);
                // The same cut-off as in SceneDescription.Describe, whose hash leaves these
                // particles out; change both together.
                if (c.A <= 0.003f) continue;
                float half = fx.SizeAt(p) * 0.5f;
                float ang = p.Rotation * MathUtil.Deg2Rad;
                float cs = MathF.Cos(ang) * half, sn = MathF.Sin(ang) * half;
                // The camera's axes turned by the particle's angle and scaled to half its size; at
                // 90 degrees r points along camUp and u against camRight.
                Vector3 r = camRight * cs + camUp * sn;
                Vector3 u = camUp * cs - camRight * sn;
                Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
                Vertex(p.Position - r + u, 0f, 0f);
                Vertex(p.Position - r - u, 0f, 1f);
                Vertex(p.Position + r - u, 1f, 1f);
                Vertex(p.Position + r + u, 1f, 0f);
            }
            Batch.End();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
            DrawnObjects++;
        }
        if (any)
        {
            // The queued particles must go out before depth writes and culling return.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
