using System.Numerics;
using Raylib_cs;
using EngineColor = Brisvane.Engine.Color;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Brisvane.Engine.Desktop.Rendering;

/// <summary>
/// Draws the world's render scene through its main camera into the letterboxed part of the
/// window: the sky, opaque meshes, then transparent meshes and sprites far to near, then
/// particles. Nothing is allocated per frame once the buffers have grown.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int MaxFrameOccluders = 32;
    private const float ShadowReach = 14f; // matches the fade in the shader

    private struct Occluder
    {
        public Renderer Owner;
        public Vector3 A, B, Mid;
        public float Radius, HalfLength, Score;
    }

    private readonly GpuCache cache;
    private readonly LitShader shader;
    private readonly RenderSettings settings;
    private RlMaterial material;

    private readonly Occluder[] occluders = new Occluder[MaxFrameOccluders];
    private int occluderCount;
    private readonly Vector4[] drawOccluders = new Vector4[LitShader.MaxOccluders * 2];
    private readonly Vector4[] pointLights = new Vector4[LitShader.MaxPointLights * 2];
    private Renderer[] transparent = new Renderer[64];
    private float[] transparentDepth = new float[64];
    private int transparentCount;

    private Vector3 camPos, camForward, camRight, camUp, keyDir;
    private int pointCount;
    private readonly HashSet<object> reported = new();

    public SceneRenderer(GpuCache cache, RenderSettings settings)
    {
        this.cache = cache;
        this.settings = settings;
        shader = new LitShader();
        if (!shader.Valid) Log.Error("The lit shader did not compile; 3D objects are drawn with the default shader.");
        material = Raylib.LoadMaterialDefault();
        if (shader.Valid) material.Shader = shader.Shader;
    }

    /// <summary>Draws objects this frame (for measurements).</summary>
    public int DrawnObjects { get; private set; }

    public static RlColor ToRl(EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    /// <summary>The sky gradient over the shown screen (2D, before the 3D pass).</summary>
    public void DrawBackground(RenderScene scene, Letterbox box)
    {
        Raylib.DrawRectangleGradientV((int)MathF.Floor(box.X), (int)MathF.Floor(box.Y),
            (int)MathF.Ceiling(box.Width) + 1, (int)MathF.Ceiling(box.Height) + 1,
            ToRl(scene.SkyTopColor.WithAlpha(1f)), ToRl(scene.SkyBottomColor.WithAlpha(1f)));
    }

    public void Draw(World world, Letterbox box)
    {
        DrawnObjects = 0;
        var scene = world.Rendering;
        var cam = scene.MainCamera;
        if (cam is null) return;

        Rlgl.DrawRenderBatchActive();
        Matrix4x4 savedProjection = Rlgl.GetMatrixProjection();
        Matrix4x4 savedModelview = Rlgl.GetMatrixModelview();
        int renderH = Raylib.GetRenderHeight();
        int vx = (int)MathF.Round(box.X), vw = (int)MathF.Round(box.Width), vh = (int)MathF.Round(box.Height);
        int vy = renderH - (int)MathF.Round(box.Y) - vh;
        Rlgl.Viewport(vx, vy, vw, vh);

        var ct = cam.Transform;
        camPos = ct.Position;
        Quaternion camRot = ct.Rotation;
        camForward = Vector3.Transform(Vector3.UnitZ, camRot);
        camRight = Vector3.Transform(Vector3.UnitX, camRot);
        camUp = Vector3.Transform(Vector3.UnitY, camRot);
        Rlgl.SetMatrixModelView(ViewMatrix(camPos, camRot));
        Rlgl.SetMatrixProjection(Projection(cam.FieldOfView, world.Screen.Aspect, cam.NearClip, cam.FarClip));

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);

        SetFrameUniforms(scene);
        CollectOccluders(scene);

        transparentCount = 0;
        var renderers = scene.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled) continue;
            try
            {
                if (r is MeshRenderer mr)
                {
                    var mats = mr.DrawMaterials;
                    var mat = mats.Length > 0 && mats[0] is not null ? mats[0] : Engine.Material.Default;
                    if (mat.Color.A < 0.995f) QueueTransparent(r);
                    else DrawMeshRenderer(mr, mat);
                }
                else if (r is SpriteRenderer sr && sr.Sprite is not null)
                {
                    QueueTransparent(r);
                }
            }
            catch (Exception ex)
            {
                if (reported.Add(r)) Log.Exception(ex, r);
            }
        }

        if (transparentCount > 0)
        {
            // Far to near, so blending covers what is behind.
            Array.Sort(transparentDepth, transparent, 0, transparentCount);
            Rlgl.DisableDepthMask();
            for (int i = transparentCount - 1; i >= 0; i--)
            {
                var r = transparent[i];
                try
                {
                    if (r is SpriteRenderer sr) DrawSprite(sr, cam);
                    else if (r is MeshRenderer mr)
                    {
                        var mats = mr.DrawMaterials;
                        DrawMeshRenderer(mr, mats.Length > 0 && mats[0] is not null ? mats[0] : Engine.Material.Default);
                    }
                }
                catch (Exception ex)
                {
                    if (reported.Add(r)) Log.Exception(ex, r);
                }
                transparent[i] = null!;
            }
            Rlgl.EnableDepthMask();
        }

        if (settings.Particles) DrawParticles(scene);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), renderH);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
    }

    /// <summary>
    /// World to GL eye space. The world is left-handed (z into the screen); GL looks down -z, so
    /// the camera-space z is flipped here. This is the one place where handedness changes.
    /// </summary>
    public static Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation)
    {
        Matrix4x4 toCamera = Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation));
        Matrix4x4 view = toCamera * Matrix4x4.CreateScale(1f, 1f, -1f);
        return Matrix4x4.Transpose(view); // raylib keeps the translation in the last column
    }

    /// <summary>A GL perspective projection in raylib's layout.</summary>
    public static Matrix4x4 Projection(float fovYDegrees, float aspect, float near, float far)
    {
        near = MathF.Max(near, 1e-3f);
        far = MathF.Max(far, near + 1e-2f);
        float f = 1f / MathF.Tan(fovYDegrees * MathUtil.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), 2f * far * near / (near - far),
            0f, 0f, -1f, 0f);
    }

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
                key ??= l;
            }
            else if (pointCount < LitShader.MaxPointLights)
            {
                Vector3 p = l.Transform.Position;
                pointLights[pointCount * 2] = new Vector4(p, MathF.Max(l.Range, 0.01f));
                pointLights[pointCount * 2 + 1] = new Vector4(Rgb(l.Color), l.Intensity);
                pointCount++;
            }
        }
        keyDir = key is not null ? Vector3.Normalize(key.Transform.Forward) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        Vector3 keyColor = key is not null ? Rgb(key.Color) * key.Intensity : Vector3.Zero;

        shader.Set(shader.ViewPos, camPos);
        shader.Set(shader.LightDir, keyDir);
        shader.Set(shader.LightColor, keyColor);
        Vector3 amb = Rgb(scene.AmbientColor);
        shader.Set(shader.AmbientSky, amb);
        shader.Set(shader.AmbientGround, amb * 0.55f + Rgb(scene.SkyBottomColor) * 0.05f);
        shader.Set(shader.RimColor, Vector3.Lerp(Rgb(scene.SkyTopColor), Vector3.One, 0.4f) * 0.18f);
        shader.Set(shader.FogColor, new Vector4(Rgb(scene.FogColor), scene.FogEnabled ? 1f : 0f));
        float span = MathF.Max(scene.FogEnd - scene.FogStart, 0.01f);
        shader.Set(shader.FogRange, new Vector2(scene.FogStart, 1f / span));
        if (pointCount > 0) shader.SetVec4Array(shader.PointLights, pointLights.AsSpan(0, pointCount * 2));
    }

    private void CollectOccluders(RenderScene scene)
    {
        occluderCount = 0;
        if (!settings.Shadows) return;
        var renderers = scene.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer mr || !mr.CastShadows || !mr.IsActiveAndEnabled) continue;
            if (mr.Mesh?.Primitive is not { } prim || prim is PrimitiveType.Plane or PrimitiveType.Quad) continue;
            var t = mr.Transform;
            Vector3 pos = t.Position, s = Vector3.Abs(t.LossyScale);
            Quaternion rot = t.Rotation;
            float radius, half;
            Vector3 axis;
            switch (prim)
            {
                case PrimitiveType.Sphere:
                    radius = 0.5f * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
                    half = 0f;
                    axis = Vector3.UnitY;
                    break;
                case PrimitiveType.Capsule:
                case PrimitiveType.Cylinder:
                    radius = 0.5f * MathF.Max(s.X, s.Z);
                    half = MathF.Max(s.Y - radius * (prim == PrimitiveType.Capsule ? 1f : 0.4f), 0f);
                    axis = Vector3.Transform(Vector3.UnitY, rot);
                    break;
                default:
                {
                    // A box as a capsule along its longest side.
                    Vector3 h = s * 0.5f;
                    Vector3 along = Vector3.UnitX;
                    float longest = h.X, a = h.Y, b = h.Z;
                    if (h.Y > longest) { along = Vector3.UnitY; longest = h.Y; a = h.X; b = h.Z; }
                    if (h.Z > longest) { along = Vector3.UnitZ; longest = h.Z; a = h.X; b = h.Y; }
                    radius = (a + b) * 0.5f;
                    half = MathF.Max(longest - radius, 0f);
                    axis = Vector3.Transform(along, rot);
                    break;
                }
            }
            if (radius > settings.MaxShadowCasterRadius || half > settings.MaxShadowCasterRadius * 2f || radius <= 1e-4f) continue;
            Vector3 toObj = pos - camPos;
            if (Vector3.Dot(toObj, camForward) < -(radius + half)) continue;
            float score = toObj.LengthSquared();

            // Keep the nearest ones, sorted by distance.
            int slot = occluderCount;
            if (slot == MaxFrameOccluders)
            {
                if (score >= occluders[slot - 1].Score) continue;
                slot--;
            }
            else occluderCount++;
            while (slot > 0 && occluders[slot - 1].Score > score)
            {
                occluders[slot] = occluders[slot - 1];
                slot--;
            }
            occluders[slot] = new Occluder
            {
                Owner = mr,
                A = pos + axis * half,
                B = pos - axis * half,
                Mid = pos,
                Radius = radius,
                HalfLength = half,
                Score = score,
            };
        }
    }

    /// <summary>The occluders whose shadow can reach a receiver, packed for the shader; returns how many.</summary>
    private int GatherOccluders(Renderer receiver, Vector3 centre, float radius)
    {
        int n = 0;
        Vector3 toward = -keyDir; // towards the light
        for (int i = 0; i < occluderCount && n < LitShader.MaxOccluders; i++)
        {
            ref var o = ref occluders[i];
            if (ReferenceEquals(o.Owner, receiver)) continue;
            // The shadow volume: the occluder swept away from the light.
            Vector3 end = o.Mid - toward * ShadowReach;
            float d = DistanceToSegment(centre, o.Mid, end);
            if (d > radius + o.Radius + o.HalfLength + ShadowReach * 0.22f) continue;
            drawOccluders[n * 2] = new Vector4(o.A, o.Radius);
            drawOccluders[n * 2 + 1] = new Vector4(o.B, 0f);
            n++;
        }
        return n;
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-8f), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }

    private void QueueTransparent(Renderer r)
    {
        if (transparentCount == transparent.Length)
        {
            Array.Resize(ref transparent, transparent.Length * 2);
            Array.Resize(ref transparentDepth, transparentDepth.Length * 2);
        }
        transparent[transparentCount] = r;
        transparentDepth[transparentCount] = Vector3.Dot(r.Transform.Position - camPos, camForward);
        transparentCount++;
    }

    private void DrawMeshRenderer(MeshRenderer mr, Engine.Material mat)
    {
        var mesh = mr.Mesh;
        if (mesh is null) return;
        var gpu = cache.Get(mesh);
        if (gpu is null) return;

        var t = mr.Transform;
        Matrix4x4 world = t.LocalToWorldMatrix;
        bool unlit = ReferenceEquals(mat.Shader, ShaderInfo.Unlit) || mat.Shader.Name == ShaderInfo.Unlit.Name;

        int occ = 0;
        if (!unlit && occluderCount > 0)
        {
            Vector3 s = Vector3.Abs(t.LossyScale);
            float radius = gpu.BoundingRadius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
            occ = GatherOccluders(mr, t.Position, radius);
            if (occ > 0) shader.SetVec4Array(shader.Occluders, drawOccluders.AsSpan(0, occ * 2));
        }

        var tex = mat.MainTexture;
        Vector2 tiling = mat.TextureScale;
        material.Maps[0].Texture = tex is null ? cache.White : cache.Get(tex);
        material.Maps[0].Color = ToRl(mat.Color);
        shader.Set(shader.UvTransform, new Vector4(tiling.X, tiling.Y, 0f, 0f));
        shader.Set(shader.Surface, new Vector4(Rgb(mat.Emission), Math.Clamp(mat.Smoothness, 0f, 1f)));
        shader.Set(shader.Flags, new Vector4(unlit ? 1f : 0f, occ, pointCount, 0f));

        if (gpu.DoubleSided) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(gpu.Mesh, material, Matrix4x4.Transpose(world));
        if (gpu.DoubleSided) Rlgl.EnableBackfaceCulling();
        DrawnObjects++;
    }

    private void DrawSprite(SpriteRenderer sr, Camera cam)
    {
        var sprite = sr.Sprite;
        if (sprite is null || sr.Color.A <= 0f) return;
        var t = sr.Transform;
        Quaternion rot = sr.Billboard ? cam.Transform.Rotation : t.Rotation;
        Vector3 scale = t.LossyScale * new Vector3(sr.Size.X, sr.Size.Y, 1f);
        // The quad is centred; move it so the sprite's pivot sits on the object.
        var offset = new Vector3(0.5f - sprite.Pivot.X, 0.5f - sprite.Pivot.Y, 0f);
        Matrix4x4 world = Matrix4x4.CreateTranslation(offset) * Matrix4x4.CreateScale(scale) *
                          Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(t.Position);

        var tex = sprite.Texture;
        float tw = tex.Width, th = tex.Height;
        var rect = sprite.Rect;
        material.Maps[0].Texture = cache.Get(tex);
        material.Maps[0].Color = ToRl(sr.Color);
        shader.Set(shader.UvTransform, new Vector4(rect.Width / tw, rect.Height / th, rect.X / tw, rect.Y / th));
        shader.Set(shader.Surface, Vector4.Zero);
        shader.Set(shader.Flags, new Vector4(1f, 0f, 0f, 0f));
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(cache.Primitive(PrimitiveType.Quad).Mesh, material, Matrix4x4.Transpose(world));
        Rlgl.EnableBackfaceCulling();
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
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthMask();
                any = true;
            }
            Raylib.BeginBlendMode(fx.additive ? BlendMode.Additive : BlendMode.Alpha);
            var ps = fx.Particles;
            Rlgl.CheckRenderBatchLimit(ps.Length * 4);
            Rlgl.SetTexture(cache.Soft.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < ps.Length; i++)
            {
                ref readonly var p = ref ps[i];
                EngineColor c = fx.ColorAt(p);
                if (c.A <= 0.003f) continue;
                float half = fx.SizeAt(p) * 0.5f;
                float ang = p.Rotation * MathUtil.Deg2Rad;
                float cs = MathF.Cos(ang) * half, sn = MathF.Sin(ang) * half;
                Vector3 r = camRight * cs + camUp * sn;
                Vector3 u = camUp * cs - camRight * sn;
                Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
                Vertex(p.Position - r + u, 0f, 0f);
                Vertex(p.Position - r - u, 0f, 1f);
                Vertex(p.Position + r - u, 1f, 1f);
                Vertex(p.Position + r + u, 1f, 0f);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
            DrawnObjects++;
        }
        if (any)
        {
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

    public void Dispose()
    {
        shader.Dispose();
        // The shader and the textures in the material's maps belong to others; only the map array is its own.
        Raylib.MemFree(material.Maps);
    }
}
