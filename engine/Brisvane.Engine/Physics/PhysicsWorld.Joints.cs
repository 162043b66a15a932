/*
 * Turns ball-socket joints into solver constraints and takes them down again. BuildJoints walks
 * the joints, skips those whose socket is still valid, and gives the others a socket plus optional
 * cone and twist limits. It calls DropConstraints first, so a repeated pass never doubles a
 * constraint. A joint whose bodies are not both in the simulation is left without constraints.
 */
using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Brisvane.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Makes the joints whose bodies are both in the simulation and that do not hold yet.</summary>
    private void BuildJoints()
    {
        jointsDirty = false;
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.socket is { IsValid: true }) continue;
            // The socket may be gone while a limit is still held, so leftovers are removed before
            // anything new is made.
            DropConstraints(j);
            var self = j.SceneObject.GetComponent<RigidBody>();
            if (self?.body is null)
            {
                // Only a missing RigidBody is an error, logged once per joint through reported.
                // One that exists but has no solver body yet is passed over silently.
                if (self is null && !j.reported)
                {
                    j.reported = true;
                    Log.Error($"The joint on {j.Name} needs a RigidBody on the same object; it holds nothing.", j);
                }
                continue;
            }
            JBody other;
            var connected = j.ConnectedBody;
            // Without a connected body the joint is pinned to the world through the solver's null
            // body.
            if (connected is null) other = Solver.NullBody;
            else if (connected.body is null) continue; // waits until the connected body takes part
            else other = connected.body;
            if (other == self.body)
            {
                if (!j.reported)
                {
                    j.reported = true;
                    Log.Error($"The joint on {j.Name} is connected to its own body; it holds nothing.", j);
                }
                continue;
            }

            var t = j.Transform;
            var worldAnchor = t.TransformPoint(j.Anchor);
            // The threshold is on the squared length, so axes shorter than about 0.000001 fall
            // back to Y; normalizing a zero axis would give NaN.
            var localAxis = j.Axis.LengthSquared() > 1e-12f ? j.Axis : Vector3.UnitY;
            var worldAxis = Vector3.Normalize(t.TransformDirection(localAxis));
            if (!PhysicsMath.IsFinite(worldAnchor) || !PhysicsMath.IsFinite(worldAxis))
            {
                Log.Error($"The joint on {j.Name} has an anchor or axis that is not finite; it holds nothing.", j);
                continue;
            }
            var a = worldAxis.ToJ();
            var s = Solver;
            j.socket = s.CreateConstraint<BallSocket>(other, self.body);
            j.socket.Initialize(worldAnchor.ToJ());
            float swing = j.SwingLimit;
            if (swing < BallSocketJoint.Free)
            {
                // The solver needs an open cone: a zero cone would weld the axis.
                swing = Math.Clamp(float.IsNaN(swing) ? 0f : swing, 0.5f, 179.5f);
                j.cone = s.CreateConstraint<ConeLimit>(other, self.body);
                j.cone.Initialize(a, AngularLimit.FromDegree(0f, swing));
            }
            float twist = j.TwistLimit;
            if (twist < BallSocketJoint.Free)
            {
                twist = float.IsNaN(twist) ? 0f : MathF.Max(twist, 0f);
                j.twist = s.CreateConstraint<TwistAngle>(other, self.body);
                // Both axes are the same because the current pose serves as zero twist: a limit of
                // 30 allows -30 to 30 degrees from it.
                j.twist.Initialize(a, a, AngularLimit.FromDegree(-twist, twist));
            }
        }
    }

    private void DropConstraints(BallSocketJoint j)
    {
        if (solver is not null)
        {
            // Constraints that are no longer valid are not removed a second time; their references
            // are just cleared below.
            if (j.socket is { IsValid: true }) solver.Remove(j.socket);
            if (j.cone is { IsValid: true }) solver.Remove(j.cone);
            if (j.twist is { IsValid: true }) solver.Remove(j.twist);
        }
        j.socket = null;
        j.cone = null;
        j.twist = null;
    }
}
