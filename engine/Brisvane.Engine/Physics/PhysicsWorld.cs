using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Brisvane.Engine;

/// <summary>
/// The world's physics: rigid bodies, colliders and queries. Queries never hit trigger volumes.
/// </summary>
/// <remarks>
/// One <see cref="Simulate"/> call is one fixed step: pending registrations are settled, poses
/// that code or a moving parent changed are handed to the solver, the forces added since the
/// last step act, the solver runs (single-threaded, sleeping off), dynamic bodies write their
/// poses back, then trigger and collision hooks run. Contact hooks go to the enabled behaviours
/// on each collider's own object, both sides of a pair, in the order the contacts began. A
/// trigger pair is reported when at least one side moves with a rigid body (dynamic, kinematic
/// or frozen); two static colliders never report. A collider that goes away (disabled,
/// deactivated, destroyed) ends its contacts: the other side gets its exit hook in the next
/// step, the leaving side gets nothing more. A destroyed object counts as gone at once.
/// </remarks>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>Every layer but layer 2, the usual mask of a ray cast.</summary>
    public const int DefaultRaycastLayers = -5;

    private JWorld? solver;
    private Vector3 gravity;
    private int substeps;
    private bool disposed;
    private int stamp;

    private readonly List<RigidBody> bodies = new();
    private readonly List<Collider> colliders = new();
    private readonly List<Collider> statics = new();
    private readonly List<Collider> compoundChildren = new();
    private readonly List<Collider> triggers = new();
    private readonly List<Collider> pending = new();
    private readonly List<BallSocketJoint> joints = new();
    // Solver bodies that left the simulation, shapeless and static, for the next body or static
    // collider to take: a pooled object handed out again (or a star shown again) makes none.
    private readonly Stack<JBody> spareBodies = new();
    private readonly Dictionary<ulong, Collider> byShapeId = new();
    private readonly List<Collider> scratchColliders = new();
    // Bodies given a push in the step; room up front, so the first pushes in play allocate nothing.
    private readonly List<RigidBody> pushed = new(64);
    private readonly JWorld.WorldStep preSubStep;
    private bool jointsDirty;
    private bool massDirty;
    private int nextColliderId;
    private int lastRagdollGroup;

    internal PhysicsWorld(World world)
    {
        gravity = world.Settings.Gravity;
        substeps = Math.Max(1, world.Settings.PhysicsSubsteps);
        postSubStep = _ => AccumulateImpulses();
        preSubStep = _ => ApplyPushes();
        InitQueries();
    }

    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            if (!PhysicsMath.IsFinite(value))
            {
                Log.Error($"Gravity {value} is not finite; it stays {gravity}.");
                return;
            }
            gravity = value;
            if (solver is not null) solver.Gravity = value.ToJ();
        }
    }

    /// <summary>Solver substeps per physics step (at least 1); more substeps hold joints tighter.</summary>
    public int Substeps
    {
        get => substeps;
        set
        {
            if (value < 1)
            {
                Log.Error($"Physics substeps must be at least 1, not {value}; 1 is used.");
                value = 1;
            }
            substeps = value;
            if (solver is not null) solver.SubstepCount = value;
        }
    }

    /// <summary>Bodies taking part in the simulation.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Colliders taking part in the simulation (triggers included).</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Trigger overlaps and solid contacts going on now.</summary>
    public int ContactCount => triggerPairs.Count + collisionPairs.Count;

    /// <summary>A collision group of its own for a ragdoll built without one (far above the groups a game picks).</summary>
    internal int NewRagdollGroup() => ++lastRagdollGroup + 1_000_000;

    // ------------------------------------------------------------------ registration

    internal void AddBody(RigidBody b)
    {
        if (disposed || b.body is not null) return;
        var jb = TakeSolverBody();
        var t = b.Transform;
        var p = t.Position.ToJ();
        var r = Quaternion.Normalize(t.Rotation).ToJ();
        jb.Position = p;
        jb.Orientation = r;
        b.lastPosition = p;
        b.lastRotation = r;
        b.lastScale = t.LossyScale;
        b.syncedVersion = t.Version;
        b.Configure(jb);
        bodies.Add(b);
        t.attachedBody ??= b;
        b.massDirty = true;
        massDirty = true;
        // Colliders below may have been static or on a parent's body until now.
        scratchColliders.Clear();
        b.SceneObject.GetComponentsInChildren(true, scratchColliders);
        foreach (var c in scratchColliders)
            if (c.physicsId != 0) MarkForAttach(c);
        scratchColliders.Clear();
        jointsDirty = true;
    }

    internal void RemoveBody(RigidBody b)
    {
        if (b.body is null) return;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.owner != b) continue;
            DetachShape(c, endContacts: false);
            MarkForAttach(c); // becomes static or joins a body further up
        }
        var jb = b.body;
        b.Release();
        // Its joints let go as they would if the body were gone, and the body waits for reuse.
        for (int i = 0; i < joints.Count; i++)
            if (Holds(joints[i], jb)) DropConstraints(joints[i]);
        ParkSolverBody(jb);
        bodies.Remove(b);
        if (b.Transform.attachedBody == b) b.Transform.attachedBody = null;
        jointsDirty = true;
    }

    internal void AddCollider(Collider c)
    {
        if (disposed || c.physicsId != 0) return;
        c.physicsId = ++nextColliderId;
        colliders.Add(c);
        MarkForAttach(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.physicsId == 0) return;
        // Its body may have left first and taken the shape; the contacts end all the same.
        EndContactsOf(c);
        DetachShape(c, endContacts: false);
        colliders.Remove(c);
        c.physicsId = 0;
    }

    internal void MarkForAttach(Collider c)
    {
        if (c.pendingAttach) return;
        c.pendingAttach = true;
        pending.Add(c);
    }

    internal void AddJoint(BallSocketJoint j)
    {
        if (disposed || joints.Contains(j)) return;
        joints.Add(j);
        jointsDirty = true;
    }

    internal void RemoveJoint(BallSocketJoint j)
    {
        if (!joints.Remove(j)) return;
        DropConstraints(j);
    }

    internal void JointChanged(BallSocketJoint j)
    {
        if (!joints.Contains(j)) return;
        DropConstraints(j);
        jointsDirty = true;
    }

    /// <summary>Settles what registration left open: shapes to (re)build, masses, joints.</summary>
    private void Flush()
    {
        if (pending.Count > 0)
        {
            for (int i = 0; i < pending.Count; i++)
            {
                var c = pending[i];
                c.pendingAttach = false;
                if (c.physicsId != 0) Attach(c);
            }
            pending.Clear();
        }
        if (massDirty)
        {
            massDirty = false;
            foreach (var b in bodies)
                if (b.massDirty) UpdateMass(b);
        }
        if (jointsDirty) BuildJoints();
    }

    /// <summary>Gets the world ready for a step or a query.</summary>
    private void Prepare()
    {
        Flush();
        PollTransforms();
        if (pending.Count > 0 || massDirty) Flush();
    }

    private static RigidBody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody rb && rb.body is not null) return rb;
        }
        return null;
    }

    private void Attach(Collider c)
    {
        DetachShape(c, endContacts: false);
        var owner = FindOwner(c);
        var t = c.Transform;
        var scale = t.LossyScale;
        // The shape it had, when nothing it was built from has changed, goes back in as it was.
        var spare = c.spareShape;
        c.spareShape = null;
        bool sameShape = spare is not null && c.spareVersion == c.shapeVersion && c.spareScale == scale;
        RigidBodyShape? inner = null;
        Quaternion axisRotation;
        if (sameShape) axisRotation = c.spareAxisRotation;
        else inner = c.CreateShape(scale, out axisRotation);
        Vector3 offset = c.Center * scale;
        Quaternion rotation = axisRotation;
        JBody carrier;
        c.isCompoundChild = false;
        if (owner is null)
        {
            carrier = TakeSolverBody();
            carrier.MotionType = MotionType.Static;
            carrier.Position = t.Position.ToJ();
            carrier.Orientation = Quaternion.Normalize(t.Rotation).ToJ();
            statics.Add(c);
        }
        else
        {
            carrier = owner.body!;
            if (owner.SceneObject != c.SceneObject)
            {
                RelativePose(owner.Transform, t, out var p, out var q);
                c.builtOffset = p;
                c.builtRotation = q;
                offset = p + Vector3.Transform(offset, q);
                rotation = q * axisRotation;
                c.isCompoundChild = true;
                compoundChildren.Add(c);
            }
            owner.massDirty = true;
            massDirty = true;
        }

        RigidBodyShape shape;
        if (sameShape && c.spareOffset == offset && c.spareRotation == rotation) shape = spare!;
        else
        {
            inner ??= c.CreateShape(scale, out _);
            shape = inner;
            bool moved = offset.LengthSquared() > 1e-12f;
            bool turned = MathF.Abs(rotation.W) < 0.9999999f;
            if (moved || turned)
                shape = new ColliderOffsetShape(c, inner, offset.ToJ(), JMatrix.CreateFromQuaternion(Quaternion.Normalize(rotation).ToJ()));
        }
        carrier.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.builtVersion = c.shapeVersion;
        c.builtAxisRotation = axisRotation;
        c.builtShapeOffset = offset;
        c.builtShapeRotation = rotation;

        c.shape = shape;
        c.carrier = carrier;
        c.owner = owner;
        c.builtTrigger = c.IsTrigger;
        c.builtScale = scale;
        c.syncedVersion = t.Version;
        byShapeId[shape.ShapeId] = c;
        if (c.builtTrigger) triggers.Add(c);
    }

    private void DetachShape(Collider c, bool endContacts)
    {
        if (c.shape is null) return;
        if (endContacts) EndContactsOf(c);
        byShapeId.Remove(c.shape.ShapeId);
        if (c.owner is null)
        {
            c.carrier!.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
            ParkSolverBody(c.carrier);
            statics.Remove(c);
        }
        else
        {
            if (c.owner.body == c.carrier) c.carrier!.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
            c.owner.massDirty = true;
            massDirty = true;
            if (c.isCompoundChild) compoundChildren.Remove(c);
        }
        if (c.builtTrigger) triggers.Remove(c);
        // Kept for the collider's next attach (the same object handed out of a pool again, say).
        c.spareShape = c.shape;
        c.spareVersion = c.builtVersion;
        c.spareScale = c.builtScale;
        c.spareAxisRotation = c.builtAxisRotation;
        c.spareOffset = c.builtShapeOffset;
        c.spareRotation = c.builtShapeRotation;
        c.shape = null;
        c.carrier = null;
        c.owner = null;
        c.isCompoundChild = false;
    }

    // A spare comes back as a new body is made: dynamic and awake.
    private JBody TakeSolverBody()
    {
        if (spareBodies.Count == 0) return Solver.CreateRigidBody();
        var jb = spareBodies.Pop();
        jb.MotionType = MotionType.Dynamic;
        jb.SetActivationState(true);
        return jb;
    }

    private void ParkSolverBody(JBody jb)
    {
        // A body that still holds something (it should not) is simply removed.
        if (jb.Shapes.Count > 0 || jb.Constraints.Count > 0)
        {
            solver!.Remove(jb);
            return;
        }
        jb.Tag = null;
        if (jb.MotionType != MotionType.Static) jb.MotionType = MotionType.Static; // clears its velocities, sends it to sleep
        spareBodies.Push(jb);
    }

    private static bool Holds(BallSocketJoint j, JBody jb) =>
        (j.socket is { IsValid: true } s && (s.Body1 == jb || s.Body2 == jb)) ||
        (j.cone is { IsValid: true } c && (c.Body1 == jb || c.Body2 == jb)) ||
        (j.twist is { IsValid: true } t && (t.Body1 == jb || t.Body2 == jb));

    /// <summary>Pose of a child transform in the frame of a body's transform (rotation and position only).</summary>
    private static void RelativePose(Transform body, Transform child, out Vector3 position, out Quaternion rotation)
    {
        var inv = Quaternion.Inverse(Quaternion.Normalize(body.Rotation));
        position = Vector3.Transform(child.Position - body.Position, inv);
        rotation = Quaternion.Normalize(inv * child.Rotation);
    }

    internal static void UpdateMass(RigidBody b)
    {
        var jb = b.body;
        if (jb is null) return;
        b.massDirty = false;
        float m = b.Mass; // the setter keeps it positive and finite
        bool anyTrigger = false;
        foreach (var s in jb.Shapes)
            if (s is IColliderShape cs && cs.Collider.builtTrigger) anyTrigger = true;
        if (!anyTrigger)
        {
            jb.SetMassInertia(m);
            return;
        }
        // Trigger volumes ride along but weigh nothing.
        var inertia = default(JSymmetricMatrix);
        float total = 0f;
        foreach (var s in jb.Shapes)
        {
            if (s is IColliderShape cs && cs.Collider.builtTrigger) continue;
            s.CalculateMassInertia(out var si, out _, out float sm);
            inertia = JSymmetricMatrix.Add(inertia, si);
            total += sm;
        }
        inertia = total > 0f ? JSymmetricMatrix.Multiply(inertia, m / total) : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, m);
        jb.SetMassInertia(in inertia, m);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        solver?.Dispose();
        solver = null;
    }
}
