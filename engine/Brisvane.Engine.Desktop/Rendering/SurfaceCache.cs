using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brisvane.Engine.Desktop.Rendering;

/// <summary>
/// What the big faces turned to the camera (a wall and what frames it, seen from in front) look
/// like apart from the view, kept in a texture between frames: each face's texture lit by the
/// ambient and key light, with the contact shadows of everything near it that stands still
/// (holds, bolts, a climber not yet moved). A frame then draws such a face with one look-up a
/// pixel and the highlight, rim and fog worked out at the corners of a coarse grid (they change
/// slowly over a flat face), instead of lighting and shadowing every pixel again; only where
/// something moving casts a shadow on it is the face drawn lit as before.
/// </summary>
/// <remarks>
/// The texture holds a window of the plane the faces lie in, in world units along x and y, at
/// about the density the view shows them at, and wraps round: when the camera moves, the texels
/// that leave the window are reused for the band that comes in, and only that band is made
/// (<see cref="Pending"/>). A caster that moves for the first time has its cached shadow made
/// away (the texels under it made again without it) and is drawn as moving from then on, as is
/// one that comes after the cache was made; anything else that changes what is cached (the
/// faces, the light, the density) starts it again. Pure bookkeeping and arithmetic apart from
/// the texture: the drawing is the scene renderer's.
/// </remarks>
internal sealed class SurfaceCache : IDisposable
{
    /// <summary>The grid the view-dependent light is worked out on: a cell this many texels a side.</summary>
    public const int CellTexels = 48;

    /// <summary>The most texels the cache is made with along either side (beyond, faces are drawn as before).</summary>
    public const int MaxSide = 4096;

    /// <summary>The window follows the view once its centre is this many texels off the view's.</summary>
    private const int RecentreTexels = 8;

    // The density is made again only once the view's own is this far from it.
    private const float DensityLow = 0.92f, DensityHigh = 1.12f;

    public struct Face
    {
        public MeshRenderer Renderer;
        public Engine.Material Material;
        public Matrix4x4 World;
        /// <summary>The face's rectangle in the plane (world x and y) and its depth (world z).</summary>
        public float X0, Y0, X1, Y1, Z;
    }

    public struct Caster
    {
        public object Owner;
        public Vector3 A, B;
        public float Radius;
        /// <summary>Where its shadow and dark ring can reach in the plane (world x and y).</summary>
        public float X0, Y0, X1, Y1;
    }

    private struct CasterState
    {
        public ulong Hash;
        public bool Moving;
        public int Seen;
        public float X0, Y0, X1, Y1;
    }

    /// <summary>A rectangle of texels, in the cache's endless coordinates (before wrapping round): x0, y0 inclusive, x1, y1 exclusive.</summary>
    public readonly record struct Texels(int X0, int Y0, int X1, int Y1)
    {
        public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

        public Texels Intersect(Texels o) => new(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));

        public bool Contains(Texels o) => o.X0 >= X0 && o.Y0 >= Y0 && o.X1 <= X1 && o.Y1 <= Y1;
    }

    private Face[] faces = new Face[16];
    private int faceCount;
    private Caster[] still = new Caster[64];
    private int stillCount;
    private readonly Dictionary<object, CasterState> casters = new(256);
    // What is still to be made (kept from frame to frame until it is), and this frame's share of it.
    private Texels[] pending = new Texels[16];
    private int pendingCount;
    private Texels[] making = new Texels[16];
    private int makingCount;
    private bool fresh;

    private uint fbo, texture;
    private int width, height;
    private float density;
    private Texels window;
    private bool hasWindow;
    private ulong epoch;
    private int frame;

    // This frame's view: camera, the view's pixels, what the cache's look depends on.
    private Vector3 camPos, camForward, camRight, camUp;
    private float tanHalf, aspect;
    private int viewHeight;
    private float maxCasterShare;
    private ulong frameKey;
    private float brightest;

    /// <summary>Whether this frame's cached faces are drawn from the cache (made in <see cref="Resolve"/>).</summary>
    public bool Active { get; private set; }

    /// <summary>Texels per world unit.</summary>
    public float Density => density;

    public uint TextureId => texture;

    public uint FramebufferId => fbo;

    public int Width => width;

    public int Height => height;

    /// <summary>What the cached colours were divided by, to keep colours brighter than white (a lit face can be).</summary>
    public float ColourScale { get; private set; } = 1f;

    public ReadOnlySpan<Face> Faces => faces.AsSpan(0, faceCount);

    /// <summary>The bands to make this frame, in <see cref="Texels"/>, before the faces are drawn from the cache.</summary>
    public ReadOnlySpan<Texels> Pending => making.AsSpan(0, makingCount);

    /// <summary>
    /// The most texels made in one frame, as a share of the view's pixels: a cache started again
    /// (a new level, a new size) is made over a few frames, its faces lit as before until it is
    /// whole, so no frame pays for all of it; nothing is made in the frame that starts it (a
    /// scene's first frame takes long enough as it is).
    /// </summary>
    public const float MakeShare = 0.35f;

    /// <summary>The casters whose shadows go into the cache (they have not moved since it was made).</summary>
    public ReadOnlySpan<Caster> Still => still.AsSpan(0, stillCount);

    /// <summary>Starts a frame: the camera, the view's height in pixels, and a hash of what the cached look depends on besides the faces (light, ambient, settings).</summary>
    public void Begin(Vector3 position, Quaternion rotation, float fieldOfViewDegrees, float aspectRatio, int viewportHeight, float maxCasterScreenShare, ulong key)
    {
        frame++;
        faceCount = 0;
        stillCount = 0;
        makingCount = 0;
        Active = false;
        camPos = position;
        camForward = Vector3.Transform(Vector3.UnitZ, rotation);
        camRight = Vector3.Transform(Vector3.UnitX, rotation);
        camUp = Vector3.Transform(Vector3.UnitY, rotation);
        tanHalf = MathF.Tan(fieldOfViewDegrees * 0.5f * MathUtil.Deg2Rad);
        aspect = aspectRatio;
        viewHeight = viewportHeight;
        maxCasterShare = maxCasterScreenShare;
        frameKey = key;
        brightest = 0f;
    }

    /// <summary>
    /// Whether a box can be drawn from the cache: its front face turned straight to the camera's
    /// side of the plane (no rotation, no mirroring), opaque, lit, untextured or with an opaque texture.
    /// </summary>
    public static bool Cacheable(Transform t, Engine.Material mat, bool opaqueTexture)
    {
        Quaternion q = t.Rotation;
        if (MathF.Abs(q.W) < 0.99999f) return false;
        Vector3 s = t.LossyScale;
        if (s.X <= 0f || s.Y <= 0f || s.Z <= 0f) return false;
        if (mat.Color.A < 0.995f || !opaqueTexture) return false;
        return !(ReferenceEquals(mat.Shader, ShaderInfo.Unlit) || mat.Shader.Name == ShaderInfo.Unlit.Name);
    }

    /// <summary>A face offered for the cache (see <see cref="Cacheable"/>); <paramref name="ambientAndLight"/> bounds how bright its light can make it.</summary>
    public void AddFace(MeshRenderer renderer, Engine.Material mat, float ambientAndLight)
    {
        var t = renderer.Transform;
        Vector3 c = t.Position, h = t.LossyScale * 0.5f;
        if (faceCount == faces.Length) Array.Resize(ref faces, faceCount * 2);
        faces[faceCount++] = new Face
        {
            Renderer = renderer,
            Material = mat,
            World = t.LocalToWorldMatrix,
            X0 = c.X - h.X,
            X1 = c.X + h.X,
            Y0 = c.Y - h.Y,
            Y1 = c.Y + h.Y,
            Z = c.Z - h.Z,
        };
        var col = mat.Color;
        var em = mat.Emission;
        brightest = MathF.Max(brightest, MathF.Max(col.R, MathF.Max(col.G, col.B)) * ambientAndLight + MathF.Max(em.R, MathF.Max(em.G, em.B)));
    }

    /// <summary>Where a caster's shadow can reach in the plane: its capsule swept away from the light, widened as the shader widens it.</summary>
    public static void Footprint(Vector3 a, Vector3 b, float radius, Vector3 keyDir, out float x0, out float y0, out float x1, out float y1)
    {
        float reach = ContactShadowSelection.ReachOf(radius);
        Vector3 away = keyDir * reach;
        float margin = MathF.Max(radius * 1.3f + reach * 0.22f, radius * 2.5f) + 0.05f;
        Vector3 lo = Vector3.Min(Vector3.Min(a, b), Vector3.Min(a + away, b + away));
        Vector3 hi = Vector3.Max(Vector3.Max(a, b), Vector3.Max(a + away, b + away));
        x0 = lo.X - margin;
        y0 = lo.Y - margin;
        x1 = hi.X + margin;
        y1 = hi.Y + margin;
    }

    /// <summary>A caster seen this frame (small on screen, casting shadows), with a hash of its pose: whether it moved is worked out from it.</summary>
    public void AddCaster(object owner, Vector3 a, Vector3 b, float radius, Vector3 keyDir, ulong pose)
    {
        Footprint(a, b, radius, keyDir, out float x0, out float y0, out float x1, out float y1);
        ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(casters, owner, out bool known);
        if (!known)
        {
            // Come since the cache was made: its shadow was never cached, so it is drawn as moving.
            state.Moving = resetting ? false : true;
            state.Hash = pose;
        }
        else if (!state.Moving && state.Hash != pose)
        {
            // It moved: the texels under where it was are made again without it.
            state.Moving = true;
            Invalidate(state.X0, state.Y0, state.X1, state.Y1);
        }
        state.Seen = frame;
        state.X0 = x0;
        state.Y0 = y0;
        state.X1 = x1;
        state.Y1 = y1;
        if (state.Moving) return;
        if (stillCount == still.Length) Array.Resize(ref still, stillCount * 2);
        still[stillCount++] = new Caster { Owner = owner, A = a, B = b, Radius = radius, X0 = x0, Y0 = y0, X1 = x1, Y1 = y1 };
    }

    /// <summary>Whether a caster's shadow is in the cache (false while the cache is not in use).</summary>
    public bool IsBaked(object owner) => Active && casters.TryGetValue(owner, out var s) && !s.Moving && s.Seen == frame;

    private bool resetting;
    private int startedIn;

    /// <summary>
    /// Called before the casters are offered: whether this frame starts the cache again (its faces,
    /// light or density changed), in which case every caster offered counts as standing still.
    /// </summary>
    public void BeginCasters()
    {
        ulong key = FrameChanges.Hash.Add(frameKey, faceCount);
        for (int i = 0; i < faceCount; i++)
        {
            ref var f = ref faces[i];
            key = FrameChanges.Hash.AddRef(key, f.Renderer);
            key = FrameChanges.Hash.Add(key, f.World);
            key = SceneDescription.Add(key, f.Material);
        }
        resetting = false;
        float ideal = faceCount > 0 ? IdealDensity() : 0f;
        if (!(ideal > 0f) || faceCount == 0)
        {
            casters.Clear();
            hasWindow = false;
            epoch = 0;
            return;
        }
        if (density <= 0f || density < ideal * DensityLow || density > ideal * DensityHigh) density = ideal;
        ColourScale = MathF.Max(1f, MathF.Ceiling(brightest * 8f) / 8f);
        key = FrameChanges.Hash.Add(key, density);
        key = FrameChanges.Hash.Add(key, ColourScale);
        if (key != epoch)
        {
            epoch = key;
            startedIn = frame;
            casters.Clear();
            hasWindow = false;
            resetting = true;
        }
    }

    /// <summary>
    /// After the casters: forgets those gone (their cached shadows made away), places the window
    /// round what the view shows and works out the bands to make; false when the cache is not
    /// used this frame (no faces, a view along the plane, a window too large).
    /// </summary>
    public bool Resolve()
    {
        foreach (var (owner, state) in casters)
        {
            if (state.Seen == frame) continue;
            if (!state.Moving) Invalidate(state.X0, state.Y0, state.X1, state.Y1);
            casters.Remove(owner);
        }
        resetting = false;
        if (faceCount == 0 || epoch == 0 || !Footprint(out var view)) return false;
        int needW = Align((int)MathF.Ceiling((view.X1 - view.X0) * 1.15f) + 32), needH = Align((int)MathF.Ceiling((view.Y1 - view.Y0) * 1.5f) + 32);
        if (needW > MaxSide || needH > MaxSide) return false;
        if (texture == 0 || needW > width || needH > height || needW * 2 < width || needH * 2 < height)
        {
            // Not in the frame that starts the cache: that one is often a scene's first.
            if (startedIn == frame) return false;
            // Made with room to spare, so a view that grows a little (the camera coming nearer) does not make it all again.
            if (!Make(Math.Min(MaxSide, Align(needW + needW / 8)), Math.Min(MaxSide, Align(needH + needH / 8)))) return false;
            hasWindow = false;
        }
        // Kept centred on the view, a few texels at a time as the camera moves, so each frame makes
        // a thin band rather than one frame a quarter of the view; what the old window and the new
        // one share is kept.
        int cx = (view.X0 + view.X1) / 2, cy = (view.Y0 + view.Y1) / 2;
        if (!hasWindow || !window.Contains(view) || Math.Abs(cx - (window.X0 + window.X1) / 2) > RecentreTexels || Math.Abs(cy - (window.Y0 + window.Y1) / 2) > RecentreTexels)
        {
            int x0 = cx - width / 2, y0 = cy - height / 2;
            var next = new Texels(x0, y0, x0 + width, y0 + height);
            if (!hasWindow)
            {
                pendingCount = 0;
                AddPending(next);
                fresh = true;
            }
            else AddOutside(next, next.Intersect(window));
            window = next;
            hasWindow = true;
        }
        // Only what is inside the window is made.
        int n = pendingCount;
        pendingCount = 0;
        for (int i = 0; i < n; i++)
        {
            var r = pending[i].Intersect(window);
            if (!r.IsEmpty) pending[pendingCount++] = r;
        }
        TakeShare(fresh ? 0 : (long)(MakeShare * viewHeight * viewHeight * aspect));
        fresh = false;
        // Drawn from only once all the view can show is made.
        Active = pendingCount == 0;
        return true;
    }

    /// <summary>This frame's bands: what is pending, newest first, up to <paramref name="budget"/> texels (a band beyond it cut by rows).</summary>
    private void TakeShare(long budget)
    {
        while (pendingCount > 0 && budget > 0)
        {
            var r = pending[pendingCount - 1];
            long area = Area(r);
            Texels part = r;
            if (area <= budget) pendingCount--;
            else
            {
                int rows = (int)Math.Max(1, budget / (r.X1 - r.X0));
                part = r with { Y1 = r.Y0 + rows };
                pending[pendingCount - 1] = r with { Y0 = r.Y0 + rows };
                area = Area(part);
            }
            if (makingCount == making.Length) Array.Resize(ref making, makingCount * 2);
            making[makingCount++] = part;
            budget -= area;
        }
    }

    /// <summary>The texels of this frame's cached faces that the view can show, or false when the view does not meet their plane squarely.</summary>
    private bool Footprint(out Texels texels)
    {
        texels = default;
        float zNear = float.MaxValue, zFar = float.MinValue;
        for (int i = 0; i < faceCount; i++)
        {
            zNear = MathF.Min(zNear, faces[i].Z);
            zFar = MathF.Max(zFar, faces[i].Z);
        }
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int corner = 0; corner < 4; corner++)
        {
            Vector3 d = camForward + camRight * ((corner & 1) == 0 ? -tanHalf * aspect : tanHalf * aspect) + camUp * ((corner & 2) == 0 ? -tanHalf : tanHalf);
            // A ray nearly along the plane reaches too far for a cache to hold.
            if (d.Z < 0.2f * d.Length()) return false;
            for (int plane = 0; plane < 2; plane++)
            {
                float t = ((plane == 0 ? zNear : zFar) - camPos.Z) / d.Z;
                if (t <= 0f) return false;
                Vector3 p = camPos + d * t;
                x0 = MathF.Min(x0, p.X);
                y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X);
                y1 = MathF.Max(y1, p.Y);
            }
        }
        texels = new Texels((int)MathF.Floor(x0 * density) - 2, (int)MathF.Floor(y0 * density) - 2, (int)MathF.Ceiling(x1 * density) + 2, (int)MathF.Ceiling(y1 * density) + 2);
        return true;
    }

    /// <summary>
    /// Texels per world unit: the view's own pixels per unit where it shows the plane of the
    /// largest face nearest (the bottom of the view for a camera looking down at a wall), so the
    /// cache is not blurrier than the view anywhere on it.
    /// </summary>
    private float IdealDensity()
    {
        int main = 0;
        float area = 0f;
        for (int i = 0; i < faceCount; i++)
        {
            float a = (faces[i].X1 - faces[i].X0) * (faces[i].Y1 - faces[i].Y0);
            if (a > area)
            {
                area = a;
                main = i;
            }
        }
        float z = faces[main].Z;
        float best = 0f;
        for (int corner = 0; corner < 4; corner++)
        {
            Vector3 d = camForward + camRight * ((corner & 1) == 0 ? -tanHalf * aspect : tanHalf * aspect) + camUp * ((corner & 2) == 0 ? -tanHalf : tanHalf);
            if (d.Z < 0.2f * d.Length()) return 0f;
            float t = (z - camPos.Z) / d.Z;
            if (t <= 0f) return 0f;
            Vector3 p = camPos + d * t;
            // Pixels one world unit spans there, across and up.
            best = MathF.Max(best, MathF.Max(PixelsBetween(p - Vector3.UnitX * 0.5f, p + Vector3.UnitX * 0.5f), PixelsBetween(p - Vector3.UnitY * 0.5f, p + Vector3.UnitY * 0.5f)));
        }
        return best;
    }

    private float PixelsBetween(Vector3 a, Vector3 b)
    {
        Vector2 sa = Screen(a), sb = Screen(b);
        return Vector2.Distance(sa, sb);
    }

    private Vector2 Screen(Vector3 p)
    {
        Vector3 d = p - camPos;
        float z = MathF.Max(Vector3.Dot(d, camForward), 1e-3f);
        float half = viewHeight * 0.5f;
        return new Vector2(Vector3.Dot(d, camRight) / (z * tanHalf) * half, Vector3.Dot(d, camUp) / (z * tanHalf) * half);
    }

    /// <summary>The texels under a rectangle of the plane (world x and y) are made again this frame.</summary>
    private void Invalidate(float x0, float y0, float x1, float y1)
    {
        if (!hasWindow) return;
        var r = new Texels((int)MathF.Floor(x0 * density) - 1, (int)MathF.Floor(y0 * density) - 1, (int)MathF.Ceiling(x1 * density) + 1, (int)MathF.Ceiling(y1 * density) + 1);
        AddPending(r);
    }

    private void AddPending(Texels r)
    {
        if (r.IsEmpty) return;
        // Merged with one it overlaps when their union is hardly larger than the two (a band and
        // the bands beside it are not: their union would be the whole window).
        for (bool merged = true; merged;)
        {
            merged = false;
            for (int i = 0; i < pendingCount; i++)
            {
                var o = pending[i];
                if (r.X0 > o.X1 || o.X0 > r.X1 || r.Y0 > o.Y1 || o.Y0 > r.Y1) continue;
                var u = new Texels(Math.Min(r.X0, o.X0), Math.Min(r.Y0, o.Y0), Math.Max(r.X1, o.X1), Math.Max(r.Y1, o.Y1));
                if (Area(u) > Area(r) + Area(o)) continue;
                r = u;
                pending[i] = pending[--pendingCount];
                merged = true;
                break;
            }
        }
        if (pendingCount == pending.Length) Array.Resize(ref pending, pendingCount * 2);
        pending[pendingCount++] = r;
    }

    private static long Area(Texels r) => (long)Math.Max(0, r.X1 - r.X0) * Math.Max(0, r.Y1 - r.Y0);

    /// <summary>The parts of <paramref name="all"/> outside <paramref name="kept"/> (a rectangle within it, or empty), as up to four bands.</summary>
    private void AddOutside(Texels all, Texels kept)
    {
        if (kept.IsEmpty)
        {
            AddPending(all);
            return;
        }
        AddPending(new Texels(all.X0, all.Y0, all.X1, kept.Y0));
        AddPending(new Texels(all.X0, kept.Y1, all.X1, all.Y1));
        AddPending(new Texels(all.X0, kept.Y0, kept.X0, kept.Y1));
        AddPending(new Texels(kept.X1, kept.Y0, all.X1, kept.Y1));
    }

    /// <summary>
    /// A band split where it wraps round the texture: each piece (in <paramref name="from"/>, in the
    /// endless coordinates) is a rectangle of the texture starting at <paramref name="at"/>.
    /// Returns how many (up to four).
    /// </summary>
    public int Pieces(Texels band, Span<Texels> from, Span<(int X, int Y)> at)
    {
        int n = 0;
        for (int y = band.Y0; y < band.Y1;)
        {
            int sy = Mod(y, height), h = Math.Min(band.Y1 - y, height - sy);
            for (int x = band.X0; x < band.X1;)
            {
                int sx = Mod(x, width), w = Math.Min(band.X1 - x, width - sx);
                if (n < from.Length)
                {
                    from[n] = new Texels(x, y, x + w, y + h);
                    at[n] = (sx, sy);
                    n++;
                }
                x += w;
            }
            y += h;
        }
        return n;
    }

    /// <summary>Where a face shows in the view, cut to the cache's window: the rectangle of it (world x and y) its grid covers.</summary>
    public bool VisiblePart(in Face f, out float x0, out float y0, out float x1, out float y1)
    {
        float k = 1f / density;
        x0 = MathF.Max(f.X0, window.X0 * k);
        y0 = MathF.Max(f.Y0, window.Y0 * k);
        x1 = MathF.Min(f.X1, window.X1 * k);
        y1 = MathF.Min(f.Y1, window.Y1 * k);
        return x1 > x0 && y1 > y0;
    }

    /// <summary>Which face of this frame a renderer is, or -1.</summary>
    public int FaceOf(MeshRenderer renderer)
    {
        if (!Active) return -1;
        for (int i = 0; i < faceCount; i++)
            if (ReferenceEquals(faces[i].Renderer, renderer)) return i;
        return -1;
    }

    public ref readonly Face FaceAt(int i) => ref faces[i];

    private static int Mod(int v, int m) => ((v % m) + m) % m;

    private static int Align(int v) => (v + 63) & ~63;

    /// <summary>The texture and its framebuffer (colour only: the faces are drawn far to near).</summary>
    private unsafe bool Make(int w, int h)
    {
        Release();
        fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        texture = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        if (texture != 0) Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (texture == 0 || !Rlgl.FramebufferComplete(fbo))
        {
            Release();
            return false;
        }
        // Sampled between texels as the view falls between them; wrapped round as it is kept.
        Rlgl.TextureParameters(texture, 0x2801, 0x2601); // min filter: linear
        Rlgl.TextureParameters(texture, 0x2800, 0x2601); // mag filter: linear
        Rlgl.TextureParameters(texture, 0x2802, 0x2901); // wrap s: repeat
        Rlgl.TextureParameters(texture, 0x2803, 0x2901); // wrap t: repeat
        width = w;
        height = h;
        return true;
    }

    private void Release()
    {
        if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
        if (texture != 0) Rlgl.UnloadTexture(texture);
        fbo = texture = 0;
        width = height = 0;
    }

    public void Dispose()
    {
        Release();
        casters.Clear();
    }
}
