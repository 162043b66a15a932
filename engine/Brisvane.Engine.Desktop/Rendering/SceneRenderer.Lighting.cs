/*
 * Gathers the frame's active lights once, then hands them to each shader build when a draw first
 * needs it. The scene overload of SetFrameUniforms must run before Use, which picks a build by the
 * point light count and uploads the stored values. SetDrawUniforms follows Use and adds what
 * differs between draws.
 */
using System.Numerics;

namespace Brisvane.Engine.Desktop.Rendering;

/// <summary>The scene renderer's lighting: the frame's lights into the lit shader's builds, and each draw's material.</summary>
internal sealed unsafe partial class SceneRenderer
{
    private void SetFrameUniforms(RenderScene scene)
    {
        Light? key = null;
        pointCount = 0;
        var lights = scene.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsActiveAndEnabled) continue;
            if (l.Type == LightType.Directional)
            {
                // The first active directional light in the list wins and later ones are ignored.
                key ??= l;
            }
            else if (pointCount < LitShader.MaxPointLights)
            {
                Vector3 p = l.Transform.Position;
                // Two vectors a light: position and range, then colour and intensity, so the third
                // light fills slots 4 and 5. Lights past the limit are dropped in list order, not
                // by distance.
                pointLights[pointCount * 2] = new Vector4(p, MathF.Max(l.Range, 0.01f));
                pointLights[pointCount * 2 + 1] = new Vector4(Rgb(l.Color), l.Intensity);
                pointCount++;
            }
        }
        // With no directional light the colour is black, but the direction stays a unit vector,
        // the same fallback SceneDescription.Describe uses for shadow reach.
        keyDir = key is not null ? Vector3.Normalize(key.Transform.Forward) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        keyColor = key is not null ? Rgb(key.Color) * key.Intensity : Vector3.Zero;
        frameScene = scene;
        if (pointCount > 0) shaders.WantPoints = true;
    }

    /// <summary>
    /// The build of the lit shader for a draw, made the material's shader and given the frame's
    /// uniforms on its first use this frame; null (the default shader) when it did not compile.
    /// </summary>
    private LitShader? Use(LitShader.Build build, bool cutout)
    {
        var s = shaders.Get(build, cutout, pointCount > 0, out bool fresh);
        if (s is null)
        {
            // The material is shared between draws, so the shader is replaced here too; otherwise
            // the previous draw's would remain.
            material.Shader = defaultShader;
            return null;
        }
        material.Shader = s.Shader;
        if (fresh) SetFrameUniforms(s, frameScene!, keyColor);
        return s;
    }

    private void SetFrameUniforms(LitShader shader, RenderScene scene, Vector3 keyColor)
    {
        shader.Set(shader.ViewPos, camPos);
        shader.Set(shader.LightDir, keyDir);
        shader.Set(shader.LightColor, keyColor);
        Vector3 amb = Rgb(scene.AmbientColor);
        shader.Set(shader.AmbientSky, amb);
        shader.Set(shader.AmbientGround, amb * 0.55f + Rgb(scene.SkyBottomColor) * 0.05f);
        shader.Set(shader.RimColor, Vector3.Lerp(Rgb(scene.SkyTopColor), Vector3.One, 0.4f) * 0.18f);
        shader.Set(shader.FogColor, new Vector4(Rgb(scene.FogColor), scene.FogEnabled ? 1f : 0f));
        // The floor keeps the division finite when start and end meet or are swapped. Fog from 10
        // to 30 sends 10 and 0.05.
        float span = MathF.Max(scene.FogEnd - scene.FogStart, 0.01f);
        shader.Set(shader.FogRange, new Vector2(scene.FogStart, 1f / span));
        if (pointCount > 0) shader.SetVec4Array(shader.PointLights, pointLights.AsSpan(0, pointCount * 2));
    }

    private void SetDrawUniforms(LitShader s, Engine.Material mat, int occluders)
    {
        Vector2 tiling = mat.TextureScale;
        s.Set(s.UvTransform, new Vector4(tiling.X, tiling.Y, 0f, 0f));
        s.Set(s.Surface, new Vector4(Rgb(mat.Emission), Math.Clamp(mat.Smoothness, 0f, 1f)));
        // Occluder count in Y, point light count in Z. BakePiece sets Flags again after this call
        // to put its colour scale in W, so that order matters.
        s.Set(s.Flags, new Vector4(0f, occluders, pointCount, 0f));
    }
}
