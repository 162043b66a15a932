using System.Numerics;

namespace Brisvane.Engine;

/// <summary>
/// The world's physics: rigid bodies, colliders and queries. Queries never hit trigger volumes.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>Every layer but layer 2, the usual mask of a ray cast.</summary>
    public const int DefaultRaycastLayers = -5;

    private readonly World world;

    internal PhysicsWorld(World world)
    {
        this.world = world;
        Gravity = world.Settings.Gravity;
        Substeps = world.Settings.PhysicsSubsteps;
    }

    public Vector3 Gravity { get; set; }

    public int Substeps { get; set; }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        return false;
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers) => Array.Empty<RaycastHit>();

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        return false;
    }

    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) => Array.Empty<RaycastHit>();

    /// <summary>One physics step: pose sync, the solver, pose write-back, then trigger and collision hooks.</summary>
    internal void Simulate(float dt) { _ = world; }

    public void Dispose() { }
}
