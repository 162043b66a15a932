using System.Numerics;
using Raylib_cs;

namespace Brisvane.Engine.Desktop.Rendering;

/// <summary>The scene renderer's use of the surface cache (<see cref="SurfaceCache"/>): which faces it draws, making its bands, and drawing from it.</summary>
internal sealed unsafe partial class SceneRenderer
{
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
}
