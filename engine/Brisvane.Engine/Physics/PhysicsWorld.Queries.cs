/*
 * Answers ray and sphere casts against the solver's dynamic tree. BeginQuery checks the input,
 * calls Prepare and stores the mask, origin and direction in fields, which the cached filter
 * delegates read while the tree is searched. Nearest casts use the tree's single result; the All
 * and NonAlloc forms share RayAll and SphereAll, whose filters record each hit and then refuse it
 * so the search goes on. Because this state is shared, one query must finish before another
 * begins.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Brisvane.Engine;

public sealed partial class PhysicsWorld
{
    // Query state read by the cached filters (queries run on the main thread only).
    private int queryMask;
    /// <summary>
    /// A collecting cast sets either this buffer or queryList, and Record writes to the one that is
    /// set. Both are null outside such a cast.
    /// </summary>
    private RaycastHit[]? queryBuffer;
    private List<RaycastHit>? queryList;
    /// <summary>
    /// Counts hits written to queryBuffer only; a list keeps its own count.
    /// </summary>
    private int queryCount;
    private Vector3 queryOrigin;
    private Vector3 queryDirection;
    private readonly List<RaycastHit> allHits = new();

    /// <summary>
    /// The filters are made once and reused, so a cast allocates no delegates. They stay null until
    /// InitQueries has run, which must happen before the first cast.
    /// </summary>
    private DynamicTree.RayCastFilterPre rayPre = null!;
    private DynamicTree.RayCastFilterPost rayNearest = null!;
    private DynamicTree.RayCastFilterPost rayAll = null!;
    private DynamicTree.SweepCastFilterPre sweepPre = null!;
    private DynamicTree.SweepCastFilterPost sweepNearest = null!;
    private DynamicTree.SweepCastFilterPost sweepAll = null!;

    private void InitQueries()
    {
        rayPre = Accepts;
        sweepPre = Accepts;
        // A cast that starts inside a collider does not report that collider (the solver reports it at distance 0).
        rayNearest = r => r.Lambda > 0f;
        sweepNearest = r => r.Lambda > 0f;
        // Each hit is stored as a side effect and refused. An accepted hit would become the
        // nearest one and cut off everything behind it.
        rayAll = r =>
        {
            if (r.Lambda > 0f) Record(r.Entity, queryOrigin + queryDirection * r.Lambda, r.Normal.ToV(), r.Lambda);
            return false; // keep looking
        };
        sweepAll = r =>
        {
            // PointB lies on the collider that was hit, not at the sphere's centre.
            if (r.Lambda > 0f) Record(r.Entity, r.PointB.ToV(), SweepNormal(r.Normal), r.Lambda);
            return false;
        };
    }

    private bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape cs) return false;
        var c = cs.Collider;
        // The layer number selects one mask bit: layer 3 passes when the mask contains 8. Testing
        // here, before the exact shape test, lets colliders behind a rejected one still be found.
        return !c.builtTrigger && c.physicsId != 0 && c.IsAlive && (queryMask & (1 << c.SceneObject.Layer)) != 0;
    }

    private void Record(IDynamicTreeProxy? proxy, Vector3 point, Vector3 normal, float distance)
    {
        if (proxy is not IColliderShape cs) return;
        var hit = new RaycastHit(cs.Collider, point, normal, distance);
        // Once the buffer is full, further hits are dropped while the search runs on. As hits
        // arrive unsorted, a short buffer may miss the nearest one.
        if (queryList is not null) queryList.Add(hit);
        else if (queryBuffer is not null && queryCount < queryBuffer.Length) queryBuffer[queryCount++] = hit;
    }

    // The sweep's normal points into the hit surface; hits report the surface's own normal.
    private Vector3 SweepNormal(JVector n)
    {
        var v = -n.ToV();
        float len = v.Length();
        // A normal too short to normalize is replaced by the one facing straight back along the
        // cast.
        return len > 1e-6f ? v / len : -queryDirection;
    }

    /// <summary>
    /// Returns true only when the tree can be searched and the query fields are set. Invalid input
    /// is logged and gives false, so callers report no hit instead of throwing.
    /// </summary>
    private bool BeginQuery(string what, Vector3 origin, Vector3 direction, float maxDistance, int layerMask)
    {
        // The squared length is compared, so directions shorter than about 0.000001 count as zero.
        if (!PhysicsMath.IsFinite(origin) || !PhysicsMath.IsFinite(direction) || direction.LengthSquared() < 1e-12f)
        {
            Log.Error($"{what} needs a finite origin and a non-zero direction (got {origin}, {direction}); nothing was hit.");
            return false;
        }
        if (float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            Log.Error($"{what} needs a maximum distance of 0 or more (got {maxDistance}); nothing was hit.");
            return false;
        }
        // A distance of zero is valid input that can hit nothing, so it ends without an error.
        if (disposed || maxDistance == 0f) return false;
        // With no solver and nothing pending there is nothing to hit, and Prepare is not called.
        // The solver is tested again afterwards because Prepare may change it.
        if (solver is null && pending.Count == 0) return false;
        Prepare();
        if (solver is null) return false;
        queryMask = layerMask;
        queryOrigin = origin;
        // With a unit direction the solver's lambda is a distance in world units: direction (0, 0,
        // 5) with a maximum of 10 reaches 10 units, not 50.
        queryDirection = Vector3.Normalize(direction);
        return true;
    }

    private void EndQuery()
    {
        // Lets go of the caller's array or list and resets the count, which the next collecting
        // cast expects to start at 0. Mask, origin and direction may stay, as BeginQuery
        // overwrites them.
        queryBuffer = null;
        queryList = null;
        queryCount = 0;
    }

    // ------------------------------------------------------------------ rays

    /// <summary>The nearest non-trigger collider on the mask along the ray, within the distance.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        if (!BeginQuery("A ray cast", origin, direction, maxDistance, layerMask)) return false;
        var o = origin.ToJ();
        var d = queryDirection.ToJ();
        var tree = solver!.DynamicTree;
        // An unlimited ray uses the overload without a distance, so infinity never enters the
        // solver's arithmetic.
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(o, d, rayPre, rayNearest, out var proxy, out var normal, out float lambda)
            : tree.RayCast(o, d, maxDistance, rayPre, rayNearest, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape cs) return false;
        hit = new RaycastHit(cs.Collider, origin + queryDirection * lambda, normal.ToV(), lambda);
        return true;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    /// <summary>Every non-trigger collider on the mask along the ray, in the order the search met them (not sorted).</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers)
    {
        allHits.Clear();
        RayAll(origin, direction, maxDistance, layerMask, null, allHits);
        var result = allHits.Count == 0 ? Array.Empty<RaycastHit>() : allHits.ToArray();
        // Cleared again after the copy so that the reused list keeps no colliders alive between
        // queries.
        allHits.Clear();
        return result;
    }

    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask);

    /// <summary>As <see cref="RaycastAll(Vector3, Vector3, float, int)"/> into a buffer; returns how many were written.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers)
    {
        // A null buffer throws, whereas a bad origin, direction or distance is logged and returns
        // 0.
        ArgumentNullException.ThrowIfNull(results);
        return RayAll(origin, direction, maxDistance, layerMask, results, null);
    }

    private int RayAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, RaycastHit[]? buffer, List<RaycastHit>? list)
    {
        if (!BeginQuery("A ray cast", origin, direction, maxDistance, layerMask)) return 0;
        queryBuffer = buffer;
        queryList = list;
        try
        {
            var o = origin.ToJ();
            var d = queryDirection.ToJ();
            var tree = solver!.DynamicTree;
            if (float.IsPositiveInfinity(maxDistance)) tree.RayCast(o, d, rayPre, rayAll, out _, out _, out _);
            else tree.RayCast(o, d, maxDistance, rayPre, rayAll, out _, out _, out _);
            // The value is computed before the finally block resets queryCount, so the caller gets
            // the real number.
            return list?.Count ?? queryCount;
        }
        finally
        {
            EndQuery();
        }
    }

    // ------------------------------------------------------------------ sphere sweeps

    /// <summary>The first non-trigger collider on the mask that a sphere moving along the ray would touch.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        // The radius is checked first, so a bad one stops the cast before Prepare runs and logs a
        // single error.
        if (!CheckRadius(radius) || !BeginQuery("A sphere cast", origin, direction, maxDistance, layerMask)) return false;
        var o = origin.ToJ();
        var d = queryDirection.ToJ();
        var tree = solver!.DynamicTree;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastSphere(radius, in o, in d, sweepPre, sweepNearest, out var proxy, out _, out var pointB, out var normal, out float lambda)
            : tree.SweepCastSphere(radius, in o, in d, maxDistance, sweepPre, sweepNearest, out proxy, out _, out pointB, out normal, out lambda);
        if (!found || proxy is not IColliderShape cs) return false;
        // The distance is how far the sphere's centre travels, not how far away the point is. A
        // sphere of radius 0.5 sent straight at a wall 10 units away reports 9.5, with the point
        // on the wall.
        hit = new RaycastHit(cs.Collider, pointB.ToV(), SweepNormal(normal), lambda);
        return true;
    }

    public bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers) => SphereCast(ray.Origin, radius, ray.Direction, out hit, maxDistance, layerMask);

    /// <summary>Every non-trigger collider on the mask that the moving sphere would touch, in the order met (not sorted).</summary>
    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        // Starts empty because SphereAll appends, and when the input is refused the list stays
        // empty and yields an empty array.
        allHits.Clear();
        SphereAll(origin, radius, direction, maxDistance, layerMask, null, allHits);
        var result = allHits.Count == 0 ? Array.Empty<RaycastHit>() : allHits.ToArray();
        allHits.Clear();
        return result;
    }

    public RaycastHit[] SphereCastAll(Ray ray, float radius, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers) => SphereCastAll(ray.Origin, radius, ray.Direction, maxDistance, layerMask);

    /// <summary>As <see cref="SphereCastAll(Vector3, float, Vector3, float, int)"/> into a buffer; returns how many were written.</summary>
    public int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        return SphereAll(origin, radius, direction, maxDistance, layerMask, results, null);
    }

    private int SphereAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask,
        RaycastHit[]? buffer, List<RaycastHit>? list)
    {
        // A return here skips EndQuery, which is fine because neither buffer nor list has been
        // stored yet.
        if (!CheckRadius(radius) || !BeginQuery("A sphere cast", origin, direction, maxDistance, layerMask)) return 0;
        queryBuffer = buffer;
        queryList = list;
        try
        {
            var o = origin.ToJ();
            var d = queryDirection.ToJ();
            var tree = solver!.DynamicTree;
            if (float.IsPositiveInfinity(maxDistance))
                tree.SweepCastSphere(radius, in o, in d, sweepPre, sweepAll, out _, out _, out _, out _, out _);
            else
                tree.SweepCastSphere(radius, in o, in d, maxDistance, sweepPre, sweepAll, out _, out _, out _, out _, out _);
            return list?.Count ?? queryCount;
        }
        finally
        {
            // Runs even if the search throws; otherwise a later cast would start with an old
            // count.
            EndQuery();
        }
    }

    private static bool CheckRadius(float radius)
    {
        // NaN fails the first comparison and infinity the second, so both are refused along with
        // zero and negative radii.
        if (radius > 0f && float.IsFinite(radius)) return true;
        Log.Error($"A sphere cast needs a positive radius (got {radius}); nothing was hit.");
        return false;
    }
}
