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
    private const int MaxFrameOccluders = 64;
    // Contact shadows reach this many occluder radii (at least MinShadowReach world units) away
    // from the light; the shader fades them out over the same distance.
    private const float ShadowReachPerRadius = 12f;
    private const float MinShadowReach = 1.5f;
    private const int SmallReceiverOccluders = 4;
    private const float LargeReceiverScreenShare = 0.25f; // of the view's height: drawn in shadow tiles
    private const int TileSize = 96; // pixels

    private struct Occluder
    {
        public Renderer Owner;
        public Vector3 A, B, Mid;
        public float Radius, HalfLength, Score, Reach;
        public float MinX, MinY, MaxX, MaxY; // where its shadow can fall, viewport pixels (y up)
    }

    private readonly GpuCache cache;
    private readonly LitShader shader;
    private readonly RenderSettings settings;
    private RlMaterial material;

    private readonly Occluder[] occluders = new Occluder[MaxFrameOccluders];
    private int occluderCount;
    private readonly Vector4[] drawOccluders = new Vector4[LitShader.MaxOccluders * 2];
    private readonly int[] pick = new int[MaxFrameOccluders];
    private readonly Occluder[] onReceiver = new Occluder[MaxFrameOccluders];
    private readonly float[] pickDistance = new float[MaxFrameOccluders];
    private int vx, vy, vw, vh;
    private float tanHalf, aspect, nearClip, farClip;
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
        vx = (int)MathF.Round(box.X);
        vw = (int)MathF.Round(box.Width);
        vh = (int)MathF.Round(box.Height);
        vy = renderH - (int)MathF.Round(box.Y) - vh;
        tanHalf = MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        aspect = world.Screen.Aspect;
        nearClip = cam.NearClip;
        farClip = cam.FarClip;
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
            if (radius <= 1e-4f) continue;
            Vector3 toObj = pos - camPos;
            float z = Vector3.Dot(toObj, camForward);
            if (z < -(radius + half)) continue;
            // Only things small on screen cast contact shadows (not walls, floors, platforms).
            if (radius + half > settings.MaxShadowCasterScreenShare * MathF.Max(z, nearClip) * tanHalf) continue;
            float shadowReach = ShadowReachOf(radius);
            if (z > 0.1f)
            {
                // Well outside the view: its shadow will not be seen.
                float reach = radius + half + shadowReach * 0.5f;
                if (MathF.Abs(Vector3.Dot(toObj, camRight)) - reach > z * tanHalf * aspect * 1.1f) continue;
                if (MathF.Abs(Vector3.Dot(toObj, camUp)) - reach > z * tanHalf * 1.1f) continue;
            }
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
            var o = new Occluder
            {
                Owner = mr,
                A = pos + axis * half,
                B = pos - axis * half,
                Mid = pos,
                Radius = radius,
                HalfLength = half,
                Score = score,
                Reach = shadowReach,
            };
            Footprint(ref o);
            occluders[slot] = o;
        }
    }

    /// <summary>The screen rectangle the occluder's shadow can reach: the capsule swept away from the light.</summary>
    private void Footprint(ref Occluder o)
    {
        o.MinX = o.MinY = float.MaxValue;
        o.MaxX = o.MaxY = float.MinValue;
        Vector3 away = keyDir * o.Reach;
        float margin = MathF.Max(o.Radius * 1.3f + o.Reach * 0.22f, o.Radius * 2.5f);
        if (!Extend(ref o, o.A, margin) | !Extend(ref o, o.B, margin) | !Extend(ref o, o.A + away, margin) | !Extend(ref o, o.B + away, margin))
        {
            // Part of it is behind the camera: it may reach anywhere.
            o.MinX = o.MinY = float.MinValue;
            o.MaxX = o.MaxY = float.MaxValue;
        }
    }

    private bool Extend(ref Occluder o, Vector3 p, float margin)
    {
        Vector3 d = p - camPos;
        float z = Vector3.Dot(d, camForward);
        if (z < 0.05f) return false;
        float sx = (Vector3.Dot(d, camRight) / (z * tanHalf * aspect) * 0.5f + 0.5f) * vw;
        float sy = (Vector3.Dot(d, camUp) / (z * tanHalf) * 0.5f + 0.5f) * vh;
        float m = margin / (z * tanHalf) * 0.5f * vh;
        o.MinX = MathF.Min(o.MinX, sx - m);
        o.MaxX = MathF.Max(o.MaxX, sx + m);
        o.MinY = MathF.Min(o.MinY, sy - m);
        o.MaxY = MathF.Max(o.MaxY, sy + m);
        return true;
    }

    /// <summary>
    /// The occluders whose shadow can reach a receiver, nearest first, at most <paramref name="max"/>,
    /// packed for the shader; with a tile, only those whose shadow falls in it. Returns how many.
    /// </summary>
    private int GatherOccluders(Renderer receiver, Vector3 centre, float radius, int max, float tx0 = float.MinValue, float ty0 = float.MinValue, float tx1 = float.MaxValue, float ty1 = float.MaxValue)
    {
        int n = 0;
        if (max <= 0) return 0;
        for (int i = 0; i < occluderCount; i++)
        {
            ref var o = ref occluders[i];
            if (ReferenceEquals(o.Owner, receiver)) continue;
            if (o.MaxX < tx0 || o.MinX > tx1 || o.MaxY < ty0 || o.MinY > ty1) continue;
            // The shadow volume: the occluder swept away from the light, widening with distance.
            float d = DistanceToSegment(centre, o.Mid, o.Mid + keyDir * o.Reach, out float along);
            if (d > radius + o.Radius * 1.3f + o.HalfLength + along * o.Reach * 0.22f) continue;
            // Keep the nearest ones (insertion into a short sorted list).
            int slot = n < max ? n++ : max;
            if (slot == max && d >= pickDistance[max - 1]) continue;
            if (slot == max) slot--;
            while (slot > 0 && pickDistance[slot - 1] > d)
            {
                pick[slot] = pick[slot - 1];
                pickDistance[slot] = pickDistance[slot - 1];
                slot--;
            }
            pick[slot] = i;
            pickDistance[slot] = d;
        }
        for (int k = 0; k < n; k++)
        {
            ref var o = ref occluders[pick[k]];
            drawOccluders[k * 2] = new Vector4(o.A, o.Radius);
            drawOccluders[k * 2 + 1] = PackSecond(o);
        }
        return n;
    }

    /// <summary>For each frame occluder, where its shadow lands on the lit faces of a box receiver (screen rectangle), or nowhere.</summary>
    private void FootprintsOnBox(Renderer receiver, Transform t)
    {
        Vector3 c = t.Position, h = Vector3.Abs(t.LossyScale) * 0.5f;
        Quaternion q = t.Rotation;
        for (int i = 0; i < occluderCount; i++)
        {
            ref var o = ref onReceiver[i];
            o = occluders[i];
            o.MinX = o.MinY = float.MaxValue;
            o.MaxX = o.MaxY = float.MinValue;
            if (ReferenceEquals(o.Owner, receiver)) continue;
            bool everywhere = false;
            for (int face = 0; face < 6 && !everywhere; face++)
            {
                int axis = face >> 1;
                float sign = (face & 1) == 0 ? 1f : -1f;
                Vector3 local = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
                Vector3 n = Vector3.Transform(local * sign, q);
                float facing = Vector3.Dot(n, keyDir);
                if (facing > -0.02f) continue; // the light does not reach this face
                float half = axis == 0 ? h.X : axis == 1 ? h.Y : h.Z;
                float d = Vector3.Dot(n, c) + half;
                float ta = (d - Vector3.Dot(n, o.A)) / facing, tb = (d - Vector3.Dot(n, o.B)) / facing;
                if (ta < -o.Radius && tb < -o.Radius) continue;                       // behind this face
                if (MathF.Min(ta, tb) > o.Reach + o.Radius) continue;                 // too far to darken it
                ta = Math.Clamp(ta, 0f, o.Reach);
                tb = Math.Clamp(tb, 0f, o.Reach);
                float margin = o.Radius * 1.3f + MathF.Max(ta, tb) * 0.22f;
                everywhere = !Extend(ref o, o.A + keyDir * ta, margin) | !Extend(ref o, o.B + keyDir * tb, margin);
                // The dark ring of ambient occlusion round the occluder itself.
                if (MathF.Min(MathF.Abs(ta), MathF.Abs(tb)) * -facing < o.Radius * 2.5f)
                    everywhere |= !Extend(ref o, o.A, o.Radius * 2.5f) | !Extend(ref o, o.B, o.Radius * 2.5f);
            }
            if (everywhere)
            {
                o.MinX = o.MinY = float.MinValue;
                o.MaxX = o.MaxY = float.MaxValue;
            }
        }
    }

    private int GatherIn(Occluder[] src, float x0, float y0, float x1, float y1)
    {
        int n = 0;
        for (int i = 0; i < occluderCount && n < LitShader.MaxOccluders; i++)
        {
            ref var o = ref src[i];
            if (o.MaxX < x0 || o.MinX > x1 || o.MaxY < y0 || o.MinY > y1) continue;
            drawOccluders[n * 2] = new Vector4(o.A, o.Radius);
            drawOccluders[n * 2 + 1] = PackSecond(o);
            n++;
        }
        return n;
    }

    /// <summary>How far a contact shadow reaches; the shader works it out the same way.</summary>
    private static float ShadowReachOf(float radius) => MathF.Max(radius * ShadowReachPerRadius, MinShadowReach);

    /// <summary>The occluder's axis and half length, as the shader reads them.</summary>
    private static Vector4 PackSecond(in Occluder o) => new(o.B - o.A, o.HalfLength);

    /// <summary>Distance from p to the segment ab, and where along it (0..1) the nearest point is.</summary>
    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b, out float t)
    {
        Vector3 ab = b - a;
        t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-8f), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }

    /// <summary>Whether a bounding sphere reaches into the camera's view (software GL pays for every vertex sent).</summary>
    private bool InView(Vector3 centre, float radius)
    {
        Vector3 d = centre - camPos;
        float z = Vector3.Dot(d, camForward);
        if (z < nearClip - radius || z > farClip + radius) return false;
        float tx = tanHalf * aspect;
        if (MathF.Abs(Vector3.Dot(d, camRight)) > z * tx + radius * MathF.Sqrt(1f + tx * tx)) return false;
        return MathF.Abs(Vector3.Dot(d, camUp)) <= z * tanHalf + radius * MathF.Sqrt(1f + tanHalf * tanHalf);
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
        Vector3 scale = Vector3.Abs(t.LossyScale);
        float radius = gpu.BoundingRadius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        if (!InView(t.Position, radius)) return;
        Matrix4x4 world = t.LocalToWorldMatrix;
        bool unlit = ReferenceEquals(mat.Shader, ShaderInfo.Unlit) || mat.Shader.Name == ShaderInfo.Unlit.Name;

        var tex = mat.MainTexture;
        Vector2 tiling = mat.TextureScale;
        material.Maps[0].Texture = tex is null ? cache.White : cache.Get(tex);
        material.Maps[0].Color = ToRl(mat.Color);
        shader.Set(shader.UvTransform, new Vector4(tiling.X, tiling.Y, 0f, 0f));
        shader.Set(shader.Surface, new Vector4(Rgb(mat.Emission), Math.Clamp(mat.Smoothness, 0f, 1f)));
        Matrix4x4 model = Matrix4x4.Transpose(world);

        if (gpu.DoubleSided) Rlgl.DisableBackfaceCulling();
        if (unlit || occluderCount == 0)
        {
            shader.Set(shader.Flags, new Vector4(unlit ? 1f : 0f, 0f, pointCount, 0f));
            Raylib.DrawMesh(gpu.Mesh, material, model);
        }
        else
        {
            float depth = MathF.Max(Vector3.Dot(t.Position - camPos, camForward), nearClip);
            bool large = radius > LargeReceiverScreenShare * depth * tanHalf;
            if (!large || gpu.Mesh.VertexCount > 256)
            {
                int occ = GatherOccluders(mr, t.Position, radius, large ? LitShader.MaxOccluders : SmallReceiverOccluders);
                SetOccluders(occ);
                Raylib.DrawMesh(gpu.Mesh, material, model);
            }
            else
            {
                DrawTiled(mr, mesh, gpu, t, radius, model);
            }
        }
        if (gpu.DoubleSided) Rlgl.EnableBackfaceCulling();
        DrawnObjects++;
    }

    /// <summary>
    /// A big surface takes shadows from many objects. Where shadows can fall it is drawn tile by
    /// tile, each tile with only the occluders whose shadow lands in it; elsewhere without any.
    /// On a box the shadows are found where they land on its faces; otherwise a conservative
    /// sweep away from the light is used.
    /// </summary>
    private void DrawTiled(MeshRenderer mr, Engine.Mesh mesh, GpuCache.GpuMesh gpu, Transform t, float radius, Matrix4x4 model)
    {
        var src = occluders;
        if (mesh.Primitive == PrimitiveType.Cube)
        {
            FootprintsOnBox(mr, t);
            src = onReceiver;
        }
        else
        {
            for (int i = 0; i < occluderCount; i++)
            {
                onReceiver[i] = occluders[i];
                ref var o = ref onReceiver[i];
                float d = DistanceToSegment(t.Position, o.Mid, o.Mid + keyDir * o.Reach, out _);
                if (ReferenceEquals(o.Owner, mr) || d > radius + o.Radius + o.HalfLength + o.Reach * 0.22f)
                {
                    o.MinX = o.MinY = float.MaxValue;
                    o.MaxX = o.MaxY = float.MinValue;
                }
            }
            src = onReceiver;
        }

        // Where any shadow can land, within the shown screen.
        float ux0 = float.MaxValue, uy0 = float.MaxValue, ux1 = float.MinValue, uy1 = float.MinValue;
        for (int i = 0; i < occluderCount; i++)
        {
            ref var o = ref src[i];
            if (o.MaxX < o.MinX) continue;
            ux0 = MathF.Min(ux0, o.MinX);
            uy0 = MathF.Min(uy0, o.MinY);
            ux1 = MathF.Max(ux1, o.MaxX);
            uy1 = MathF.Max(uy1, o.MaxY);
        }
        int x0 = (int)MathF.Floor(Math.Clamp(ux0, 0f, vw)), x1 = (int)MathF.Ceiling(Math.Clamp(ux1, 0f, vw));
        int y0 = (int)MathF.Floor(Math.Clamp(uy0, 0f, vh)), y1 = (int)MathF.Ceiling(Math.Clamp(uy1, 0f, vh));
        if (x1 <= x0 || y1 <= y0)
        {
            SetOccluders(0);
            Raylib.DrawMesh(gpu.Mesh, material, model);
            return;
        }

        // Outside that rectangle: up to four strips without shadows.
        SetOccluders(0);
        DrawScissored(gpu, model, 0, 0, vw, y0);
        DrawScissored(gpu, model, 0, y1, vw, vh - y1);
        DrawScissored(gpu, model, 0, y0, x0, y1 - y0);
        DrawScissored(gpu, model, x1, y0, vw - x1, y1 - y0);

        int cols = Math.Clamp((x1 - x0 + TileSize - 1) / TileSize, 1, 12);
        int rows = Math.Clamp((y1 - y0 + TileSize - 1) / TileSize, 1, 16);
        float tw = (float)(x1 - x0) / cols, th = (float)(y1 - y0) / rows;
        for (int ty = 0; ty < rows; ty++)
            for (int tx = 0; tx < cols; tx++)
            {
                int ax = x0 + (int)(tx * tw), bx = x0 + (int)((tx + 1) * tw), ay = y0 + (int)(ty * th), by = y0 + (int)((ty + 1) * th);
                if (tx == cols - 1) bx = x1;
                if (ty == rows - 1) by = y1;
                SetOccluders(GatherIn(src, ax, ay, bx, by));
                DrawScissored(gpu, model, ax, ay, bx - ax, by - ay);
            }
        Rlgl.Scissor(vx, vy, vw, vh);
    }

    private void DrawScissored(GpuCache.GpuMesh gpu, Matrix4x4 model, int x, int y, int w, int h)
    {
        if (w <= 0 || h <= 0) return;
        Rlgl.Scissor(vx + x, vy + y, w, h);
        Raylib.DrawMesh(gpu.Mesh, material, model);
    }

    private void SetOccluders(int count)
    {
        if (count > 0) shader.SetVec4Array(shader.Occluders, drawOccluders.AsSpan(0, count * 2));
        shader.Set(shader.Flags, new Vector4(0f, count, pointCount, 0f));
    }

    private void DrawSprite(SpriteRenderer sr, Camera cam)
    {
        var sprite = sr.Sprite;
        if (sprite is null || sr.Color.A <= 0f) return;
        var t = sr.Transform;
        Quaternion rot = sr.Billboard ? cam.Transform.Rotation : t.Rotation;
        Vector3 scale = t.LossyScale * new Vector3(sr.Size.X, sr.Size.Y, 1f);
        if (!InView(t.Position, new Vector2(scale.X, scale.Y).Length())) return;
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
            Raylib.BeginBlendMode(fx.Additive ? BlendMode.Additive : BlendMode.Alpha);
            var ps = fx.Particles;
            Batch.BeginQuads(cache.Soft.Id, ps.Length * 4);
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
            Batch.End();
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
