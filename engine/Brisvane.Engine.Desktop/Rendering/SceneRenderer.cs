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
    private readonly GpuCache cache;
    private readonly LitShaders shaders = new();
    private readonly MeshBatch batch = new();
    private bool batching;
    private readonly Shader defaultShader;
    private readonly RenderSettings settings;
    private RlMaterial material;

    private readonly ContactShadowSelection shadows = new();
    private int occluderCount;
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
        material = Raylib.LoadMaterialDefault();
        defaultShader = material.Shader;
        if (shaders.Get(LitShader.Build.Lit, false, false, out _) is { } lit) material.Shader = lit.Shader;
    }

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

    /// <summary>Draws objects this frame (for measurements).</summary>
    public int DrawnObjects { get; private set; }

    /// <summary>Meshes drawn this frame, the sky included (for measurements; particles count in the batch's draws).</summary>
    public int DrawCalls { get; private set; }

    public static RlColor ToRl(EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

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

    /// <summary>
    /// Draws the scene into this part of the bound framebuffer (GL pixels, from the bottom-left),
    /// touching only the pixels within <paramref name="clip"/> when one is given.
    /// <paramref name="target"/> is that framebuffer (0: the window's), bound again after the
    /// surface cache is drawn into.
    /// </summary>
    public void Draw(World world, PixelRect viewport, PixelRect? clip, uint target = 0)
    {
        DrawnObjects = 0;
        DrawCalls = 1; // the sky
        var scene = world.Rendering;
        var cam = scene.MainCamera;
        if (cam is null) return;

        Rlgl.DrawRenderBatchActive();
        Matrix4x4 savedProjection = Rlgl.GetMatrixProjection();
        Matrix4x4 savedModelview = Rlgl.GetMatrixModelview();
        vx = viewport.X;
        vy = viewport.Y;
        vw = viewport.Width;
        vh = viewport.Height;
        this.clip = clip ?? viewport;
        clipping = clip is { } c && (c.X > vx || c.Y > vy || c.X + c.Width < vx + vw || c.Y + c.Height < vy + vh);
        Rlgl.EnableScissorTest();
        Scissor(vx, vy, vw, vh);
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
        Matrix4x4 view = ViewMatrix(camPos, camRot), projection = Projection(cam.FieldOfView, world.Screen.Aspect, cam.NearClip, cam.FarClip);
        Rlgl.SetMatrixModelView(view);
        Rlgl.SetMatrixProjection(projection);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);

        shaders.BeginFrame();
        SetFrameUniforms(scene);
        shadows.BeginFrame(camPos, camRot, cam.FieldOfView, aspect, nearClip, vw, vh, keyDir);
        if (settings.Shadows) shadows.Collect(scene, settings.MaxShadowCasterScreenShare);
        occluderCount = shadows.Count;
        if (PrepareSurfaces(scene, camRot, cam.FieldOfView, target))
        {
            // The cache was drawn into: the view's state again.
            Rlgl.EnableScissorTest();
            Scissor(vx, vy, vw, vh);
            Rlgl.Viewport(vx, vy, vw, vh);
            Rlgl.SetMatrixModelView(view);
            Rlgl.SetMatrixProjection(projection);
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(1);
        }
        batching = shaders.Works(LitShader.Build.Batched, false, pointCount > 0);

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
                    else if (IsLargeOnScreen(mr)) QueueLarge(mr);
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

        // Big surfaces last: what stands in front of them is drawn, so the depth test spares their
        // pixels behind it, where their shading (the shadows) costs the most.
        FlushBatch();
        for (int i = 0; i < largeCount; i++)
        {
            var mr = large[i];
            try
            {
                var mats = mr.DrawMaterials;
                DrawMeshRenderer(mr, mats.Length > 0 && mats[0] is not null ? mats[0] : Engine.Material.Default);
            }
            catch (Exception ex)
            {
                if (reported.Add(mr)) Log.Exception(ex, mr);
            }
            large[i] = null!;
        }
        largeCount = 0;
        if (skyPending) DrawSkyBehind(projection, view);

        if (transparentCount > 0)
        {
            // Far to near, so blending covers what is behind.
            Array.Sort(transparentDepth, transparent, 0, transparentCount);
            Rlgl.DisableDepthMask();
            depthWrites = false;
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
            depthWrites = true;
        }

        if (settings.Particles) DrawParticles(scene);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
    }

    /// <summary>
    /// Describes what <see cref="Draw(World, PixelRect, PixelRect?, uint)"/> would draw, for <see cref="FrameChanges"/>: the camera,
    /// light, sky and settings as the whole picture's, and each renderer and particle effect with
    /// a hash of what its pixels depend on and the window pixels it can reach (its shadows and
    /// the dark ring where it touches something included).
    /// </summary>
    public void Describe(World world, Letterbox box, FrameChanges changes)
    {
        var scene = world.Rendering;
        ulong g = FrameChanges.Hash.Start;
        g = FrameChanges.Hash.Add(g, scene.SkyTopColor);
        g = FrameChanges.Hash.Add(g, scene.SkyBottomColor);
        g = FrameChanges.Hash.Add(g, scene.AmbientColor);
        g = FrameChanges.Hash.Add(g, scene.FogEnabled);
        g = FrameChanges.Hash.Add(g, scene.FogColor);
        g = FrameChanges.Hash.Add(g, new Vector2(scene.FogStart, scene.FogEnd));
        g = FrameChanges.Hash.Add(g, settings.Shadows);
        g = FrameChanges.Hash.Add(g, settings.Particles);
        g = FrameChanges.Hash.Add(g, settings.MaxShadowCasterScreenShare);
        var cam = scene.MainCamera;
        g = FrameChanges.Hash.AddRef(g, cam);
        if (cam is null)
        {
            changes.Global(g);
            return;
        }
        var ct = cam.Transform;
        Vector3 pos = ct.Position;
        Quaternion rot = ct.Rotation;
        g = FrameChanges.Hash.Add(g, pos);
        g = FrameChanges.Hash.Add(g, rot);
        g = FrameChanges.Hash.Add(g, new Vector3(cam.FieldOfView, cam.NearClip, cam.FarClip));
        var lights = scene.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsActiveAndEnabled) continue;
            g = FrameChanges.Hash.AddRef(g, l);
            g = FrameChanges.Hash.Add(g, (int)l.Type);
            g = FrameChanges.Hash.Add(g, l.Transform.Position);
            g = FrameChanges.Hash.Add(g, l.Transform.Rotation);
            g = FrameChanges.Hash.Add(g, l.Color);
            g = FrameChanges.Hash.Add(g, new Vector2(l.Intensity, l.Range));
        }
        changes.Global(g);

        describeLight = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        for (int i = 0; i < lights.Count; i++)
        {
            if (!lights[i].IsActiveAndEnabled || lights[i].Type != LightType.Directional) continue;
            describeLight = Vector3.Normalize(lights[i].Transform.Forward);
            break;
        }
        describeFrom = pos;
        describeForward = Vector3.Transform(Vector3.UnitZ, rot);
        describeRight = Vector3.Transform(Vector3.UnitX, rot);
        describeUp = Vector3.Transform(Vector3.UnitY, rot);
        describeTan = MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        describeAspect = world.Screen.Aspect;
        describeNear = cam.NearClip;
        describeBox = box;

        var renderers = scene.Renderers;
        // The big opaque boxes (walls, floors): a shadow goes no further than the first it meets.
        blockerCount = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer { IsActiveAndEnabled: true } big || big.Mesh?.Primitive != PrimitiveType.Cube) continue;
            var mats = big.DrawMaterials;
            if (mats.Length > 0 && mats[0] is { } m && m.Color.A < 0.995f) continue;
            var bt = big.Transform;
            Vector3 half = Vector3.Abs(bt.LossyScale) * 0.5f;
            float radius = half.Length();
            if (radius <= ContactShadowSelection.LargeReceiverScreenShare * MathF.Max(Vector3.Dot(bt.Position - pos, describeForward), describeNear) * describeTan) continue;
            if (blockerCount == blockers.Length) Array.Resize(ref blockers, blockers.Length * 2);
            blockers[blockerCount++] = (bt.Position, Quaternion.Inverse(bt.Rotation), half);
        }
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled) continue;
            var t = r.Transform;
            ulong h = FrameChanges.Hash.Start;
            h = FrameChanges.Hash.Add(h, t.LocalToWorldMatrix);
            h = FrameChanges.Hash.Add(h, r.CastShadows);
            float radius;
            if (r is MeshRenderer mr)
            {
                var mesh = mr.Mesh;
                h = FrameChanges.Hash.AddRef(h, mesh);
                if (mesh is not null) h = FrameChanges.Hash.Add(h, mesh.Version);
                var mats = mr.DrawMaterials;
                for (int m = 0; m < mats.Length; m++) h = Add(h, mats[m]);
                Vector3 scale = Vector3.Abs(t.LossyScale);
                float bound = mesh is not null && cache.Get(mesh) is { } gpu ? gpu.BoundingRadius : 1f;
                radius = bound * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
            }
            else if (r is SpriteRenderer sr)
            {
                var sprite = sr.Sprite;
                h = FrameChanges.Hash.AddRef(h, sprite);
                if (sprite is not null) h = FrameChanges.Hash.Add(h, sprite.Texture.Version);
                h = FrameChanges.Hash.Add(h, sr.Color);
                h = FrameChanges.Hash.Add(h, sr.Size);
                h = FrameChanges.Hash.Add(h, sr.Billboard);
                Vector3 scale = Vector3.Abs(t.LossyScale);
                radius = new Vector2(scale.X * sr.Size.X, scale.Y * sr.Size.Y).Length();
            }
            else continue;
            var reach = Reach(t.Position, radius);
            if (r.CastShadows && settings.Shadows)
            {
                // A small caster darkens the ring round it where it touches something, and what lies
                // behind it along the light, its shadow widening as it goes (as the shader has it).
                float along = MathF.Min(MathF.Max(radius * 12f, 1.5f), FirstBlocker(t.Position, describeLight, radius));
                reach = Union(Reach(t.Position, radius * 2.6f + 0.2f), Reach(t.Position + describeLight * along, radius * 1.3f + 0.22f * along + 0.2f));
            }
            changes.Add(r, h, reach, scene: true);
        }

        var effects = scene.ParticleEffects;
        for (int e = 0; e < effects.Count; e++)
        {
            var fx = effects[e];
            if (!fx.IsActiveAndEnabled || fx.ParticleCount == 0 || !settings.Particles) continue;
            ulong h = FrameChanges.Hash.Add(FrameChanges.Hash.Start, fx.Additive);
            Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
            float size = 0f;
            var ps = fx.Particles;
            for (int i = 0; i < ps.Length; i++)
            {
                ref readonly var p = ref ps[i];
                EngineColor c = fx.ColorAt(p);
                if (c.A <= 0.003f) continue;
                float s = fx.SizeAt(p);
                h = FrameChanges.Hash.Add(FrameChanges.Hash.Add(FrameChanges.Hash.Add(h, p.Position), c), new Vector2(s, p.Rotation));
                lo = Vector3.Min(lo, p.Position);
                hi = Vector3.Max(hi, p.Position);
                size = MathF.Max(size, s);
            }
            var reach = lo.X <= hi.X ? Reach((lo + hi) * 0.5f, (hi - lo).Length() * 0.5f + size) : default;
            changes.Add(fx, h, reach, scene: true);
        }
    }

    private Vector3 describeFrom, describeForward, describeRight, describeUp, describeLight;

    private (Vector3 Centre, Quaternion ToLocal, Vector3 Half)[] blockers = new (Vector3, Quaternion, Vector3)[16];
    private int blockerCount;

    /// <summary>
    /// How far along the light a caster's shadow can fall before a big box takes it (the box's far
    /// side is as far as it goes: behind a wall nothing shows); infinity when it meets none. A
    /// caster inside a box (a hold on the wall) goes as far as the box's far side along the light.
    /// </summary>
    private float FirstBlocker(Vector3 from, Vector3 direction, float radius)
    {
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < blockerCount; i++)
        {
            var (centre, toLocal, half) = blockers[i];
            // The box grown by the caster's radius, so a caster touching it counts as meeting it.
            Vector3 o = Vector3.Transform(from - centre, toLocal), d = Vector3.Transform(direction, toLocal);
            Vector3 size = half + new Vector3(radius);
            float enter = float.NegativeInfinity, leave = float.PositiveInfinity;
            bool miss = false;
            for (int axis = 0; axis < 3 && !miss; axis++)
            {
                float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z, da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
                float sa = axis == 0 ? size.X : axis == 1 ? size.Y : size.Z;
                if (MathF.Abs(da) < 1e-6f)
                {
                    miss = MathF.Abs(oa) > sa;
                    continue;
                }
                float t0 = (-sa - oa) / da, t1 = (sa - oa) / da;
                if (t0 > t1) (t0, t1) = (t1, t0);
                enter = MathF.Max(enter, t0);
                leave = MathF.Min(leave, t1);
                miss = enter > leave;
            }
            if (miss || leave < 0f) continue;
            nearest = MathF.Min(nearest, leave);
        }
        return nearest;
    }

    private static Vector4 Union(Vector4 a, Vector4 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.Z, b.Z), MathF.Max(a.W, b.W));
    private float describeTan, describeAspect, describeNear;
    private Letterbox describeBox;

    private static ulong Add(ulong h, Engine.Material? m)
    {
        h = FrameChanges.Hash.AddRef(h, m);
        if (m is null) return h;
        h = FrameChanges.Hash.Add(h, m.Color);
        h = FrameChanges.Hash.Add(h, m.Emission);
        h = FrameChanges.Hash.Add(h, m.Smoothness);
        h = FrameChanges.Hash.Add(h, m.TextureScale);
        h = FrameChanges.Hash.AddRef(h, m.Shader);
        h = FrameChanges.Hash.Add(h, m.Version);
        var tex = m.MainTexture;
        h = FrameChanges.Hash.AddRef(h, tex);
        if (tex is not null) h = FrameChanges.Hash.Add(FrameChanges.Hash.Add(h, tex.Version), (int)tex.FilterMode);
        return h;
    }

    /// <summary>The window pixels (left, top, right, bottom) a sphere can cover; the whole view when it reaches the camera's plane.</summary>
    private Vector4 Reach(Vector3 centre, float radius)
    {
        var b = describeBox;
        Vector3 d = centre - describeFrom;
        float z = Vector3.Dot(d, describeForward);
        float nearest = z - radius;
        if (nearest <= MathF.Max(describeNear, 1e-3f)) return new Vector4(b.X, b.Y, b.X + b.Width, b.Y + b.Height);
        float x = Vector3.Dot(d, describeRight) / (z * describeTan * describeAspect);
        float y = Vector3.Dot(d, describeUp) / (z * describeTan);
        // A sphere's outline on screen stays within its radius seen at its nearest point.
        float rx = radius / (nearest * describeTan * describeAspect), ry = radius / (nearest * describeTan);
        float left = b.X + (x - rx) * 0.5f * b.Width + b.Width * 0.5f, right = b.X + (x + rx) * 0.5f * b.Width + b.Width * 0.5f;
        float top = b.Y + (0.5f - (y + ry) * 0.5f) * b.Height, bottom = b.Y + (0.5f - (y - ry) * 0.5f) * b.Height;
        return new Vector4(left - 2f, top - 2f, right + 2f, bottom + 2f);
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
        keyColor = key is not null ? Rgb(key.Color) * key.Intensity : Vector3.Zero;
        frameScene = scene;
        if (pointCount > 0) shaders.WantPoints = true;
    }

    private Vector3 keyColor;
    private RenderScene? frameScene;
    private bool depthWrites = true;

    /// <summary>A big receiver is drawn in two parts (shadowed regions, then the rest) only when that spares at least this many pixels the shadow work.</summary>
    private const int MinPixelsSavedBySplit = 16384;

    /// <summary>
    /// The build of the lit shader for a draw, made the material's shader and given the frame's
    /// uniforms on its first use this frame; null (the default shader) when it did not compile.
    /// </summary>
    private LitShader? Use(LitShader.Build build, bool cutout)
    {
        var s = shaders.Get(build, cutout, pointCount > 0, out bool fresh);
        if (s is null)
        {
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
        float span = MathF.Max(scene.FogEnd - scene.FogStart, 0.01f);
        shader.Set(shader.FogRange, new Vector2(scene.FogStart, 1f / span));
        if (pointCount > 0) shader.SetVec4Array(shader.PointLights, pointLights.AsSpan(0, pointCount * 2));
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

    private MeshRenderer[] large = new MeshRenderer[16];
    private int largeCount;

    /// <summary>Whether a mesh is big on screen (a wall, the ground): drawn after the small opaque things.</summary>
    private bool IsLargeOnScreen(MeshRenderer mr)
    {
        if (mr.Mesh is not { } mesh || cache.Get(mesh) is not { } gpu) return false;
        var t = mr.Transform;
        Vector3 scale = Vector3.Abs(t.LossyScale);
        float radius = gpu.BoundingRadius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        return shadows.IsLarge(radius, Vector3.Dot(t.Position - camPos, camForward));
    }

    private void QueueLarge(MeshRenderer mr)
    {
        if (largeCount == large.Length) Array.Resize(ref large, large.Length * 2);
        large[largeCount++] = mr;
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
        if (!InView(t.Position, radius) || !InClip(t.Position, radius)) return;
        Matrix4x4 world = t.LocalToWorldMatrix;
        bool unlit = ReferenceEquals(mat.Shader, ShaderInfo.Unlit) || mat.Shader.Name == ShaderInfo.Unlit.Name;

        Matrix4x4 model = Matrix4x4.Transpose(world);

        // Which occluders it takes: none, the nearest few, or (a big receiver) a tile grid of them.
        int occ = 0;
        bool grid = false;
        if (!unlit && occluderCount > 0)
        {
            float depth = Vector3.Dot(t.Position - camPos, camForward);
            if (shadows.IsLarge(radius, depth))
            {
                occ = mesh.Primitive == PrimitiveType.Cube
                    ? shadows.GridForBox(mr, t.Position, t.Rotation, scale * 0.5f)
                    : shadows.GridForSphere(mr, t.Position, radius);
                grid = occ > 0;
                if (!grid) occ = 0;
            }
            else occ = shadows.GatherFor(mr, t.Position, radius, ContactShadowSelection.SmallReceiverOccluders);
        }
        var tex = mat.MainTexture;
        bool cutout = mat.Color.A < 0.995f || (tex is not null && !cache.IsOpaque(tex));
        if (batching && depthWrites && !grid && !unlit && !cutout && tex is null && !gpu.DoubleSided && mesh.Primitive is { } prim)
        {
            var data = cache.PrimitiveData(prim);
            if (!batch.Fits(data.Positions.Count, data.Indices.Count)) FlushBatch();
            if (batch.Fits(data.Positions.Count, data.Indices.Count))
            {
                Matrix4x4.Invert(world, out var inverse);
                var c = mat.Color;
                batch.Add(data, world, Matrix4x4.Transpose(inverse), new Vector4(c.R8, c.G8, c.B8, c.A8) / 255f,
                    new Vector4(Rgb(mat.Emission), Math.Clamp(mat.Smoothness, 0f, 1f)), shadows.Packed.AsSpan(0, occ * 2));
                DrawnObjects++;
                return;
            }
        }
        if (!unlit && !cutout && depthWrites && surfaces.FaceOf(mr) is >= 0 and var face && DrawFromCache(mat, tex, model, occ, grid, face))
        {
            DrawnObjects++;
            return;
        }
        // A big box's faces are flat: without a shadow on them their light is worked out at the corners.
        bool flatFaces = !cutout && pointCount == 0 && mesh.Primitive == PrimitiveType.Cube && shadows.IsLarge(radius, Vector3.Dot(t.Position - camPos, camForward));
        var build = unlit ? LitShader.Build.Unlit : grid ? LitShader.Build.Tiled : occ > 0 ? LitShader.Build.Shadowed
            : flatFaces ? LitShader.Build.Flat : LitShader.Build.Lit;
        var s = Use(build, cutout);
        if (s is null && build != LitShader.Build.Lit && !unlit)
        {
            // Without its shadowed build the surface is still lit.
            grid = false;
            occ = 0;
            s = Use(LitShader.Build.Lit, cutout);
        }
        if (s is null)
        {
            material.Maps[0].Texture = tex is null ? cache.White : cache.Get(tex);
            material.Maps[0].Color = ToRl(mat.Color);
            DrawMesh(gpu.Mesh, model, gpu.DoubleSided);
            DrawnObjects++;
            return;
        }

        material.Maps[0].Texture = tex is null ? cache.White : cache.Get(tex);
        material.Maps[0].Color = ToRl(mat.Color);
        SetDrawUniforms(s, mat, occ);
        if (occ > 0) s.SetVec4Array(s.Occluders, shadows.Packed.AsSpan(0, occ * 2));
        if (grid)
        {
            // The grid in window pixels, as the shader's fragment coordinates are.
            s.Set(s.TileGrid, new Vector4(vx + shadows.GridX, vy + shadows.GridY, shadows.TileWidth, shadows.TileHeight));
            s.Set(s.TileCount, new Vector2(shadows.Columns, shadows.Rows));
            s.SetIntArray(s.TileRanges, shadows.TileRanges.AsSpan(0, (shadows.Columns * shadows.Rows * 2 + 3) & ~3));
            s.SetIntArray(s.TileList, shadows.TileList.AsSpan(0, (shadows.Listed + 3) & ~3));
            if (GlDepth.Available && depthWrites && shadows.PixelsOutsideRegions >= MinPixelsSavedBySplit)
            {
                // Shadows only over the tiles that list occluders: drawn there first, then the rest
                // of the surface with the plain build, which the depth test keeps off what is drawn.
                var regions = shadows.Regions;
                for (int k = 0; k < shadows.RegionCount; k++)
                {
                    Scissor(vx + regions[k * 4], vy + regions[k * 4 + 1], regions[k * 4 + 2], regions[k * 4 + 3]);
                    DrawMesh(gpu.Mesh, model, gpu.DoubleSided);
                }
                Scissor(vx, vy, vw, vh);
                if (((flatFaces ? Use(LitShader.Build.Flat, cutout) : null) ?? Use(LitShader.Build.Lit, cutout)) is { } plain)
                {
                    SetDrawUniforms(plain, mat, 0);
                    GlDepth.Strict();
                    DrawMesh(gpu.Mesh, model, gpu.DoubleSided);
                    GlDepth.Default();
                }
                DrawnObjects++;
                return;
            }
        }

        DrawMesh(gpu.Mesh, model, gpu.DoubleSided);
        DrawnObjects++;
    }

    private readonly SurfaceCache surfaces = new();
    private CachedSurfaceShader? cachedShader;
    private int cachedStamp = -1, frameCount;
    private readonly Vector4[] bakePacked = new Vector4[LitShader.MaxOccluders * 2];
    private readonly int[] bakeRanges = new int[ContactShadowSelection.MaxTiles * 2];
    private readonly int[] bakeList = new int[ContactShadowSelection.MaxListed];
    private readonly int[] bakePick = new int[LitShader.MaxOccluders];
    private int[] faceOrder = new int[16];
    private readonly SurfaceCache.Texels[] pieces = new SurfaceCache.Texels[4];
    private readonly (int X, int Y)[] pieceAt = new (int, int)[4];

    /// <summary>The surface cache's shader, made on first need; null where it does not compile.</summary>
    private CachedSurfaceShader? CachedShader
    {
        get
        {
            cachedShader ??= new CachedSurfaceShader();
            return cachedShader.Valid ? cachedShader : null;
        }
    }

    /// <summary>
    /// Before the frame's drawing: which big faces are drawn from the surface cache, which casters
    /// stand still (their shadows are cached), and the bands of the cache made now. True when
    /// the cache was drawn into (the view's state is to be set again).
    /// </summary>
    private bool PrepareSurfaces(RenderScene scene, Quaternion camRot, float fieldOfView, uint target)
    {
        frameCount++;
        Vector3 amb = Rgb(scene.AmbientColor);
        ulong key = FrameChanges.Hash.Add(FrameChanges.Hash.Start, keyDir);
        key = FrameChanges.Hash.Add(key, keyColor);
        key = FrameChanges.Hash.Add(key, amb);
        key = FrameChanges.Hash.Add(key, scene.SkyBottomColor);
        key = FrameChanges.Hash.Add(key, settings.Shadows);
        key = FrameChanges.Hash.Add(key, settings.MaxShadowCasterScreenShare);
        surfaces.Begin(camPos, camRot, fieldOfView, aspect, vh, settings.MaxShadowCasterScreenShare, key);
        bool usable = settings.SurfaceCache && pointCount == 0 && GlDepth.Available && CachedShader is not null && shaders.Works(LitShader.Build.Baked, false, false);
        var renderers = scene.Renderers;
        if (usable)
        {
            // How bright a face's light can make it: its colour times this, its emission added.
            float bound = MathF.Max(amb.X, MathF.Max(amb.Y, amb.Z)) + 0.05f + MathF.Max(keyColor.X, MathF.Max(keyColor.Y, keyColor.Z));
            for (int i = 0; i < renderers.Count; i++)
            {
                if (renderers[i] is not MeshRenderer { IsActiveAndEnabled: true } mr || mr.Mesh?.Primitive != PrimitiveType.Cube) continue;
                var mats = mr.DrawMaterials;
                var mat = mats.Length > 0 && mats[0] is not null ? mats[0] : Engine.Material.Default;
                if (mats.Length > 1 || !IsLargeOnScreen(mr)) continue;
                var tex = mat.MainTexture;
                if (SurfaceCache.Cacheable(mr.Transform, mat, tex is null || cache.IsOpaque(tex))) surfaces.AddFace(mr, mat, bound);
            }
        }
        surfaces.BeginCasters();
        if (usable && settings.Shadows && surfaces.Faces.Length > 0)
        {
            float share = settings.MaxShadowCasterScreenShare;
            for (int i = 0; i < renderers.Count; i++)
            {
                if (renderers[i] is not MeshRenderer { CastShadows: true, IsActiveAndEnabled: true } mr || mr.Mesh?.Primitive is not { } prim) continue;
                var t = mr.Transform;
                if (!ContactShadowSelection.Capsule(prim, t.Rotation, t.LossyScale, out float radius, out float half, out Vector3 axis)) continue;
                Vector3 pos = t.Position;
                if (!shadows.IsSmallCaster(radius, half, Vector3.Dot(pos - camPos, camForward), share)) continue;
                surfaces.AddCaster(mr, pos + axis * half, pos - axis * half, radius, keyDir, FrameChanges.Hash.Add(FrameChanges.Hash.Start, t.LocalToWorldMatrix));
            }
        }
        if (!surfaces.Resolve()) return false;
        for (int i = 0; i < occluderCount; i++) shadows.SetBaked(i, surfaces.IsBaked(shadows.OwnerAt(i)));
        if (surfaces.Pending.Length == 0) return false;
        Bake(target);
        return true;
    }

    /// <summary>Makes the cache's pending bands: the cached faces far to near, each texel lit as the view would light it, shadows of what stands still included.</summary>
    private void Bake(uint target)
    {
        if (Use(LitShader.Build.Baked, false) is not { } s) return;
        var faces = surfaces.Faces;
        if (faceOrder.Length < faces.Length) faceOrder = new int[faces.Length * 2];
        for (int i = 0; i < faces.Length; i++) faceOrder[i] = i;
        // Far to near (no depth buffer: the nearer face is drawn last); insertion sort, a handful of faces.
        for (int i = 1; i < faces.Length; i++)
            for (int j = i; j > 0 && faces[faceOrder[j]].Z > faces[faceOrder[j - 1]].Z; j--) (faceOrder[j], faceOrder[j - 1]) = (faceOrder[j - 1], faceOrder[j]);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(surfaces.FramebufferId);
        Rlgl.DisableColorBlend();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableScissorTest();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        var pending = surfaces.Pending;
        for (int b = 0; b < pending.Length; b++)
        {
            int n = surfaces.Pieces(pending[b], pieces, pieceAt);
            for (int p = 0; p < n; p++) BakePiece(s, pieces[p], pieceAt[p].X, pieceAt[p].Y, 0);
        }
        Rlgl.DrawRenderBatchActive();
        if (target == 0) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer(target);
        Rlgl.EnableColorBlend();
    }

    /// <summary>One rectangle of the cache (<paramref name="piece"/>, at <paramref name="sx"/>, <paramref name="sy"/> in the texture), split in two while the casters over it are too many for one draw.</summary>
    private void BakePiece(LitShader s, SurfaceCache.Texels piece, int sx, int sy, int depth)
    {
        int w = piece.X1 - piece.X0, h = piece.Y1 - piece.Y0;
        if (w <= 0 || h <= 0) return;
        float ik = 1f / surfaces.Density;
        float wx0 = piece.X0 * ik, wy0 = piece.Y0 * ik, wx1 = piece.X1 * ik, wy1 = piece.Y1 * ik;
        var still = surfaces.Still;
        int n = 0;
        bool over = false;
        for (int i = 0; i < still.Length; i++)
        {
            ref readonly var c = ref still[i];
            if (c.X1 < wx0 || c.X0 > wx1 || c.Y1 < wy0 || c.Y0 > wy1) continue;
            if (n == bakePick.Length)
            {
                over = true;
                break;
            }
            bakePick[n++] = i;
        }
        int cols = Math.Clamp((int)MathF.Ceiling(w / 64f), 1, ContactShadowSelection.MaxTileColumns);
        int rows = Math.Clamp((int)MathF.Ceiling(h / 64f), 1, ContactShadowSelection.MaxTileRows);
        float tw = w / (float)cols, th = h / (float)rows;
        int listed = 0;
        for (int ty = 0; ty < rows && !over; ty++)
        {
            float ay = wy0 + ty * th * ik, by = ay + th * ik;
            for (int tx = 0; tx < cols && !over; tx++)
            {
                float ax = wx0 + tx * tw * ik, bx = ax + tw * ik;
                int t = (ty * cols + tx) * 2, start = listed;
                for (int k = 0; k < n; k++)
                {
                    ref readonly var c = ref still[bakePick[k]];
                    if (c.X1 < ax || c.X0 > bx || c.Y1 < ay || c.Y0 > by) continue;
                    if (listed == bakeList.Length)
                    {
                        over = true;
                        break;
                    }
                    bakeList[listed++] = k;
                }
                bakeRanges[t] = start;
                bakeRanges[t + 1] = listed - start;
            }
        }
        if (over && depth < 12 && (w > 32 || h > 32))
        {
            // Too many shadows for one draw: each half on its own.
            if (w >= h)
            {
                int half = w / 2;
                BakePiece(s, piece with { X1 = piece.X0 + half }, sx, sy, depth + 1);
                BakePiece(s, piece with { X0 = piece.X0 + half }, sx + half, sy, depth + 1);
            }
            else
            {
                int half = h / 2;
                BakePiece(s, piece with { Y1 = piece.Y0 + half }, sx, sy, depth + 1);
                BakePiece(s, piece with { Y0 = piece.Y0 + half }, sx, sy + half, depth + 1);
            }
            return;
        }
        for (int k = 0; k < n; k++)
        {
            ref readonly var c = ref still[bakePick[k]];
            ContactShadowSelection.Pack(bakePacked, k, c.A, c.B, c.Radius);
        }
        Rlgl.Viewport(sx, sy, w, h);
        Rlgl.Scissor(sx, sy, w, h);
        // Straight along the plane's normal onto the rectangle; depth flattened (nothing is cut by it).
        Rlgl.SetMatrixProjection(new Matrix4x4(
            2f / (wx1 - wx0), 0f, 0f, -(wx1 + wx0) / (wx1 - wx0),
            0f, 2f / (wy1 - wy0), 0f, -(wy1 + wy0) / (wy1 - wy0),
            0f, 0f, 0f, 0f,
            0f, 0f, 0f, 1f));
        if (n > 0) s.SetVec4Array(s.Occluders, bakePacked.AsSpan(0, n * 2));
        s.Set(s.TileGrid, new Vector4(sx, sy, tw, th));
        s.Set(s.TileCount, new Vector2(cols, rows));
        s.SetIntArray(s.TileRanges, bakeRanges.AsSpan(0, (cols * rows * 2 + 3) & ~3));
        s.SetIntArray(s.TileList, bakeList.AsSpan(0, (listed + 3) & ~3));
        var faces = surfaces.Faces;
        for (int i = 0; i < faces.Length; i++)
        {
            ref readonly var f = ref faces[faceOrder[i]];
            if (f.X1 < wx0 || f.X0 > wx1 || f.Y1 < wy0 || f.Y0 > wy1) continue;
            var mat = f.Material;
            var tex = mat.MainTexture;
            material.Maps[0].Texture = tex is null ? cache.White : cache.Get(tex);
            material.Maps[0].Color = ToRl(mat.Color);
            SetDrawUniforms(s, mat, n);
            s.Set(s.Flags, new Vector4(0f, n, 0f, 1f / surfaces.ColourScale));
            Raylib.DrawMesh(cache.CubeFront, material, Matrix4x4.Transpose(f.World));
        }
    }

    /// <summary>
    /// A big box one of whose faces is in the surface cache: its other faces as any big box's, the
    /// cached face lit where something moving shadows it, then from the cache everywhere else.
    /// False when a build it needs did not compile (the box is then drawn as before).
    /// </summary>
    private bool DrawFromCache(Engine.Material mat, Engine.Texture2D? tex, Matrix4x4 model, int occ, bool grid, int face)
    {
        material.Maps[0].Texture = tex is null ? cache.White : cache.Get(tex);
        material.Maps[0].Color = ToRl(mat.Color);
        if (grid)
        {
            if (Use(LitShader.Build.Tiled, false) is not { } tiled) return false;
            SetDrawUniforms(tiled, mat, occ);
            tiled.SetVec4Array(tiled.Occluders, shadows.Packed.AsSpan(0, occ * 2));
            tiled.Set(tiled.TileGrid, new Vector4(vx + shadows.GridX, vy + shadows.GridY, shadows.TileWidth, shadows.TileHeight));
            tiled.Set(tiled.TileCount, new Vector2(shadows.Columns, shadows.Rows));
            tiled.SetIntArray(tiled.TileRanges, shadows.TileRanges.AsSpan(0, (shadows.Columns * shadows.Rows * 2 + 3) & ~3));
            tiled.SetIntArray(tiled.TileList, shadows.TileList.AsSpan(0, (shadows.Listed + 3) & ~3));
            // The other faces: shadowed over the tiles that list occluders, plain elsewhere.
            var regions = shadows.Regions;
            for (int k = 0; k < shadows.RegionCount; k++)
            {
                Scissor(vx + regions[k * 4], vy + regions[k * 4 + 1], regions[k * 4 + 2], regions[k * 4 + 3]);
                DrawMesh(cache.CubeSides, model);
            }
            Scissor(vx, vy, vw, vh);
            if ((Use(LitShader.Build.Flat, false) ?? Use(LitShader.Build.Lit, false)) is { } plain)
            {
                SetDrawUniforms(plain, mat, 0);
                GlDepth.Strict();
                DrawMesh(cache.CubeSides, model);
                GlDepth.Default();
            }
            // The cached face, shadowed where something that moves casts on it.
            shadows.MovingRegions();
            if (shadows.RegionCount > 0)
            {
                material.Shader = tiled.Shader;
                tiled.Set(tiled.TileGrid, new Vector4(vx + shadows.GridX, vy + shadows.GridY, shadows.TileWidth, shadows.TileHeight));
                tiled.Set(tiled.TileCount, new Vector2(shadows.Columns, shadows.Rows));
                tiled.SetIntArray(tiled.TileRanges, shadows.TileRanges.AsSpan(0, (shadows.Columns * shadows.Rows * 2 + 3) & ~3));
                tiled.SetIntArray(tiled.TileList, shadows.TileList.AsSpan(0, (shadows.Listed + 3) & ~3));
                for (int k = 0; k < shadows.RegionCount; k++)
                {
                    Scissor(vx + regions[k * 4], vy + regions[k * 4 + 1], regions[k * 4 + 2], regions[k * 4 + 3]);
                    DrawMesh(cache.CubeFront, model);
                }
                Scissor(vx, vy, vw, vh);
            }
        }
        else if ((Use(LitShader.Build.Flat, false) ?? Use(LitShader.Build.Lit, false)) is { } plain)
        {
            SetDrawUniforms(plain, mat, 0);
            DrawMesh(cache.CubeSides, model);
        }
        DrawCachedFace(surfaces.FaceAt(face), mat);
        return true;
    }

    /// <summary>The face from the cache: a grid over the part of it in view, the view's light worked out at its corners.</summary>
    private void DrawCachedFace(in SurfaceCache.Face f, Engine.Material mat)
    {
        if (!surfaces.VisiblePart(f, out float x0, out float y0, out float x1, out float y1) || CachedShader is not { } cs) return;
        Rlgl.DrawRenderBatchActive();
        if (cachedStamp != frameCount)
        {
            cachedStamp = frameCount;
            var scene = frameScene!;
            cs.Set(cs.ViewPos, camPos);
            cs.Set(cs.LightDir, keyDir);
            cs.Set(cs.LightColor, keyColor);
            cs.Set(cs.RimColor, Vector3.Lerp(Rgb(scene.SkyTopColor), Vector3.One, 0.4f) * 0.18f);
            cs.Set(cs.FogColor, new Vector4(Rgb(scene.FogColor), scene.FogEnabled ? 1f : 0f));
            float span = MathF.Max(scene.FogEnd - scene.FogStart, 0.01f);
            cs.Set(cs.FogRange, new Vector2(scene.FogStart, 1f / span));
            cs.Set(cs.FaceNormal, -Vector3.UnitZ);
            cs.Set(cs.CacheMap, new Vector4(surfaces.Density / surfaces.Width, surfaces.Density / surfaces.Height, surfaces.ColourScale, 0f));
        }
        cs.Set(cs.Surface, new Vector4(0f, 0f, 0f, Math.Clamp(mat.Smoothness, 0f, 1f)));
        Raylib.BeginShaderMode(cs.Shader);
        // Grid lines on a lattice fixed in the world, so the corners do not slide over the face as the view moves.
        float cell = SurfaceCache.CellTexels / surfaces.Density;
        int cx0 = (int)MathF.Floor(x0 / cell), cx1 = (int)MathF.Ceiling(x1 / cell);
        int cy0 = (int)MathF.Floor(y0 / cell), cy1 = (int)MathF.Ceiling(y1 / cell);
        Batch.BeginQuads(surfaces.TextureId, (cx1 - cx0) * (cy1 - cy0) * 4);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0f, 0f);
        float z = f.Z;
        for (int gy = cy0; gy < cy1; gy++)
        {
            float ya = MathF.Max(y0, gy * cell), yb = MathF.Min(y1, (gy + 1) * cell);
            for (int gx = cx0; gx < cx1; gx++)
            {
                float xa = MathF.Max(x0, gx * cell), xb = MathF.Min(x1, (gx + 1) * cell);
                Rlgl.Vertex3f(xa, ya, z);
                Rlgl.Vertex3f(xb, ya, z);
                Rlgl.Vertex3f(xb, yb, z);
                Rlgl.Vertex3f(xa, yb, z);
            }
        }
        Batch.End();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.SetTexture(0);
        DrawCalls++;
    }

    private PixelRect clip;
    private bool clipping;

    /// <summary>Whether a bounding sphere can reach into the part of the frame being drawn (always, when that is all of it).</summary>
    private bool InClip(Vector3 centre, float radius)
    {
        if (!clipping) return true;
        Vector3 d = centre - camPos;
        float z = Vector3.Dot(d, camForward), nearest = z - radius;
        if (nearest <= MathF.Max(nearClip, 1e-3f)) return true;
        float tx = tanHalf * aspect;
        float x = Vector3.Dot(d, camRight) / (z * tx), y = Vector3.Dot(d, camUp) / (z * tanHalf);
        // Its outline on screen stays within its radius seen at its nearest point.
        float rx = radius / (nearest * tx), ry = radius / (nearest * tanHalf);
        float left = vx + (x - rx + 1f) * 0.5f * vw, right = vx + (x + rx + 1f) * 0.5f * vw;
        float bottom = vy + (y - ry + 1f) * 0.5f * vh, top = vy + (y + ry + 1f) * 0.5f * vh;
        return right >= clip.X - 1 && left <= clip.X + clip.Width + 1 && top >= clip.Y - 1 && bottom <= clip.Y + clip.Height + 1;
    }

    /// <summary>The scissor, kept within the part of the frame being drawn.</summary>
    private void Scissor(int x, int y, int w, int h)
    {
        int x0 = Math.Max(x, clip.X), y0 = Math.Max(y, clip.Y);
        int x1 = Math.Min(x + w, clip.X + clip.Width), y1 = Math.Min(y + h, clip.Y + clip.Height);
        Rlgl.Scissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>Draws the small objects gathered so far in one draw.</summary>
    private void FlushBatch()
    {
        if (batch.Count == 0) return;
        int n = batch.Count;
        var s = Use(LitShader.Build.Batched, false);
        if (s is null)
        {
            batch.Take();
            return;
        }
        s.Set(s.Flags, new Vector4(0f, 0f, pointCount, 0f));
        s.SetVec4Array(s.BatchObjects, batch.Objects.AsSpan(0, n * 3));
        s.SetVec4Array(s.Occluders, batch.Occluders.AsSpan(0, n * ContactShadowSelection.SmallReceiverOccluders * 2));
        material.Maps[0].Texture = cache.White;
        material.Maps[0].Color = RlColor.White;
        DrawMesh(batch.Take(), Matrix4x4.Identity);
    }

    private void SetDrawUniforms(LitShader s, Engine.Material mat, int occluders)
    {
        Vector2 tiling = mat.TextureScale;
        s.Set(s.UvTransform, new Vector4(tiling.X, tiling.Y, 0f, 0f));
        s.Set(s.Surface, new Vector4(Rgb(mat.Emission), Math.Clamp(mat.Smoothness, 0f, 1f)));
        s.Set(s.Flags, new Vector4(0f, occluders, pointCount, 0f));
    }

    private void DrawMesh(Raylib_cs.Mesh mesh, Matrix4x4 model, bool doubleSided = false)
    {
        if (doubleSided) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(mesh, material, model);
        if (doubleSided) Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    private void DrawSprite(SpriteRenderer sr, Camera cam)
    {
        var sprite = sr.Sprite;
        if (sprite is null || sr.Color.A <= 0f) return;
        var t = sr.Transform;
        Quaternion rot = sr.Billboard ? cam.Transform.Rotation : t.Rotation;
        Vector3 scale = t.LossyScale * new Vector3(sr.Size.X, sr.Size.Y, 1f);
        if (!InView(t.Position, new Vector2(scale.X, scale.Y).Length()) || !InClip(t.Position, new Vector2(scale.X, scale.Y).Length())) return;
        // The quad is centred; move it so the sprite's pivot sits on the object.
        var offset = new Vector3(0.5f - sprite.Pivot.X, 0.5f - sprite.Pivot.Y, 0f);
        Matrix4x4 world = Matrix4x4.CreateTranslation(offset) * Matrix4x4.CreateScale(scale) *
                          Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(t.Position);

        var tex = sprite.Texture;
        float tw = tex.Width, th = tex.Height;
        var rect = sprite.Rect;
        material.Maps[0].Texture = cache.Get(tex);
        material.Maps[0].Color = ToRl(sr.Color);
        if (Use(LitShader.Build.Unlit, true) is { } s)
        {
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
        PlainShader.Unload();
        surfaces.Dispose();
        cachedShader?.Dispose();
        shaders.Dispose();
        batch.Dispose();
        // The shader and the textures in the material's maps belong to others; only the map array is its own.
        Raylib.MemFree(material.Maps);
    }
}
