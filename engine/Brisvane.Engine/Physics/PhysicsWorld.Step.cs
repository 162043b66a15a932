using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Brisvane.Engine;

// The step: pose hand-over between transforms and bodies, the solver step, queued pushes.
public sealed partial class PhysicsWorld
{
    // ------------------------------------------------------------------ poses

    /// <summary>Hands a body's transform pose to the solver (code wrote it, or a parent moved).</summary>
    internal void SyncBodyPose(RigidBody b)
    {
        var jb = b.body;
        if (jb is null) return;
        var t = b.Transform;
        var scale = t.LossyScale;
        var pos = t.Position;
        var rot = Quaternion.Normalize(t.Rotation);
        b.syncedVersion = t.Version;
        if (scale != b.lastScale)
        {
            b.lastScale = scale;
            for (int i = 0; i < colliders.Count; i++)
                if (colliders[i].owner == b) MarkForAttach(colliders[i]);
        }
        // Rewriting the same pose (a pinned limb every frame) must not reset the solver's contacts.
        if (Vector3.DistanceSquared(pos, b.lastPosition.ToV()) < 1e-12f && MathF.Abs(Quaternion.Dot(rot, b.lastRotation.ToQ())) > 1f - 1e-9f)
            return;
        var p = pos.ToJ();
        var r = rot.ToJ();
        jb.Position = p;
        jb.Orientation = r;
        b.lastPosition = p;
        b.lastRotation = r;
    }

    private void PollTransforms()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Transform.Version != b.syncedVersion) SyncBodyPose(b);
        }
        for (int i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            var t = c.Transform;
            if (t.Version == c.syncedVersion) continue;
            var scale = t.LossyScale;
            var pos = t.Position.ToJ();
            var rot = Quaternion.Normalize(t.Rotation).ToJ();
            c.syncedVersion = t.Version;
            if (scale != c.builtScale)
            {
                MarkForAttach(c);
                continue;
            }
            var carrier = c.carrier!;
            if (!carrier.Position.Equals(pos)) carrier.Position = pos;
            if (!carrier.Orientation.Equals(rot)) carrier.Orientation = rot;
        }
        for (int i = 0; i < compoundChildren.Count; i++)
        {
            var c = compoundChildren[i];
            var t = c.Transform;
            if (t.Version == c.syncedVersion) continue;
            RelativePose(c.owner!.Transform, t, out var p, out var q);
            c.syncedVersion = t.Version;
            if (t.LossyScale != c.builtScale || Vector3.DistanceSquared(p, c.builtOffset) > 1e-10f ||
                MathF.Abs(Quaternion.Dot(q, c.builtRotation)) < 1f - 1e-8f)
                MarkForAttach(c);
        }
    }

    private void WriteBack()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var jb = b.body!;
            var p = jb.Position;
            var r = jb.Orientation;
            if (p.Equals(b.lastPosition) && r.Equals(b.lastRotation)) continue;
            b.lastPosition = p;
            b.lastRotation = r;
            var t = b.Transform;
            t.SetWorldPoseFromPhysics(p.ToV(), Quaternion.Normalize(r.ToQ()));
            // Read the pose back so the transform is clean: a later change must grow its version.
            _ = t.Position;
            b.syncedVersion = t.Version;
        }
    }

    // ------------------------------------------------------------------ the step

    /// <summary>One physics step: pose sync, the solver, pose write-back, then trigger and collision hooks.</summary>
    internal void Simulate(float dt)
    {
        if (disposed) return;
        if (solver is null && pending.Count == 0 && queuedExits.Count == 0) return;
        Prepare();
        var s = Solver;
        stamp++;

        // Forces added since the last step act during this one, a share in each substep (the
        // solver's own force accumulator would act a step late and is dropped by motion changes).
        pushed.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var jb = b.body!;
            b.preStepVelocity = jb.Velocity.ToV();
            if (b.pendingForce == Vector3.Zero) continue;
            if (jb.MotionType == MotionType.Dynamic)
            {
                b.stepImpulse = b.pendingForce * (dt / substeps);
                pushed.Add(b);
            }
            b.pendingForce = Vector3.Zero;
        }

        impulses.Clear();
        s.Step(dt, false);
        pushed.Clear();
        WriteBack();
        FindTriggerContacts();
        FindCollisions();
        DispatchContacts();
    }

    /// <summary>
    /// One bare solver step of the same bodies, none of the engine's own work around it (pose
    /// sync, forces, write-back, contacts): what the benchmark compares a game frame with.
    /// </summary>
    internal void StepSolverOnly(float dt)
    {
        var s = Solver;
        s.PreSubStep -= preSubStep;
        s.PostSubStep -= postSubStep;
        try { s.Step(dt, false); }
        finally
        {
            s.PreSubStep += preSubStep;
            s.PostSubStep += postSubStep;
        }
    }

    /// <summary>The solver and the joints, for the benchmark's bare copy of the same world (null before the first step).</summary>
    internal JWorld? SolverForMeasurement => solver;

    internal IReadOnlyList<BallSocketJoint> JointsForMeasurement => joints;

    private void ApplyPushes()
    {
        for (int i = 0; i < pushed.Count; i++)
        {
            var b = pushed[i];
            var impulse = b.stepImpulse.ToJ();
            b.body?.ApplyImpulse(in impulse);
        }
    }
}
