using System.Numerics;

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
internal sealed partial class SurfaceCache : IDisposable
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

    /// <summary>Which face of this frame a renderer is, or -1.</summary>
    public int FaceOf(MeshRenderer renderer)
    {
        if (!Active) return -1;
        for (int i = 0; i < faceCount; i++)
            if (ReferenceEquals(faces[i].Renderer, renderer)) return i;
        return -1;
    }

    public ref readonly Face FaceAt(int i) => ref faces[i];
}
