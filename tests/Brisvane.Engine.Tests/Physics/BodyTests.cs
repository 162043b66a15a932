/*
 * Tests rigid bodies and colliders: moving them, forces, constraints, explosions, bounds, compound
 * bodies and rejected values. Each test creates its own host, builds objects directly or through
 * PhysicsScene, and advances time with Step, where one frame carries one physics step of 1/60
 * second. Results are read from body state, from raycasts, which also show where the solid shapes
 * are, and from logged contacts or errors. Floating gives a body that nothing but the test's own
 * actions should move, so expected speeds can be worked out exactly.
 */
using System.Numerics;

namespace Brisvane.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// Without gravity and damping, velocity changes only through what the test applies, which
    /// allows tight tolerances.
    /// </summary>
    private static RigidBody Floating(HeadlessHost host, Vector3 at, float mass = 2f)
    {
        var ball = PhysicsScene.Ball(host.World, "Ball", at, mass: mass);
        ball.UseGravity = false;
        ball.LinearDamping = 0f;
        return ball;
    }

    [Fact]
    public void Writing_the_transform_moves_the_body_at_once()
    {
        using var host = new HeadlessHost();
        var ball = Floating(host, Vector3.Zero);
        // One step first, so that the later write moves a body the simulation has already run
        // with.
        host.Step();
        var physics = host.World.Physics;

        ball.Transform.Position = new Vector3(10f, 0f, 0f);
        // No step lies between the write and the ray, so a hit proves the physics side was updated
        // at once. The ray starts 5 above and points down.
        Assert.True(physics.Raycast(new Vector3(10f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(ball, hit.RigidBody);

        ball.Position = new Vector3(-10f, 0f, 0f);
        // Now the move is made through the body, and the ray at the previous place must miss. The
        // steps that follow check that the earlier transform position does not pull the body back.
        Assert.False(physics.Raycast(new Vector3(10f, 5f, 0f), -Vector3.UnitY, out _));
        host.Step(5);
        Assert.Equal(new Vector3(-10f, 0f, 0f), ball.Position, new Vec3Tolerance(1e-4f));
    }

    [Fact]
    public void A_moving_parent_carries_its_static_child_colliders()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var platform = w.CreateObject("Platform");
        var piece = w.CreateObject("Piece", platform.Transform);
        // The piece has a collider but no body, and follows the platform only through the
        // hierarchy. When the platform moves to x = 20, the piece should be at (20, 0, 5), right
        // below the ball.
        piece.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
        piece.AddComponent<BoxCollider>();
        var ball = PhysicsScene.Ball(w, "Ball", new Vector3(20f, 3f, 5f));
        var log = ball.SceneObject.AddComponent<ContactLog>();
        host.Step();

        platform.Transform.Position = new Vector3(20f, 0f, 0f);
        Assert.True(w.Physics.Raycast(new Vector3(20f, 0f, 0f), Vector3.UnitZ, out var hit));
        Assert.Equal("Piece", hit.Collider.Name);
        // The unit box centred at z = 5 has its near face at 4.5.
        Assert.Equal(4.5f, hit.Distance, 1e-3f);

        // The ball lands on the moved piece rather than falling past where it was.
        host.Step(60);
        // Resting height is half the box plus the ball's radius: 0.5 + 0.5 = 1.
        Assert.Equal(1f, ball.Position.Y, 0.1f);
        Assert.Equal("Enter:Piece", log.Collisions[0]);
    }

    /// <summary>
    /// With 60 applied to a mass of 2, Force gives 60 / 2 / 60 = 0.5, Acceleration ignores the mass
    /// and gives 60 / 60 = 1, Impulse gives 60 / 2 = 30, and VelocityChange gives 60 as it is.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.5f, false)]
    [InlineData(ForceMode.Acceleration, 1f, false)]
    [InlineData(ForceMode.Impulse, 30f, true)]
    [InlineData(ForceMode.VelocityChange, 60f, true)]
    public void A_force_acts_for_the_next_step_only_and_changes_act_at_once(ForceMode mode, float speed, bool instant)
    {
        using var host = new HeadlessHost();
        var ball = Floating(host, Vector3.Zero, mass: 2f);
        host.Step();

        ball.AddForce(new Vector3(60f, 0f, 0f), mode);
        // Impulse and VelocityChange show before any step; the other two wait for the next one.
        Assert.Equal(instant ? speed : 0f, ball.Velocity.X, 1e-4f);
        host.Step();
        Assert.Equal(speed, ball.Velocity.X, 1e-4f);
        // Further steps must leave the speed alone, which shows that a force is used up by one
        // step and not applied again.
        host.Step(3);
        Assert.Equal(speed, ball.Velocity.X, 1e-4f);
    }

    /// <summary>
    /// Pushes its body once, from either the physics callback or the frame callback, so the test
    /// can compare when the two take effect.
    /// </summary>
    private sealed class Pusher : Behaviour
    {
        public RigidBody? Body;
        public bool FromPhysicsStep;
        /// <summary>
        /// Limits the push to a single call; a repeated one would add 5 to the speed in each step.
        /// </summary>
        private bool done;

        public override void HandlePhysicsStep()
        {
            if (FromPhysicsStep && !done) Push();
        }

        public override void HandleFrame()
        {
            if (!FromPhysicsStep && !done) Push();
        }

        private void Push()
        {
            done = true;
            Body!.AddForce(new Vector3(0f, 600f, 0f));
        }
    }

    /// <summary>
    /// A push from the physics callback acts in the same frame's step. One from HandleFrame comes
    /// after that frame's step, so it shows up a frame later, hence 2.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void A_force_added_anywhere_in_a_frame_acts_in_the_next_physics_step(bool fromPhysicsStep, int framesUntilMoving)
    {
        using var host = new HeadlessHost();
        var ball = Floating(host, Vector3.Zero, mass: 2f);
        var pusher = ball.SceneObject.AddComponent<Pusher>();
        pusher.Body = ball;
        pusher.FromPhysicsStep = fromPhysicsStep;

        // Runs up to the frame before the expected one and checks that nothing has moved yet. For
        // the first row that is zero frames.
        host.Step(framesUntilMoving - 1);
        Assert.Equal(0f, ball.Velocity.Y);
        host.Step();
        Assert.Equal(600f / 60f / 2f, ball.Velocity.Y, 1e-4f);
    }

    [Fact]
    public void Freezing_all_pins_a_moving_body_exactly_and_freeing_it_lets_it_fall()
    {
        using var host = new HeadlessHost();
        var ball = PhysicsScene.Ball(host.World, "Ball", new Vector3(0f, 10f, 0f));
        ball.Velocity = new Vector3(3f, 20f, 0f);
        host.Step();
        var pinned = ball.Position;
        var rotation = ball.Rotation;

        ball.Constraints = RigidbodyConstraints.FreezeAll;
        // The force is added after the freeze, so it must neither move the body now nor be saved
        // up for when it is freed.
        ball.AddForce(new Vector3(0f, 24000f, 0f));
        host.Step(120);
        // Compared without a tolerance: a pinned body may not drift at all over 120 steps.
        Assert.Equal(pinned, ball.Position);
        Assert.Equal(rotation, ball.Rotation);
        Assert.Equal(Vector3.Zero, ball.Velocity);

        ball.Constraints = RigidbodyConstraints.None;
        host.Step(60);
        // The upward speed of 20 from before the freeze would work against this drop, so it also
        // shows that the old motion was not restored.
        Assert.True(ball.Position.Y < pinned.Y - 5f);
    }

    [Fact]
    public void Frozen_axes_hold_while_the_others_move()
    {
        using var host = new HeadlessHost();
        var ball = PhysicsScene.Ball(host.World, "Ball", Vector3.Zero);
        ball.LinearDamping = 0f;
        // Gravity stays on, so the frozen y axis is what holds the ball up while x is free: 6
        // units per second for 60 steps gives x = 6.
        ball.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        ball.Velocity = new Vector3(6f, 0f, 0f);
        host.Step(60);
        Assert.Equal(new Vector3(6f, 0f, 0f), ball.Position, new Vec3Tolerance(0.05f));
    }

    /// <summary>
    /// The share is 1 - distance / radius: 1 - 2/4 = 0.5 and 1 - 1/4 = 0.75. It is 0 past the
    /// radius, and a radius of 0 reaches nothing.
    /// </summary>
    [Theory]
    [InlineData(2f, 4f, 0.5f)]
    [InlineData(1f, 4f, 0.75f)]
    [InlineData(5f, 4f, 0f)]
    [InlineData(3f, 0f, 0f)]
    public void An_explosion_pushes_away_from_its_centre_weaker_with_distance_and_not_beyond_the_radius(float distance, float radius, float share)
    {
        using var host = new HeadlessHost();
        var ball = Floating(host, new Vector3(distance, 0f, 0f), mass: 1f);
        host.Step();

        ball.AddExplosionForce(600f, Vector3.Zero, radius);
        host.Step();

        // The push acts as a force over one step on a mass of 1, so a share of 0.5 gives 600 * 0.5
        // / 60 = 5 along +x, away from the centre.
        Assert.Equal(new Vector3(600f * share / 60f, 0f, 0f), ball.Velocity, new Vec3Tolerance(1e-3f));
    }

    [Fact]
    public void Kinematic_bodies_ignore_forces_and_gravity()
    {
        using var host = new HeadlessHost();
        var ball = PhysicsScene.Ball(host.World, "Ball", new Vector3(0f, 5f, 0f));
        ball.IsKinematic = true;
        // Velocity, force and gravity are all tried together, and the position must stay exactly
        // the same.
        ball.Velocity = new Vector3(0f, 9f, 0f);
        ball.AddForce(Vector3.UnitY * 1000f);
        host.Step(30);
        Assert.Equal(new Vector3(0f, 5f, 0f), ball.Position);
    }

    /// <summary>
    /// The quarter turn swaps x and z. The box of (2, 4, 6) scales to (2, 8, 6) and turns to (6, 8,
    /// 2). A sphere stays round by taking the largest scale, 3, for its diameter of 1. The capsule
    /// lies along x: scaling x by 2 doubles its length from 3 to 6 but leaves its thickness at 1.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> BoundsCases => new()
    {
        // collider, object scale, expected world size (the object is turned 90 degrees about y)
        { "box", new Vector3(1f, 2f, 1f), new Vector3(6f, 8f, 2f) },
        { "sphere", new Vector3(1f, 3f, 2f), new Vector3(3f, 3f, 3f) },
        { "capsule", Vector3.One, new Vector3(1f, 1f, 3f) },
        { "capsule", new Vector3(2f, 1f, 1f), new Vector3(1f, 1f, 6f) },
    };

    [Theory]
    [MemberData(nameof(BoundsCases))]
    public void Bounds_follow_the_shape_the_scale_and_the_turn(string kind, Vector3 scale, Vector3 size)
    {
        using var host = new HeadlessHost();
        var obj = host.World.CreateObject("Shape");
        obj.Transform.Position = new Vector3(1f, 2f, 3f);
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        obj.Transform.LocalScale = scale;
        // Any kind other than "box" and "sphere" builds a capsule, so a new case needs its own arm
        // here.
        Collider c = kind switch
        {
            "box" => AddBox(obj, new Vector3(2f, 4f, 6f)),
            "sphere" => AddSphere(obj, 0.5f),
            _ => AddCapsule(obj, 0.5f, 3f, 0),
        };

        Assert.Equal(new Vector3(1f, 2f, 3f), c.Bounds.Center, new Vec3Tolerance(1e-4f));
        Assert.Equal(size, c.Bounds.Size, new Vec3Tolerance(1e-4f));
        var outside = new Vector3(100f, 2f, 3f);
        // A point beyond the +x side is brought back to that face, half the size from the centre;
        // a point inside is returned unchanged.
        Assert.Equal(new Vector3(1f + size.X / 2f, 2f, 3f), c.ClosestPointOnBounds(outside), new Vec3Tolerance(1e-4f));
        Assert.Equal(new Vector3(1f, 2f, 3f), c.ClosestPointOnBounds(new Vector3(1f, 2f, 3f)));

        // The solid shape agrees with the bounds: a ray from above meets the top face.
        host.Step();
        Assert.True(host.World.Physics.Raycast(new Vector3(1f, 50f, 3f), -Vector3.UnitY, out var hit));
        // The ray starts at y = 50 and the centre is at 2. For the box, with height 8, it travels
        // 50 - 2 - 4 = 44.
        Assert.Equal(50f - 2f - size.Y / 2f, hit.Distance, 0.01f);
    }

    /// <summary>
    /// The centre (0, 0, 3) doubles to 6 and turns to +x, then the position adds z = 10, giving (6,
    /// 0, 10). A static collider and one on a body must agree on this.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_centre_is_offset_in_the_object_frame_static_or_on_a_body(bool onBody)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var obj = w.CreateObject("Offset");
        obj.Transform.Position = new Vector3(0f, 0f, 10f);
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        obj.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        w.BeginBatch();
        if (onBody) obj.AddComponent<RigidBody>().IsKinematic = true;
        var box = obj.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0f, 3f); // local +z turns to world +x, doubled by the scale
        w.EndBatch();

        Assert.Equal(new Vector3(6f, 0f, 10f), box.Bounds.Center, new Vec3Tolerance(1e-4f));
        Assert.True(w.Physics.Raycast(new Vector3(6f, 20f, 10f), -Vector3.UnitY, out var hit));
        Assert.Same(box, hit.Collider);
        // The unit box scaled by 2 has its top at y = 1, so the ray travels 20 - 1 = 19.
        Assert.Equal(19f, hit.Distance, 0.01f);
        // The box spans x from 5 to 7, so a ray through the object's own position must find
        // nothing.
        Assert.False(w.Physics.Raycast(new Vector3(0f, 20f, 10f), -Vector3.UnitY, out _));
    }

    private static Collider AddBox(SceneObject o, Vector3 size)
    {
        var b = o.AddComponent<BoxCollider>();
        b.Size = size;
        return b;
    }

    private static Collider AddSphere(SceneObject o, float r)
    {
        var s = o.AddComponent<SphereCollider>();
        s.Radius = r;
        return s;
    }

    /// <summary>
    /// The height is the full length including the round ends, and direction 0 lays the capsule
    /// along x, which the expected sizes depend on.
    /// </summary>
    private static Collider AddCapsule(SceneObject o, float r, float h, int dir)
    {
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = r;
        c.Height = h;
        c.Direction = dir;
        return c;
    }

    [Fact]
    public void Colliders_on_children_without_a_body_move_with_the_parent_body()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        PhysicsScene.Floor(w);
        var cart = w.CreateObject("Cart");
        cart.Transform.Position = new Vector3(0f, 3f, 0f);
        // The body and both wheels are built in one batch, and stepping starts only after it has
        // ended.
        w.BeginBatch();
        var body = cart.AddComponent<RigidBody>();
        var wheels = new SphereCollider[2];
        for (int i = 0; i < 2; i++)
        {
            var wheel = w.CreateObject("Wheel" + i, cart.Transform);
            wheel.Transform.LocalPosition = new Vector3(i == 0 ? -2f : 2f, -1f, 0f);
            wheels[i] = wheel.AddComponent<SphereCollider>();
            wheels[i].Radius = 0.5f;
        }
        w.EndBatch();

        host.Step(90);

        // The body rests on its two wheels: they carried it, and they moved with it.
        Assert.All(wheels, c => Assert.Same(body, c.AttachedRigidBody));
        // The cart has no collider of its own. Its wheels sit 1 below it with radius 0.5, so on a
        // floor at y = 0 the wheel centres rest at 0.5 and the cart at 1.5.
        Assert.Equal(1.5f, cart.Transform.Position.Y, 0.05f);
        Assert.All(wheels, c => Assert.Equal(0.5f, c.Transform.Position.Y, 0.05f));
        Assert.True(w.Physics.Raycast(wheels[1].Transform.Position + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal("Wheel1", hit.Collider.Name);
    }

    [Fact]
    public void Bad_values_are_logged_and_the_body_goes_on()
    {
        using var host = new HeadlessHost();
        var ball = Floating(host, Vector3.Zero, mass: 2f);
        // A negative mass, a NaN force and an infinite velocity are each refused with one error,
        // and the previous value stays.
        ball.Mass = -1f;
        ball.AddForce(new Vector3(float.NaN, 0f, 0f));
        ball.Velocity = new Vector3(float.PositiveInfinity, 0f, 0f);
        host.Step(3);
        Assert.Equal(2f, ball.Mass);
        Assert.Equal(Vector3.Zero, ball.Velocity);
        // Exactly three errors, one per bad call: the steps in between must add none, as they
        // would if a bad value had got into the simulation.
        Assert.Equal(3, host.LogSink!.Count(LogSeverity.Error));
    }
}
