/*
 * Checks the collision hooks by dropping, throwing and removing bodies in a headless world and
 * reading what a ContactLog on each side wrote down. Drop builds the common case, a ball falling
 * on a floor, and stops at the first contact, so a test can look at the landing or step on into
 * the resting phase. Expected impulses are worked out from a gravity of 30 and steps of 1/60
 * second. The last tests leave the log aside: one measures allocation with the lighter Quiet
 * behaviour, the other judges collision groups by where the ball ends up.
 */
using System.Numerics;

namespace Brisvane.Engine.Tests.Physics;

public class CollisionTests
{
    /// <summary>
    /// Height is the gap under the ball: its centre starts half a unit higher, which is its radius.
    /// The run ends when the ball's log has its first enter, or after 600 frames, so Records[0] is
    /// the landing. The host is handed over still open, and the caller must dispose it.
    /// </summary>
    private static (HeadlessHost Host, RigidBody Ball, ContactLog BallLog, ContactLog FloorLog) Drop(float height, float mass = 2f)
    {
        var host = new HeadlessHost();
        var w = host.World;
        var floor = PhysicsScene.Floor(w);
        var floorLog = floor.SceneObject.AddComponent<ContactLog>();
        var ball = PhysicsScene.Ball(w, "Ball", new Vector3(0f, height + 0.5f, 0f), mass: mass);
        var ballLog = ball.SceneObject.AddComponent<ContactLog>();
        host.RunUntil(() => ballLog.LastEnter is not null, 600);
        return (host, ball, ballLog, floorLog);
    }

    [Fact]
    public void A_landing_gives_both_sides_a_record_with_contact_points_and_the_impulse_of_the_step()
    {
        var (host, ball, ballLog, floorLog) = Drop(4f);
        using var _ = host;

        var seen = ballLog.Records[0];
        Assert.Equal("Floor", seen.SceneObject.Name);
        Assert.Null(seen.RigidBody);
        Assert.InRange(ballLog.LastContactCount, 1, 4);
        foreach (var c in ballLog.LastContacts)
        {
            // The floor's top lies at height 0, so the contact points must be near it.
            Assert.Equal(0f, c.Point.Y, 0.2f);
            Assert.True(Vector3.Dot(c.Normal, Vector3.UnitY) > 0.99f, $"the ball's normal points away from the floor: {c.Normal}");
            Assert.Equal("Ball", c.ThisCollider.Name);
            Assert.Equal("Floor", c.OtherCollider.Name);
        }
        // The floor pushed the ball up by about its momentum at impact.
        float impact = MathF.Sqrt(2f * 30f * 4f) * 2f;
        // Speed at impact is the root of 2 g h, here the root of 240 or about 15.5, and times the
        // mass of 2 that gives about 31. The 20 percent margin allows for the fall being made of
        // discrete steps.
        Assert.True(ballLog.LastImpulse.Y > 0f);
        Assert.Equal(impact, ballLog.LastImpulse.Length(), impact * 0.2f);

        var floorSaw = floorLog.Records[0];
        Assert.Equal("Ball", floorSaw.SceneObject.Name);
        Assert.Same(ball, floorSaw.RigidBody);
        // Both sides report the same hit, so the impulse is equal and opposite, and the floor's
        // normal points down where the ball's points up.
        Assert.Equal(-ballLog.LastImpulse, floorLog.LastImpulse);
        Assert.True(floorLog.LastContacts[0].Normal.Y < -0.99f);
    }

    [Fact]
    public void The_impulse_grows_with_the_hit()
    {
        // Each call builds and disposes a world of its own, so no drop can disturb the next.
        float Hit(float height)
        {
            var (host, _, log, _) = Drop(height);
            using var h = host;
            return log.LastImpulse.Length();
        }

        float low = Hit(1f), mid = Hit(4f), high = Hit(16f);
        Assert.True(low < mid && mid < high, $"{low} < {mid} < {high}");
        // Impact speed doubles with four times the height.
        Assert.Equal(2f, high / mid, 0.35f);
    }

    [Fact]
    public void A_resting_contact_stays_with_the_same_record_and_ends_with_an_exit_when_lifted()
    {
        var (host, ball, ballLog, floorLog) = Drop(1f);
        using var _ = host;
        // Half a second lets the landing die out, so the latest record shows resting weight and
        // not the hit: 2 * 30 / 60 = 1.
        host.Step(30);
        var stay = ballLog.Records[^1];
        // Resting: each step the floor carries the weight, m g dt.
        Assert.Equal(2f * 30f / 60f, stay.Impulse.Y, 0.05f);

        // Moving the ball far above the floor breaks the contact without destroying anything. Two
        // steps are too few for it to fall back, so no second enter can follow the exit.
        ball.Position = new Vector3(0f, 10f, 0f);
        host.Step(2);

        var folded = ContactLog.Folded(ballLog.Collisions);
        Assert.Equal("Enter:Floor", folded[0]);
        Assert.StartsWith("Stay:Floor x", folded[1]);
        Assert.Equal("Exit:Floor", folded[2]);
        Assert.Equal(3, folded.Count);
        // The engine passes the same Collision object for enter, stay and exit of a pair. By the
        // exit it has been emptied, which is why its contact count reads 0 here.
        Assert.All(ballLog.Records, r => Assert.Same(ballLog.Records[0], r));
        Assert.Equal(0, ballLog.Records[^1].ContactCount);
        Assert.Equal("Exit:Ball", floorLog.Collisions[^1]);
    }

    /// <summary>
    /// The side that goes away hears nothing more: the ball's log keeps its length, while the floor
    /// gets a single exit. The physics contact count must also drop to 0, and no error may be
    /// logged on the way.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_resting_body_that_is_destroyed_or_deactivated_ends_its_contact_with_one_exit(bool destroy)
    {
        var (host, ball, ballLog, floorLog) = Drop(1f);
        using var _ = host;
        host.Step(10);
        // Taken after the ball has settled and before it is removed, so a late event on the ball's
        // own log would change the count.
        int before = ballLog.Collisions.Count;

        if (destroy) host.World.Destroy(ball.SceneObject);
        else ball.SceneObject.SetActive(false);
        host.Step(5);

        Assert.Equal("Exit:Ball", floorLog.Collisions[^1]);
        Assert.Single(floorLog.Collisions, e => e.StartsWith("Exit"));
        Assert.Equal(before, ballLog.Collisions.Count);
        Assert.Equal(0, host.World.Physics.ContactCount);
        Assert.DoesNotContain(host.LogSink!.Entries, e => e.Severity >= LogSeverity.Error);
    }

    // A ball thrown into a box: floating in the air, or resting on a static floor. Both sides hear
    // the hit, it stays and ends like any other, and the resting box never leaves the floor.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_moving_bodies_hear_their_contact_whether_or_not_one_rests_on_a_static_one(bool onFloor)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        ContactLog? floorLog = null;
        if (onFloor) floorLog = PhysicsScene.Floor(w).SceneObject.AddComponent<ContactLog>();
        var boxObject = w.CreateObject("Box");
        // The box is 2 units high, so a centre at 1 puts its underside just on the floor. In the
        // other case it floats at 20 with gravity switched off.
        boxObject.Transform.Position = new Vector3(0f, onFloor ? 1f : 20f, 0f);
        // The batch holds the object back until mass, gravity and collider are set, so the body
        // starts with its final values.
        w.BeginBatch();
        var box = boxObject.AddComponent<RigidBody>();
        box.Mass = 1f;
        box.UseGravity = onFloor;
        boxObject.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        w.EndBatch();
        var boxLog = boxObject.AddComponent<ContactLog>();
        host.Step(30); // the box settles on the floor

        // From 4 units away, less the box's half width of 1 and the ball's radius of 0.5, there
        // are 2.5 units to cross. At 15 units a second that takes about 10 steps, well within the
        // 60 allowed.
        var ball = PhysicsScene.Ball(w, "Ball", boxObject.Transform.Position + new Vector3(-4f, 0f, 0f));
        ball.UseGravity = false;
        ball.Velocity = new Vector3(15f, 0f, 0f);
        var ballLog = ball.SceneObject.AddComponent<ContactLog>();
        host.RunUntil(() => ballLog.Collisions.Contains("Enter:Box"), 60);
        // Copied now, because the log overwrites LastImpulse with every later stay.
        var hit = ballLog.LastImpulse;
        host.Step(3);
        ball.Position += new Vector3(0f, 30f, 0f); // lifted away from the box
        host.Step(3);

        // The box may also be logging the floor, so only entries about the other moving body are
        // kept before the order is checked.
        var boxSaw = boxLog.Collisions.Where(e => e.EndsWith(":Ball")).ToList();
        var ballSaw = ballLog.Collisions.Where(e => e.EndsWith(":Box")).ToList();
        foreach (var saw in new[] { boxSaw, ballSaw })
        {
            var folded = ContactLog.Folded(saw);
            Assert.Equal("Enter", folded[0].Split(':')[0]);
            Assert.Equal("Exit", folded[^1].Split(':')[0]);
            // Between enter and exit only stays may come. If the contact was too short for a stay,
            // the middle is empty and the check passes.
            Assert.All(folded.Skip(1).SkipLast(1), e => Assert.StartsWith("Stay", e));
        }
        // The ball came from the left, so the push it received points to negative X.
        Assert.True(hit.X < -1f, $"the box pushed the ball back: {hit}");
        if (onFloor)
        {
            Assert.Equal("Enter:Floor", boxLog.Collisions[0]);
            Assert.DoesNotContain("Exit:Floor", boxLog.Collisions);
            Assert.DoesNotContain("Exit:Box", floorLog!.Collisions);
            // While it slides the floor carries its weight each step, m g dt, no more, no less.
            var carried = boxLog.Impulses.Where(i => i.Other == "Floor").Select(i => i.Impulse.Y).TakeLast(4).ToList();
            // The box has a mass of 1, so its weight over one step is 30 / 60 = 0.5. Only the last
            // four entries are read, when the ball is already gone.
            Assert.All(carried, y => Assert.Equal(30f / 60f, y, 0.1f));
        }
    }

    /// <summary>
    /// Counts contacts in a plain integer. ContactLog would not do for the allocation test, since
    /// it builds strings and arrays on each call.
    /// </summary>
    private sealed class Quiet : Behaviour
    {
        public int Calls;
        public override void HandleCollisionStay(Collision collision) => Calls += collision.ContactCount;
        public override void HandleTriggerStay(Collider other) => Calls++;
    }

    [Fact]
    public void Steps_with_contacts_allocate_nothing()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        PhysicsScene.Floor(w);
        // The trigger volume reaches from the floor up to 2 and covers the balls, so trigger stays
        // are part of the measured work as well as collisions.
        PhysicsScene.StaticBox(w, "Zone", new Vector3(0f, 1f, 0f), new Vector3(20f, 2f, 20f), trigger: true)
            .SceneObject.AddComponent<Quiet>();
        var quiet = new List<Quiet>();
        for (int i = 0; i < 8; i++)
        {
            // The balls stand 1.5 apart, wider than their diameter of 1, and start at rising
            // heights from 0.5 to 2.6, so they land at different times.
            var b = PhysicsScene.Ball(w, "Ball" + i, new Vector3(i * 1.5f - 6f, 0.5f + i * 0.3f, 0f));
            quiet.Add(b.SceneObject.AddComponent<Quiet>());
        }
        // Two seconds of warm-up let the balls land and the buffers grow before anything is
        // measured.
        for (int i = 0; i < 120; i++) w.Physics.Simulate(1f / 60f);

        // A per-step allocation shows in every round; the runtime growing one of its own caches
        // once (it happens on a loaded machine) shows in one round only.
        long allocated = Allocation.LeastPerRound(() => { for (int i = 0; i < 120; i++) w.Physics.Simulate(1f / 60f); });

        // Proves that the hooks did run; without contacts, a result of 0 bytes would mean nothing.
        Assert.All(quiet, q => Assert.True(q.Calls > 0));
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Group 0 touches the others even when they refuse other groups. Two bodies in the same
    /// nonzero group pass through each other, and different nonzero groups touch only if neither
    /// side has switched other groups off.
    /// </summary>
    [Theory]
    [InlineData(0, true, 0, true, true)]
    [InlineData(3, true, 3, true, false)]
    [InlineData(3, true, 4, true, true)]
    [InlineData(3, false, 4, true, false)]
    [InlineData(3, false, 0, true, true)]
    public void Collision_groups_keep_bodies_apart(int groupA, bool othersA, int groupB, bool othersB, bool touch)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var shelf = w.CreateObject("Shelf");
        w.BeginBatch();
        var shelfBody = shelf.AddComponent<RigidBody>();
        shelfBody.IsKinematic = true;
        shelfBody.CollisionGroup = groupA;
        shelfBody.CollidesWithOtherGroups = othersA;
        shelf.AddComponent<BoxCollider>().Size = new Vector3(6f, 1f, 6f);
        w.EndBatch();
        var ball = PhysicsScene.Ball(w, "Ball", new Vector3(0f, 2f, 0f));
        ball.CollisionGroup = groupB;
        ball.CollidesWithOtherGroups = othersB;

        host.Step(60);

        // The shelf's top is at 0.5, so a ball that is held rests with its centre near 1. One that
        // passes through has fallen for a whole second and is far below, so 0.5 separates the two
        // cases.
        Assert.Equal(touch, ball.Position.Y > 0.5f);
    }
}
