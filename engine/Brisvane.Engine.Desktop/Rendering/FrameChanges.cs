using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brisvane.Engine.Desktop.Rendering;

/// <summary>
/// What changed on screen since the frame last drawn: the renderers describe each thing they would
/// draw (who it is, a hash of everything its pixels depend on, where on the window it can reach)
/// and what the whole picture depends on (camera, light, sky, window). Compared with the last drawn
/// frame, that says: nothing (the frame need not be drawn at all), a few regions (only they are
/// drawn again), or everything. Nothing is allocated once the arrays have grown.
/// </summary>
internal sealed class FrameChanges
{
    /// <summary>Regions drawn again at most; more are merged.</summary>
    public const int MaxRegions = 6;

    /// <summary>Past this share of the view changed in the scene, the whole frame is drawn (the regions would cost as much).</summary>
    public const float MaxSceneShare = 0.3f;

    /// <summary>Past this share of the view changed at all (the UI over a kept scene costs less a pixel), the whole frame is drawn.</summary>
    public const float MaxRegionShare = 0.6f;

    public enum Verdict
    {
        Nothing,
        Regions,
        Everything,
    }

    private object?[] who = new object?[256], lastWho = new object?[256];
    private ulong[] hash = new ulong[256], lastHash = new ulong[256];
    private Vector4[] reach = new Vector4[256], lastReach = new Vector4[256];
    private bool[] inScene = new bool[256];
    private int count, lastCount = -1;
    private ulong global, lastGlobal;
    private readonly Vector4[] regions = new Vector4[MaxRegions], sceneRegions = new Vector4[MaxRegions];
    private int regionCount, sceneRegionCount;
    private Vector4 view;

    /// <summary>The regions to show again (window pixels from the top-left: left, top, right, bottom), after a <see cref="Verdict.Regions"/>.</summary>
    public ReadOnlySpan<Vector4> Regions => regions.AsSpan(0, regionCount);

    /// <summary>The regions where the 3D scene itself changed (within <see cref="Regions"/>); elsewhere only the UI did.</summary>
    public ReadOnlySpan<Vector4> SceneRegions => sceneRegions.AsSpan(0, sceneRegionCount);

    /// <summary>Starts describing a frame shown in this part of the window (window pixels: left, top, right, bottom).</summary>
    public void Begin(Vector4 viewRect)
    {
        count = 0;
        global = Hash.Start;
        view = viewRect;
        global = Hash.Add(global, viewRect);
    }

    /// <summary>Something the whole picture depends on.</summary>
    public void Global(ulong h) => global = Hash.Add(global, h);

    /// <summary>
    /// One thing drawn: who it is, what its pixels depend on, the window pixels it can reach
    /// (left, top, right, bottom), and whether it is part of the 3D scene (else of the UI over it).
    /// </summary>
    public void Add(object thing, ulong h, Vector4 reachRect, bool scene)
    {
        if (count == who.Length)
        {
            Array.Resize(ref who, count * 2);
            Array.Resize(ref hash, count * 2);
            Array.Resize(ref reach, count * 2);
            Array.Resize(ref lastWho, count * 2);
            Array.Resize(ref lastHash, count * 2);
            Array.Resize(ref lastReach, count * 2);
            Array.Resize(ref inScene, count * 2);
        }
        who[count] = thing;
        hash[count] = h;
        reach[count] = reachRect;
        inScene[count] = scene;
        count++;
    }

    /// <summary>The frame described against the last one drawn (<see cref="Drawn"/>).</summary>
    public Verdict Compare()
    {
        regionCount = 0;
        sceneRegionCount = 0;
        if (count != lastCount || global != lastGlobal) return Verdict.Everything;
        float viewArea = MathF.Max(1f, (view.Z - view.X) * (view.W - view.Y));
        for (int i = 0; i < count; i++)
        {
            // Something came or went in its place: the order of drawing changed.
            if (!ReferenceEquals(who[i], lastWho[i])) return Verdict.Everything;
            if (hash[i] == lastHash[i]) continue;
            // Where it was and where it is now.
            if (!AddRegion(regions, ref regionCount, lastReach[i]) || !AddRegion(regions, ref regionCount, reach[i])) return Verdict.Everything;
            if (inScene[i] && (!AddRegion(sceneRegions, ref sceneRegionCount, lastReach[i]) || !AddRegion(sceneRegions, ref sceneRegionCount, reach[i])))
                return Verdict.Everything;
        }
        if (regionCount == 0) return Verdict.Nothing;
        return Area(regions, regionCount) > viewArea * MaxRegionShare || Area(sceneRegions, sceneRegionCount) > viewArea * MaxSceneShare
            ? Verdict.Everything : Verdict.Regions;
    }

    private static float Area(Vector4[] rects, int n)
    {
        float area = 0f;
        for (int i = 0; i < n; i++) area += (rects[i].Z - rects[i].X) * (rects[i].W - rects[i].Y);
        return area;
    }

    /// <summary>The frame described is the one now on screen (drawn, or left as it was).</summary>
    public void Drawn()
    {
        (who, lastWho) = (lastWho, who);
        (hash, lastHash) = (lastHash, hash);
        (reach, lastReach) = (lastReach, reach);
        lastCount = count;
        lastGlobal = global;
        // References to the frame before are not kept alive by it.
        Array.Clear(who, 0, count);
        count = 0;
    }

    /// <summary>Forgets the last frame: the next one compares as everything changed.</summary>
    public void Forget() => lastCount = -1;

    /// <summary>Adds a region, clipped to the view and merged with any it touches; false when it cannot be kept (too many).</summary>
    private bool AddRegion(Vector4[] set, ref int n, Vector4 r)
    {
        r = new Vector4(MathF.Floor(MathF.Max(r.X, view.X)), MathF.Floor(MathF.Max(r.Y, view.Y)),
            MathF.Ceiling(MathF.Min(r.Z, view.Z)), MathF.Ceiling(MathF.Min(r.W, view.W)));
        if (!(r.Z > r.X && r.W > r.Y)) return true; // off the view: nothing to draw there
        for (bool merged = true; merged;)
        {
            merged = false;
            for (int i = 0; i < n; i++)
            {
                var o = set[i];
                if (r.X > o.Z + 2f || o.X > r.Z + 2f || r.Y > o.W + 2f || o.Y > r.W + 2f) continue;
                r = new Vector4(MathF.Min(r.X, o.X), MathF.Min(r.Y, o.Y), MathF.Max(r.Z, o.Z), MathF.Max(r.W, o.W));
                set[i] = set[--n];
                merged = true;
                break;
            }
        }
        if (n == MaxRegions) return false;
        set[n++] = r;
        return true;
    }

    /// <summary>A 64-bit hash built a value at a time (FNV-style, each value mixed in whole).</summary>
    public static class Hash
    {
        public const ulong Start = 14695981039346656037UL;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static ulong Add(ulong h, ulong v) => (h ^ v) * 1099511628211UL + (v >> 29);

        public static ulong Add(ulong h, int v) => Add(h, (ulong)(uint)v);

        public static ulong Add(ulong h, bool v) => Add(h, v ? 1UL : 2UL);

        public static ulong Add(ulong h, float v) => Add(h, (ulong)BitConverter.SingleToUInt32Bits(v));

        public static ulong Add(ulong h, Vector2 v) => Add(Add(h, v.X), v.Y);

        public static ulong Add(ulong h, Vector3 v) => Add(Add(Add(h, v.X), v.Y), v.Z);

        public static ulong Add(ulong h, Vector4 v) => Add(Add(Add(Add(h, v.X), v.Y), v.Z), v.W);

        public static ulong Add(ulong h, Quaternion q) => Add(Add(Add(Add(h, q.X), q.Y), q.Z), q.W);

        public static ulong Add(ulong h, Color c) => Add(Add(Add(Add(h, c.R), c.G), c.B), c.A);

        public static ulong Add(ulong h, in Matrix4x4 m) =>
            Add(Add(Add(Add(h, new Vector4(m.M11, m.M12, m.M13, m.M14)), new Vector4(m.M21, m.M22, m.M23, m.M24)),
                new Vector4(m.M31, m.M32, m.M33, m.M34)), new Vector4(m.M41, m.M42, m.M43, m.M44));

        /// <summary>Which object (by identity, not by value); null counts too.</summary>
        public static ulong AddRef(ulong h, object? o) => Add(h, o is null ? 0 : RuntimeHelpers.GetHashCode(o));

        public static ulong Add(ulong h, string? s) => Add(Add(h, s?.Length ?? -1), s is null ? 0 : string.GetHashCode(s));
    }
}
