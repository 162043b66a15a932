using System.Numerics;
using EngineColor = Brisvane.Engine.Color;

namespace Brisvane.Engine.Desktop.Rendering;

/// <summary>
/// What the scene renderer would draw, told to <see cref="FrameChanges"/> so a frame where nothing
/// changed is kept and one where little did is drawn again only where it did.
/// </summary>
internal sealed class SceneDescription(GpuCache cache, RenderSettings settings)
{
    /// <summary>
    /// Describes what <see cref="SceneRenderer.Draw(World, PixelRect, PixelRect?, uint)"/> would draw, for <see cref="FrameChanges"/>: the camera,
    /// light, sky and settings as the whole picture's, and each renderer and particle effect with
    /// a hash of what its pixels depend on and the window pixels it can reach (its shadows and
    /// the dark ring where it touches something included).
    /// </summary>
    public void Describe(World world, Letterbox box, FrameChanges changes, bool fromSurfaceCache)
    {
        var scene = world.Rendering;
        ulong g = FrameChanges.Hash.Add(FrameChanges.Hash.Start, fromSurfaceCache);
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

    /// <summary>Adds to a hash everything of a material its pixels depend on.</summary>
    public static ulong Add(ulong h, Engine.Material? m)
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
}
