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
internal sealed unsafe partial class SceneRenderer : IDisposable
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
    private readonly SceneDescription description;

    public SceneRenderer(GpuCache cache, RenderSettings settings)
    {
        this.cache = cache;
        this.settings = settings;
        description = new SceneDescription(cache, settings);
        material = Raylib.LoadMaterialDefault();
        defaultShader = material.Shader;
        if (shaders.Get(LitShader.Build.Lit, false, false, out _) is { } lit) material.Shader = lit.Shader;
    }

    /// <summary>Draws objects this frame (for measurements).</summary>
    public int DrawnObjects { get; private set; }

    /// <summary>Meshes drawn this frame, the sky included (for measurements; particles count in the batch's draws).</summary>
    public int DrawCalls { get; private set; }

    public static RlColor ToRl(EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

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
        ViewState(view, projection);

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
            ViewState(view, projection);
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

    /// <summary>What <see cref="Draw(World, PixelRect, PixelRect?, uint)"/> would draw, for <see cref="FrameChanges"/> (see <see cref="SceneDescription"/>).</summary>
    /// <remarks>
    /// Whether the last frame drew the big faces from the surface cache is part of the whole
    /// picture's look: when that changes, the next frame is drawn whole, so a kept picture never
    /// holds faces lit both ways.
    /// </remarks>
    public void Describe(World world, Letterbox box, FrameChanges changes) => description.Describe(world, box, changes, surfaces.Active);

    /// <summary>The camera's matrices, the depth test and writes, back faces culled: what the opaque meshes are drawn with.</summary>
    private static void ViewState(Matrix4x4 view, Matrix4x4 projection)
    {
        Rlgl.SetMatrixModelView(view);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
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

    private Vector3 keyColor;
    private RenderScene? frameScene;
    private bool depthWrites = true;

    /// <summary>A big receiver is drawn in two parts (shadowed regions, then the rest) only when that spares at least this many pixels the shadow work.</summary>
    private const int MinPixelsSavedBySplit = 16384;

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

    private void DrawMesh(Raylib_cs.Mesh mesh, Matrix4x4 model, bool doubleSided = false)
    {
        if (doubleSided) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(mesh, material, model);
        if (doubleSided) Rlgl.EnableBackfaceCulling();
        DrawCalls++;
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
