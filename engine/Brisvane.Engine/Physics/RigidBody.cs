using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Brisvane.Engine;

/// <summary>
/// A simulated body. Its colliders are those on its object and on children without a body of
/// their own. After every physics step the body writes its pose to its transform; writing the
/// transform's pose by code moves the body at once.
/// </summary>
/// <remarks>
/// Forces added with <see cref="AddForce"/> act during the next physics step, whether they are
/// added in a physics-step hook or anywhere else in the frame. A kinematic body (or one with
/// every axis frozen) stays where code puts it: it keeps no velocity of its own, ignores forces,
/// and pushes dynamic bodies and joints hanging from it without being moved by them.
/// Collision groups: two bodies with the same non-zero <see cref="CollisionGroup"/> never touch;
/// two bodies with different non-zero groups touch only when both allow it through
/// <see cref="CollidesWithOtherGroups"/>. Group 0 touches everything.
/// </remarks>
[StartupPriority(EnginePriority.Physics)]
public sealed class RigidBody : Behaviour
{
    [Authored] private float mass = 1f;
    [Authored] private bool isKinematic;
    [Authored] private bool useGravity = true;
    [Authored] private float linearDamping = 0.002f;
    [Authored] private float angularDamping = 0.005f;
    [Authored] private RigidbodyConstraints constraints = RigidbodyConstraints.None;
    [Authored] private bool continuousCollision;
    [Authored] private int collisionGroup;
    [Authored] private bool collidesWithOtherGroups = true;

    // Registration state, owned by the physics world.
    internal JBody? body;
    internal Vector3 pendingForce;
    internal Vector3 stepImpulse;
    internal Vector3 preStepVelocity;
    internal int syncedVersion;
    internal JVector lastPosition;
    internal JQuaternion lastRotation;
    internal Vector3 lastScale;
    internal bool massDirty;

    private Vector3 velocity;
    private Vector3 angularVelocity;

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Error($"Mass {value} of {Name} is not a positive number; it keeps {mass}.", this);
                return;
            }
            mass = value;
            if (body is not null) PhysicsWorld.UpdateMass(this);
        }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            isKinematic = value;
            ApplyMotion();
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (body is not null) body.AffectedByGravity = value;
        }
    }

    /// <summary>Share of linear velocity lost per physics step, 0 to 1.</summary>
    public float LinearDamping
    {
        get => linearDamping;
        set
        {
            linearDamping = ClampDamping(value);
            ApplyDamping();
        }
    }

    /// <summary>Share of angular velocity lost per physics step, 0 to 1.</summary>
    public float AngularDamping
    {
        get => angularDamping;
        set
        {
            angularDamping = ClampDamping(value);
            ApplyDamping();
        }
    }

    /// <summary>World axes along or about which the body may not move; freezing all pins it where it is.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            ApplyMotion();
        }
    }

    /// <summary>Sweeps fast motion so the body does not pass through thin colliders.</summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set
        {
            continuousCollision = value;
            if (body is not null) body.EnableCcd = value;
        }
    }

    /// <summary>Bodies sharing a non-zero group never touch each other (a ragdoll's parts, for instance).</summary>
    public int CollisionGroup
    {
        get => collisionGroup;
        set => collisionGroup = value;
    }

    /// <summary>With a non-zero group: whether this body touches bodies of other non-zero groups.</summary>
    public bool CollidesWithOtherGroups
    {
        get => collidesWithOtherGroups;
        set => collidesWithOtherGroups = value;
    }

    /// <summary>True when the solver moves the body (not kinematic, not frozen on every axis).</summary>
    public bool IsSimulated => !isKinematic && (constraints & RigidbodyConstraints.FreezeAll) != RigidbodyConstraints.FreezeAll;

    public Vector3 Velocity
    {
        get => body is not null ? body.Velocity.ToV() : velocity;
        set
        {
            if (!PhysicsMath.IsFinite(value))
            {
                Log.Error($"Velocity {value} of {Name} is not finite; it was ignored.", this);
                return;
            }
            if (!IsSimulated) value = Vector3.Zero;
            velocity = value;
            if (body is not null) body.Velocity = value.ToJ();
        }
    }

    public Vector3 AngularVelocity
    {
        get => body is not null ? body.AngularVelocity.ToV() : angularVelocity;
        set
        {
            if (!PhysicsMath.IsFinite(value))
            {
                Log.Error($"Angular velocity {value} of {Name} is not finite; it was ignored.", this);
                return;
            }
            if (!IsSimulated) value = Vector3.Zero;
            angularVelocity = value;
            if (body is not null) body.AngularVelocity = value.ToJ();
        }
    }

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

    /// <summary>True while the body takes part in the simulation (enabled on an active object).</summary>
    public bool IsRegistered => body is not null;

    /// <summary>Adds a force for the next physics step (or an instant change, by mode).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsMath.IsFinite(force))
        {
            Log.Error($"Force {force} on {Name} is not finite; it was ignored.", this);
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                pendingForce += force;
                break;
            case ForceMode.Acceleration:
                pendingForce += force * mass;
                break;
            case ForceMode.Impulse:
                if (IsSimulated) Velocity += force / mass;
                break;
            case ForceMode.VelocityChange:
                if (IsSimulated) Velocity += force;
                break;
        }
    }

    /// <summary>
    /// Pushes the body away from a centre: strength falls off linearly to zero at the radius
    /// (nothing beyond it), applied at the body's centre as a continuous force for one step.
    /// A positive upwards modifier lowers the centre by that much, so the push lifts more.
    /// </summary>
    public void AddExplosionForce(float strength, Vector3 center, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(strength) || !float.IsFinite(radius) || !float.IsFinite(upwardsModifier) || !PhysicsMath.IsFinite(center))
        {
            Log.Error($"Explosion on {Name} has a value that is not finite; it was ignored.", this);
            return;
        }
        if (radius <= 0f) return;
        var origin = center - new Vector3(0f, upwardsModifier, 0f);
        var offset = Position - origin;
        float distance = offset.Length();
        if (distance > radius) return;
        var dir = distance > 1e-6f ? offset / distance : Vector3.UnitY;
        AddForce(dir * (strength * (1f - distance / radius)), mode);
    }

    /// <summary>
    /// Takes every motion setting of another body (its template's, for a pooled copy): mass,
    /// kinematic flag, gravity, both dampings, constraints, continuous collision and collision
    /// groups. Velocities and the pose stay as they are.
    /// </summary>
    public void TakeSettingsOf(RigidBody other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Mass = other.mass;
        UseGravity = other.useGravity;
        LinearDamping = other.linearDamping;
        AngularDamping = other.angularDamping;
        ContinuousCollision = other.continuousCollision;
        collisionGroup = other.collisionGroup;
        collidesWithOtherGroups = other.collidesWithOtherGroups;
        // Both motion settings first, then one change of motion type (each change drops pending forces).
        isKinematic = other.isKinematic;
        constraints = other.constraints;
        ApplyMotion();
    }

    public override void HandleEnable() => World.Physics.AddBody(this);

    public override void HandleDisable() => World.Physics.RemoveBody(this);

    /// <summary>Called by the transform when code writes its pose.</summary>
    internal void SyncFromTransform()
    {
        if (body is null) return;
        World.Physics.SyncBodyPose(this);
    }

    /// <summary>Creates the solver body from the authored values and the transform's pose.</summary>
    internal void Configure(JBody b)
    {
        body = b;
        b.Tag = this;
        b.AffectedByGravity = useGravity;
        b.EnableCcd = continuousCollision;
        ApplyDamping();
        ApplyMotion();
        if (IsSimulated)
        {
            b.Velocity = velocity.ToJ();
            b.AngularVelocity = angularVelocity.ToJ();
        }
        pendingForce = Vector3.Zero;
    }

    /// <summary>Keeps the last velocities for when the body leaves the simulation and comes back.</summary>
    internal void Release()
    {
        if (body is not null)
        {
            velocity = body.Velocity.ToV();
            angularVelocity = body.AngularVelocity.ToV();
        }
        body = null;
        pendingForce = Vector3.Zero;
    }

    internal static bool MayTouch(RigidBody a, RigidBody b)
    {
        int ga = a.collisionGroup, gb = b.collisionGroup;
        if (ga == 0 || gb == 0) return true;
        if (ga == gb) return false;
        return a.collidesWithOtherGroups && b.collidesWithOtherGroups;
    }

    private void ApplyMotion()
    {
        if (body is null) return;
        bool simulated = IsSimulated;
        var type = simulated ? MotionType.Dynamic : MotionType.Kinematic;
        if (body.MotionType != type)
        {
            body.MotionType = type;
            // The solver keeps a kinematic body's old velocity; a pinned limb must not drift.
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            if (simulated) body.SetActivationState(true);
        }
        else if (!simulated)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        var axes = simulated ? AxesFor(constraints) : MotionAxes.All;
        if (body.AllowedMotion != axes) body.AllowedMotion = axes;
    }

    private static MotionAxes AxesFor(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    private void ApplyDamping()
    {
        // The setters keep both within 0..1, where the solver accepts them.
        if (body is not null) body.Damping = (linearDamping, angularDamping);
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    private float ClampDamping(float value)
    {
        if (value is >= 0f and <= 1f) return value;
        Log.Error($"Damping {value} of {Name} is outside 0..1; it was clamped.", this);
        return Clamp01(value);
    }
}
