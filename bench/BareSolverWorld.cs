using System.Diagnostics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using EngineBody = Brisvane.Engine.RigidBody;
using EngineWorld = Brisvane.Engine.World;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Brisvane.Bench;

/// <summary>
/// A separate, bare solver world of the same bodies, shapes, joints and settings as a game's
/// world: what a game frame is compared with. Each frame the game's state (poses, velocities,
/// motion types) is copied in, then one bare step is timed, so both step the same situation.
/// </summary>
public sealed class BareSolverWorld : IDisposable
{
    private readonly Jitter2.World bare;
    private readonly JBody[] game;
    private readonly JBody[] copy;

    /// <summary>Copies the game world as it is now (its solver must exist: run a frame first).</summary>
    public BareSolverWorld(EngineWorld world)
    {
        var solver = world.Physics.SolverForMeasurement ?? throw new InvalidOperationException("the game world has not stepped yet");
        var triggers = new HashSet<IDynamicTreeProxy>(ReferenceEqualityComparer.Instance);
        bare = new Jitter2.World
        {
            AllowDeactivation = solver.AllowDeactivation,
            Gravity = solver.Gravity,
            SubstepCount = solver.SubstepCount,
            SolverIterations = solver.SolverIterations,
            BroadPhaseFilter = new ContactRule(triggers),
        };
        var map = new Dictionary<JBody, JBody>(ReferenceEqualityComparer.Instance) { [solver.NullBody] = bare.NullBody };
        var gameBodies = new List<JBody>();
        var copies = new List<JBody>();
        foreach (var g in solver.RigidBodies)
        {
            if (g == solver.NullBody) continue;
            var b = bare.CreateRigidBody();
            b.Tag = g.Tag; // the engine body: its collision group keeps ragdoll parts apart, as in the game
            foreach (var shape in g.Shapes)
            {
                var s = Clone(shape);
                b.AddShape(s, MassInertiaUpdateMode.Preserve);
                if (shape is Brisvane.Engine.IColliderShape cs && cs.Collider.builtTrigger) triggers.Add(s);
            }
            b.Position = g.Position;
            b.Orientation = g.Orientation;
            b.MotionType = g.MotionType;
            if (g.MotionType == MotionType.Dynamic)
            {
                var inverse = g.InverseInertia;
                b.SetMassInertia(in inverse, 1f / g.Mass, setAsInverse: true);
            }
            b.AffectedByGravity = g.AffectedByGravity;
            b.EnableCcd = g.EnableCcd;
            b.Damping = g.Damping;
            b.Friction = g.Friction;
            b.Restitution = g.Restitution;
            if (g.MotionType != MotionType.Static)
            {
                b.Velocity = g.Velocity;
                b.AngularVelocity = g.AngularVelocity;
            }
            map[g] = b;
            gameBodies.Add(g);
            copies.Add(b);
        }
        game = gameBodies.ToArray();
        copy = copies.ToArray();

        foreach (var j in world.Physics.JointsForMeasurement)
        {
            if (j.socket is { IsValid: true } socket && map.TryGetValue(socket.Body1, out var a) && map.TryGetValue(socket.Body2, out var c))
            {
                var s = bare.CreateConstraint<BallSocket>(a, c);
                s.Initialize(socket.Anchor1);
                s.Softness = socket.Softness;
                s.Bias = socket.Bias;
                // The joint's axis as the engine builds it: its local axis turned into the world.
                var local = j.Axis.LengthSquared() > 1e-12f ? j.Axis : System.Numerics.Vector3.UnitY;
                var w = System.Numerics.Vector3.Normalize(j.Transform.TransformDirection(local));
                var axis = new JVector(w.X, w.Y, w.Z);
                if (j.cone is { IsValid: true } cone)
                {
                    var k = bare.CreateConstraint<ConeLimit>(a, c);
                    k.Initialize(cone.AxisBody1, cone.AxisBody2, cone.Limit);
                }
                if (j.twist is { IsValid: true })
                {
                    float twist = float.IsNaN(j.TwistLimit) ? 0f : MathF.Max(j.TwistLimit, 0f);
                    var t = bare.CreateConstraint<TwistAngle>(a, c);
                    t.Initialize(axis, axis, AngularLimit.FromDegree(-twist, twist));
                }
            }
        }
    }

    public int BodyCount => copy.Length;

    /// <summary>Copies the game's bodies as they are now into the bare world.</summary>
    public void CopyState()
    {
        for (int i = 0; i < game.Length; i++)
        {
            var g = game[i];
            var b = copy[i];
            if (b.MotionType != g.MotionType) b.MotionType = g.MotionType;
            if (g.MotionType == MotionType.Static)
            {
                // Static bodies move only when code moves them (platforms): copied only then.
                if (!b.Position.Equals(g.Position)) b.Position = g.Position;
                if (!b.Orientation.Equals(g.Orientation)) b.Orientation = g.Orientation;
                continue;
            }
            b.Position = g.Position;
            b.Orientation = g.Orientation;
            {
                b.Velocity = g.Velocity;
                b.AngularVelocity = g.AngularVelocity;
            }
        }
    }

    /// <summary>One bare step, timed, in milliseconds.</summary>
    public double TimedStep(float dt)
    {
        long t0 = Stopwatch.GetTimestamp();
        bare.Step(dt, false);
        return (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
    }

    public void Dispose() => bare.Dispose();

    private static RigidBodyShape Clone(RigidBodyShape shape) => shape switch
    {
        TransformedShape t => new TransformedShape(Clone(t.OriginalShape), t.Translation, t.Transformation),
        BoxShape b => new BoxShape(b.Size),
        SphereShape s => new SphereShape(s.Radius),
        CapsuleShape c => new CapsuleShape(c.Radius, c.Length),
        _ => throw new NotSupportedException($"no bare copy of a {shape.GetType().Name}"),
    };

    /// <summary>The game's contact rule with plain shapes: no trigger volume, no two bodies kept apart by their groups.</summary>
    private sealed class ContactRule(HashSet<IDynamicTreeProxy> triggers) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (triggers.Contains(proxyA) || triggers.Contains(proxyB)) return false;
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
            var a = sa.RigidBody?.Tag as EngineBody;
            var b = sb.RigidBody?.Tag as EngineBody;
            return a is null || b is null || EngineBody.MayTouch(a, b);
        }
    }
}
