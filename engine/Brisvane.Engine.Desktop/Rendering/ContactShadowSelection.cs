using System.Numerics;

namespace Brisvane.Engine.Desktop.Rendering;

/// <summary>
/// Chooses, each frame, which small objects cast contact shadows and which of them each receiver
/// takes, packed as the lit shader reads them. Pure arithmetic on the camera and the poses: no GL,
/// so it is tested headless.
/// </summary>
/// <remarks>
/// A caster is a capsule (a box counts as a capsule along its longest side). Only casters small
/// on screen count, the nearest <see cref="MaxFrameOccluders"/> to the camera. A small receiver
/// takes the few nearest whose shadow volume reaches it. A big receiver (a wall) takes up to
/// <see cref="MaxOccluders"/> and a coarse screen grid listing, per tile, which of them can land
/// there; the shader tests only those, so the wall is drawn once.
/// </remarks>
internal sealed partial class ContactShadowSelection
{
    public const int MaxFrameOccluders = 64;
    /// <summary>Occluders one draw of a big receiver can take (two shader vectors each).</summary>
    public const int MaxOccluders = 64;
    public const int SmallReceiverOccluders = 4;
    /// <summary>The grid of a big receiver has at most this many tiles and this many entries in all its tile lists.</summary>
    public const int MaxTiles = 128, MaxListed = 512;
    public const int MaxTileColumns = 8, MaxTileRows = 16;
    public const int MinTileSize = 32; // pixels
    /// <summary>At most this many rectangles cover the tiles of a grid that list any occluder.</summary>
    public const int MaxRegions = 4;

    // Contact shadows reach this many occluder radii (at least MinShadowReach world units) away
    // from the light; the shader fades them out over the same distance.
    public const float ShadowReachPerRadius = 12f;
    public const float MinShadowReach = 1.5f;
    /// <summary>A receiver taller than this share of the view's height is drawn with the tile grid.</summary>
    public const float LargeReceiverScreenShare = 0.25f;

    private struct Occluder
    {
        public object Owner;
        public Vector3 A, B, Mid;
        public float Radius, HalfLength, Score, Reach;
        public float MinX, MinY, MaxX, MaxY; // where its shadow can fall, viewport pixels (y up)
        // A sphere holding its whole shadow volume (swept away from the light to its reach, widening
        // to its far end), so a receiver far from it is passed over before the exact test.
        public Vector3 SweepCentre;
        public float SweepRadius;
        // Its shadow is in a surface cache already (it has not moved): the cached faces need not draw it.
        public bool Baked;
    }

    private readonly Occluder[] occluders = new Occluder[MaxFrameOccluders];
    private readonly Occluder[] onReceiver = new Occluder[MaxFrameOccluders];
    private readonly int[] pick = new int[MaxFrameOccluders];
    private readonly float[] pickDistance = new float[MaxFrameOccluders];
    private int occluderCount;

    private Vector3 camPos, camForward, camRight, camUp, keyDir;
    private float tanHalf, aspect, nearClip;
    private int vw, vh;

    /// <summary>The chosen occluders of the last gather: per occluder end a + radius, then b - a + one over its length squared (0 for a ball).</summary>
    public Vector4[] Packed { get; } = new Vector4[MaxOccluders * 2];

    /// <summary>Casters this frame.</summary>
    public int Count => occluderCount;

    /// <summary>The object behind one of this frame's casters.</summary>
    public object OwnerAt(int i) => occluders[i].Owner;

    /// <summary>Marks one of this frame's casters as having its shadow in a surface cache (see <see cref="MovingRegions"/>).</summary>
    public void SetBaked(int i, bool baked) => occluders[i].Baked = baked;

    /// <summary>Starts a frame: the camera (pose, vertical field of view, aspect), the viewport in pixels and the way the key light travels.</summary>
    public void BeginFrame(Vector3 position, Quaternion rotation, float fieldOfViewDegrees, float aspectRatio, float near,
        int viewportWidth, int viewportHeight, Vector3 lightDirection)
    {
        occluderCount = 0;
        camPos = position;
        camForward = Vector3.Transform(Vector3.UnitZ, rotation);
        camRight = Vector3.Transform(Vector3.UnitX, rotation);
        camUp = Vector3.Transform(Vector3.UnitY, rotation);
        tanHalf = MathF.Tan(fieldOfViewDegrees * 0.5f * MathUtil.Deg2Rad);
        aspect = aspectRatio;
        nearClip = near;
        vw = viewportWidth;
        vh = viewportHeight;
        keyDir = lightDirection;
    }

    /// <summary>Adds the mesh renderers of a scene that cast shadows.</summary>
    public void Collect(RenderScene scene, float maxCasterScreenShare)
    {
        var renderers = scene.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer mr || !mr.CastShadows || !mr.IsActiveAndEnabled) continue;
            if (mr.Mesh?.Primitive is not { } prim) continue;
            var t = mr.Transform;
            Consider(mr, prim, t.Position, t.Rotation, t.LossyScale, maxCasterScreenShare);
        }
    }

    /// <summary>Offers one caster: kept when small on screen, its shadow can be seen and it is among the nearest.</summary>
    public void Consider(object owner, PrimitiveType prim, Vector3 pos, Quaternion rot, Vector3 lossyScale, float maxCasterScreenShare)
    {
        if (!Capsule(prim, rot, lossyScale, out float radius, out float half, out Vector3 axis)) return;
        Vector3 toObj = pos - camPos;
        float z = Vector3.Dot(toObj, camForward);
        if (z < -(radius + half)) return;
        // Only things small on screen cast contact shadows (not walls, floors, platforms).
        if (!IsSmallCaster(radius, half, z, maxCasterScreenShare)) return;
        float shadowReach = ReachOf(radius);
        if (z > 0.1f)
        {
            // Well outside the view: its shadow will not be seen.
            float reach = radius + half + shadowReach * 0.5f;
            if (MathF.Abs(Vector3.Dot(toObj, camRight)) - reach > z * tanHalf * aspect * 1.1f) return;
            if (MathF.Abs(Vector3.Dot(toObj, camUp)) - reach > z * tanHalf * 1.1f) return;
        }
        float score = toObj.LengthSquared();

        // Keep the nearest ones, sorted by distance.
        int slot = occluderCount;
        if (slot == MaxFrameOccluders)
        {
            if (score >= occluders[slot - 1].Score) return;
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
            Owner = owner,
            A = pos + axis * half,
            B = pos - axis * half,
            Mid = pos,
            Radius = radius,
            HalfLength = half,
            Score = score,
            Reach = shadowReach,
            SweepCentre = pos + keyDir * (shadowReach * 0.5f),
            SweepRadius = keyDir.Length() * shadowReach * 0.5f + radius * 1.3f + half + shadowReach * 0.22f,
        };
        Footprint(ref o);
        occluders[slot] = o;
    }

    /// <summary>Whether a caster this big (radius and half length) at this depth is small enough on screen to cast a contact shadow.</summary>
    public bool IsSmallCaster(float radius, float half, float depth, float maxCasterScreenShare) =>
        radius + half <= maxCasterScreenShare * MathF.Max(depth, nearClip) * tanHalf;

    /// <summary>
    /// The capsule a caster of this shape counts as (a box as a capsule along its longest side): its
    /// radius, half the length of its axis and the axis's direction; false for flat shapes and
    /// for one too thin to shadow anything.
    /// </summary>
    public static bool Capsule(PrimitiveType prim, Quaternion rot, Vector3 lossyScale, out float radius, out float half, out Vector3 axis)
    {
        radius = half = 0f;
        axis = Vector3.UnitY;
        if (prim is PrimitiveType.Plane or PrimitiveType.Quad) return false;
        Vector3 s = Vector3.Abs(lossyScale);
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
        return radius > 1e-4f;
    }

    /// <summary>Whether a receiver of this bounding radius at this depth is big on screen (drawn with the tile grid).</summary>
    public bool IsLarge(float radius, float depth) => radius > LargeReceiverScreenShare * MathF.Max(depth, nearClip) * tanHalf;

    /// <summary>
    /// The occluders whose shadow can reach a receiver, nearest first, at most <paramref name="max"/>,
    /// packed into <see cref="Packed"/>. Returns how many.
    /// </summary>
    public int GatherFor(object receiver, Vector3 centre, float radius, int max)
    {
        int n = 0;
        max = Math.Min(max, MaxOccluders);
        if (max <= 0) return 0;
        for (int i = 0; i < occluderCount; i++)
        {
            ref var o = ref occluders[i];
            // Beyond the sphere round its shadow volume the exact test below fails too.
            float bound = radius + o.SweepRadius;
            if (Vector3.DistanceSquared(centre, o.SweepCentre) > bound * bound) continue;
            if (ReferenceEquals(o.Owner, receiver)) continue;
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
        for (int k = 0; k < n; k++) Pack(k, occluders[pick[k]]);
        return n;
    }

    /// <summary>
    /// For a big box receiver (centre, rotation, half extents): the occluders whose shadow lands on
    /// its lit faces, packed into <see cref="Packed"/>, and the tile grid over where they land.
    /// Returns how many occluders; zero leaves the grid empty.
    /// </summary>
    public int GridForBox(object receiver, Vector3 centre, Quaternion rotation, Vector3 halfExtents)
    {
        FootprintsOnBox(receiver, centre, rotation, halfExtents);
        ClipToBox(centre, rotation, halfExtents);
        return BuildGrid();
    }

    /// <summary>
    /// Cuts each footprint to where the box itself is on screen (a shadow can only land on the
    /// box), unless part of the box is behind the camera.
    /// </summary>
    private void ClipToBox(Vector3 c, Quaternion q, Vector3 h)
    {
        var box = new Occluder();
        Clear(ref box);
        for (int k = 0; k < 8; k++)
        {
            var corner = new Vector3((k & 1) == 0 ? -h.X : h.X, (k & 2) == 0 ? -h.Y : h.Y, (k & 4) == 0 ? -h.Z : h.Z);
            if (!Extend(ref box, c + Vector3.Transform(corner, q), 0f)) return;
        }
        for (int i = 0; i < occluderCount; i++)
        {
            ref var o = ref onReceiver[i];
            if (o.MaxX < o.MinX) continue;
            o.MinX = MathF.Max(o.MinX, box.MinX);
            o.MinY = MathF.Max(o.MinY, box.MinY);
            o.MaxX = MathF.Min(o.MaxX, box.MaxX);
            o.MaxY = MathF.Min(o.MaxY, box.MaxY);
            if (o.MaxX < o.MinX || o.MaxY < o.MinY) Clear(ref o);
        }
    }

    /// <summary>
    /// For a big receiver of another shape, bounded by a sphere: the occluders whose swept shadow
    /// reaches the sphere, with the screen rectangles they can reach, as <see cref="GridForBox"/>.
    /// </summary>
    public int GridForSphere(object receiver, Vector3 centre, float radius)
    {
        for (int i = 0; i < occluderCount; i++)
        {
            onReceiver[i] = occluders[i];
            ref var o = ref onReceiver[i];
            float d = DistanceToSegment(centre, o.Mid, o.Mid + keyDir * o.Reach, out _);
            if (ReferenceEquals(o.Owner, receiver) || d > radius + o.Radius + o.HalfLength + o.Reach * 0.22f) Clear(ref o);
        }
        return BuildGrid();
    }

    /// <summary>Which occluders of the last grid can darken the pixel (viewport pixels, y up): a mask of their indices.</summary>
    public ulong MaskAt(float x, float y)
    {
        if (Columns == 0 || x < GridX || y < GridY) return 0;
        int cx = (int)((x - GridX) / TileWidth), cy = (int)((y - GridY) / TileHeight);
        if (cx >= Columns || cy >= Rows) return 0;
        int t = (cy * Columns + cx) * 2;
        ulong mask = 0;
        for (int k = 0; k < TileRanges[t + 1]; k++) mask |= 1ul << TileList[TileRanges[t] + k];
        return mask;
    }

    /// <summary>Screen position (viewport pixels, y up) of a world point, false behind the camera.</summary>
    public bool ToScreen(Vector3 p, out Vector2 screen)
    {
        Vector3 d = p - camPos;
        float z = Vector3.Dot(d, camForward);
        screen = default;
        if (z < 0.05f) return false;
        screen = new Vector2((Vector3.Dot(d, camRight) / (z * tanHalf * aspect) * 0.5f + 0.5f) * vw,
            (Vector3.Dot(d, camUp) / (z * tanHalf) * 0.5f + 0.5f) * vh);
        return true;
    }

    /// <summary>How far a contact shadow reaches; the shader works it out the same way.</summary>
    public static float ReachOf(float radius) => MathF.Max(radius * ShadowReachPerRadius, MinShadowReach);

    private void Pack(int k, in Occluder o) => Pack(Packed, k, o.A, o.B, o.Radius);

    /// <summary>One occluder as the lit shader reads it: end a and the radius, then the axis and one over its length squared (zero for a ball).</summary>
    public static void Pack(Vector4[] into, int k, Vector3 a, Vector3 b, float radius)
    {
        into[k * 2] = new Vector4(a, radius);
        // Worked out once here: every shaded pixel would otherwise.
        Vector3 ab = b - a;
        float e = ab.LengthSquared();
        into[k * 2 + 1] = new Vector4(ab, e > 1e-6f ? 1f / e : 0f);
    }

    private static void Clear(ref Occluder o)
    {
        o.MinX = o.MinY = float.MaxValue;
        o.MaxX = o.MaxY = float.MinValue;
    }

    private static void Everywhere(ref Occluder o)
    {
        o.MinX = o.MinY = float.MinValue;
        o.MaxX = o.MaxY = float.MaxValue;
    }

    /// <summary>The screen rectangle the occluder's shadow can reach: the capsule swept away from the light.</summary>
    private void Footprint(ref Occluder o)
    {
        Clear(ref o);
        Vector3 away = keyDir * o.Reach;
        float margin = MathF.Max(o.Radius * 1.3f + o.Reach * 0.22f, o.Radius * 2.5f);
        if (!Extend(ref o, o.A, margin) | !Extend(ref o, o.B, margin) | !Extend(ref o, o.A + away, margin) | !Extend(ref o, o.B + away, margin))
            Everywhere(ref o); // part of it is behind the camera: it may reach anywhere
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

    /// <summary>For each frame occluder, where its shadow lands on the lit faces of a box receiver (screen rectangle), or nowhere.</summary>
    private void FootprintsOnBox(object receiver, Vector3 c, Quaternion q, Vector3 h)
    {
        for (int i = 0; i < occluderCount; i++)
        {
            ref var o = ref onReceiver[i];
            o = occluders[i];
            Clear(ref o);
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
            if (everywhere) Everywhere(ref o);
        }
    }

    /// <summary>Distance from p to the segment ab, and where along it (0..1) the nearest point is.</summary>
    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b, out float t)
    {
        Vector3 ab = b - a;
        t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-8f), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }
}
