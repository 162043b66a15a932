using System.Numerics;

namespace Brisvane.Engine;

/// <summary>
/// A simulated body. Its colliders are those on its object and on children without a body of
/// their own. After every physics step the body writes its pose to its transform; writing the
/// transform's pose by code moves the body at once.
/// </summary>
[StartupPriority(EnginePriority.Physics)]
public sealed class RigidBody : Behaviour
{
    [Authored] public float mass = 1f;
    [Authored] public bool isKinematic;
    [Authored] public bool useGravity = true;
    [Authored] public float linearDamping = 0.002f;
    [Authored] public float angularDamping = 0.005f;
    [Authored] public RigidbodyConstraints constraints = RigidbodyConstraints.None;
    [Authored] public bool continuousCollision;

    public float Mass { get => mass; set => mass = value; }

    public bool IsKinematic { get => isKinematic; set => isKinematic = value; }

    public bool UseGravity { get => useGravity; set => useGravity = value; }

    public float LinearDamping { get => linearDamping; set => linearDamping = value; }

    public float AngularDamping { get => angularDamping; set => angularDamping = value; }

    public RigidbodyConstraints Constraints { get => constraints; set => constraints = value; }

    /// <summary>Sweeps fast motion so the body does not pass through thin colliders.</summary>
    public bool ContinuousCollision { get => continuousCollision; set => continuousCollision = value; }

    public Vector3 Velocity { get; set; }

    public Vector3 AngularVelocity { get; set; }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Adds a force for the next physics step (or an instant change, by mode).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) { }

    /// <summary>
    /// Pushes the body away from a centre: strength falls off linearly to zero at the radius
    /// (nothing beyond it), applied at the body's centre as a continuous force for one step.
    /// </summary>
    public void AddExplosionForce(float strength, Vector3 center, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force) { }

    /// <summary>Called by the transform when code writes its pose.</summary>
    internal void SyncFromTransform() { }
}
