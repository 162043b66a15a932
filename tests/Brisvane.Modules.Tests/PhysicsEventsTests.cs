/*
 * Runs pickables, contact relays and dead zones in a small physics scene and checks which contacts
 * they act on. A test builds its objects inside scene.Load, subscribes to events, advances time
 * with Step or RunFor, and then compares the journal or the state of the objects. Most of the
 * moving bodies have no gravity and a set velocity, so where they are at a given time can be
 * worked out by hand. The dead zone tests also use a pool manager, to tell objects that go back to
 * a pool from those that are destroyed.
 */
using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Modules.Tests;

public class PhysicsEventsTests : IDisposable
{
    /// <summary>
    /// Scene and journal are fresh for each test, because xUnit makes a new instance of the class
    /// every time.
    /// </summary>
    private readonly GameScene scene = new();
    private readonly Journal journal = new();

    public void Dispose() => scene.Dispose();

    /// <summary>A ball without gravity on a layer, flying from above straight down at the origin.</summary>
    private static SceneObject Ball(GameScene s, int layer, float speed = 12f, string name = "Ball")
    {
        var ball = s.Object(name);
        ball.Layer = layer;
        ball.Transform.Position = new Vector3(0f, 4f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = ball.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, -speed, 0f);
        return ball;
    }

    /// <summary>
    /// The columns are: star is a trigger, the ball's layer, picked by trigger, picked by
    /// collision, expected picks. A pick needs layer 8 and the flag that matches the star's
    /// collider. A solid star with just the trigger flag gives 0, and with both flags 1. The ball
    /// touches the star over several steps, yet the count is 1 because entering is what counts.
    /// </summary>
    [Theory]
    [InlineData(true, 8, true, false, 1)]
    [InlineData(true, 9, true, false, 0)]
    [InlineData(true, 8, false, true, 0)]
    [InlineData(true, 8, true, true, 1)]
    [InlineData(false, 8, true, false, 0)]
    [InlineData(false, 8, true, true, 1)]
    [InlineData(false, 9, true, true, 0)]
    public void Pickables_are_picked_by_entering_contacts_of_their_layers_only(bool trigger, int ballLayer, bool byTrigger, bool byCollision,
        int picks)
    {
        Pickable pickable = null!;
        SceneObject ball = null!;
        scene.Load(s =>
        {
            var star = s.Object("Star");
            star.AddComponent<BoxCollider>().IsTrigger = trigger;
            pickable = star.AddComponent<Pickable>();
            // A bit mask with one bit per layer: bit 8 is set, so a ball on layer 8 matches and
            // one on layer 9 does not.
            pickable.pickableBy = 1 << 8;
            pickable.pickableByTrigger = byTrigger;
            pickable.pickableByCollision = byCollision;
            pickable.onPickedEvent = new WiredEvent().Add(() => journal.Add("wired"));
            ball = Ball(s, ballLayer);
        });
        pickable.onPicked += (p, by) => journal.Add($"picked:{p.Name} by {by.Name}");

        scene.Step(90);

        // One pick writes two entries, the code listener before the wired one, though the wired
        // one was added first. With no picks the expected list is empty.
        var expected = Enumerable.Repeat(new[] { "picked:Star by Ball", "wired" }, picks).SelectMany(x => x);
        Assert.Equal(expected, journal);
        // The pickable reports the pick and leaves its own object in place.
        Assert.True(pickable.SceneObject.IsAlive);
    }

    // A score zone left solid scores nothing: the set-ups no contact could ever pick are named.
    [Theory]
    [InlineData("trigger", true, false, null)]
    [InlineData("solid", true, false, "[BRVN] Pickable on Zone is picked by trigger, but its BoxCollider is solid, so nothing ever enters it. Set IsTrigger on it, or pickableByCollision.")]
    [InlineData("trigger", false, true, "[BRVN] Pickable on Zone is picked by collision, but its BoxCollider is a trigger, so nothing ever collides with it. Clear its IsTrigger, or set pickableByTrigger.")]
    [InlineData("solid", true, true, null)]
    [InlineData("none", true, false, "[BRVN] Pickable on Zone has no collider, so no contact picks it (only Pick() does). Add a trigger collider to Zone.")]
    [InlineData("none", false, false, null)]
    public void A_pickable_that_no_contact_could_pick_is_named(string collider, bool byTrigger, bool byCollision, string? message)
    {
        // The flags are set after the component was added, so the warning has to be decided later
        // than that, from the finished set-up.
        scene.Load(s =>
        {
            var zone = s.Object("Zone");
            if (collider != "none") zone.AddComponent<BoxCollider>().IsTrigger = collider == "trigger";
            var pickable = zone.AddComponent<Pickable>();
            pickable.pickableByTrigger = byTrigger;
            pickable.pickableByCollision = byCollision;
        });

        var warnings = scene.LogSink.Entries.Where(e => e.Severity == LogSeverity.Warning).Select(e => e.Message).ToList();
        // Compares all the warnings of the scene, so an extra one fails as well. With both flags
        // off and no collider there is no warning, as no contact was asked for.
        Assert.Equal(message is null ? Array.Empty<string>() : new[] { message }, warnings);
    }

    [Fact]
    public void Picking_removes_nothing_unless_a_listener_does_and_pick_can_be_called_directly()
    {
        Pickable pickable = null!;
        scene.Load(s =>
        {
            pickable = s.Object("Coin").AddComponent<Pickable>();
            // The removal is done by this wired listener and not by Pick.
            pickable.onPickedEvent = new WiredEvent().Add(pickable, p => p.DestroySceneObject());
        });
        // The test makes no camera; the scene brings one, and any living object can serve as the
        // picker.
        var picker = scene.World.Find("Camera")!;
        SceneObject? by = null;
        pickable.onPicked += (_, o) => by = o;

        pickable.Pick(picker);

        Assert.Same(picker, by);
        // The object counts as dead as soon as Pick returns. The search by name is checked after
        // one more step.
        Assert.False(pickable.SceneObject.IsAlive);
        scene.Step();
        Assert.Null(scene.World.Find("Coin"));
    }

    [Fact]
    public void The_relay_passes_every_contact_on_unchanged_stays_on_every_physics_step()
    {
        PhysicsEvents relay = null!;
        RigidBody floating = null!;
        scene.Load(s =>
        {
            var zone = s.Object("Zone");
            zone.AddComponent<BoxCollider>().IsTrigger = true;
            relay = zone.AddComponent<PhysicsEvents>();
            var ball = s.Object("Float");
            ball.AddComponent<SphereCollider>();
            floating = ball.AddComponent<RigidBody>();
            floating.UseGravity = false;
        });
        var ballCollider = floating.GetComponent<Collider>()!;
        relay.onTriggerEnter += c => journal.Add($"enter:{c == ballCollider}");
        relay.onTriggerExit += c => journal.Add($"exit:{c == ballCollider}");
        int stays = 0;
        // A contact with any other collider adds 1000, which pushes the sum out of the range
        // checked below.
        relay.onTriggerStay += c => stays += c == ballCollider ? 1 : 1000;

        scene.Step(10);
        Assert.Equal(new[] { "enter:True" }, journal);
        // Ten steps give one enter, and the others give stays. One step is left as slack for when
        // the first contact is found.
        Assert.InRange(stays, 8, 9);

        // Moved far out of the zone by hand, so the exit has to come from the lost overlap and not
        // from a flight through it.
        floating.Transform.Position = new Vector3(0f, 50f, 0f);
        scene.Step(3);
        Assert.Equal(new[] { "enter:True", "exit:True" }, journal);
    }

    [Fact]
    public void The_relay_passes_collision_records_with_the_other_object()
    {
        PhysicsEvents relay = null!;
        scene.Load(s =>
        {
            var wall = s.Object("Wall");
            wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 4f);
            relay = wall.AddComponent<PhysicsEvents>();
            Ball(s, 0);
        });
        // Seen from the wall, so SceneObject is the ball. The record must hold at least one
        // contact point and a real impulse.
        relay.onCollisionEnter += c => journal.Add($"enter:{c.SceneObject.Name}:{c.ContactCount > 0}:{c.Impulse.Length() > 1f}");

        scene.Step(60);

        Assert.Equal(new[] { "enter:Ball:True:True" }, journal);
    }

    /// <summary>
    /// Does not fall by itself: gravity is off, and each test sets the velocity on the copy it gets
    /// from the pool.
    /// </summary>
    private Poolable FallingTemplate(float lifetime)
    {
        var template = scene.Template("Crate");
        template.Layer = 3;
        template.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = template.AddComponent<RigidBody>();
        body.UseGravity = false;
        var poolable = template.AddComponent<Poolable>();
        template.AddComponent<Lifetime>().duration = lifetime;
        return poolable;
    }

    /// <summary>A scene with a pool manager and a dead zone 10 below the origin, set up by the test.</summary>
    private PrefabPoolManager PoolAndPit(Action<Deadzone> setup)
    {
        PrefabPoolManager pools = null!;
        scene.Load(s =>
        {
            pools = s.AddManager<PrefabPoolManager>();
            var zone = s.Object("Pit");
            zone.Transform.Position = new Vector3(0f, -10f, 0f);
            // Left solid on purpose; the dead zone has to make it a trigger. The box is 1 high
            // around -10, so its top is at -9.5.
            zone.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
            // Runs last, when the zone already has its collider, so HandleValidate finds one
            // there.
            setup(zone.AddComponent<Deadzone>());
        });
        return pools;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_dead_zone_returns_pooled_objects_to_their_pool_or_destroys_them(bool checkPoolable)
    {
        var template = FallingTemplate(lifetime: 2f);
        var pools = PoolAndPit(deadzone =>
        {
            deadzone.checkPoolable = checkPoolable;
            deadzone.HandleValidate();
        });
        Assert.True(scene.World.Find("Pit")!.GetComponent<Collider>()!.IsTrigger);

        var crate = pools.Instantiate(template, new Vector3(0f, 0f, 0f))!;
        crate.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, -10f, 0f);
        int releases = 0;
        crate.onReleased += _ => releases++;
        // At 10 units a second the ball of radius 0.5 reaches the top of the pit after 0.9
        // seconds. So 1.2 seconds is enough to enter it, and still short of the lifetime of 2
        // seconds.
        scene.RunFor(1.2f);

        if (checkPoolable)
        {
            Assert.True(crate.IsReleased);
            Assert.True(crate.SceneObject.IsAlive);
            // A released object is kept under the pool manager, alive and ready for reuse.
            Assert.Same(pools.Transform, crate.Transform.Parent);
            // Its lifetime was cancelled by the release: no second release when it would have run out.
            scene.RunFor(2f);
            Assert.Equal(1, releases);
        }
        else
        {
            Assert.False(crate.SceneObject.IsAlive);
            Assert.Equal(0, releases);
        }
    }

    // Built in code, a zone may never have had its authoring step: it is a trigger all the same.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_dead_zone_gives_back_the_pooled_object_whose_child_collider_enters_it(bool validated)
    {
        var template = scene.Template("Rocket");
        var body = template.AddComponent<RigidBody>();
        body.UseGravity = false;
        // The collider sits on a child while the body and Poolable are on the root. The zone is
        // entered by the shell's collider and has to find its way up to the rocket.
        template.CreateChild("Shell").AddComponent<SphereCollider>().Radius = 0.5f;
        var rocket = template.AddComponent<Poolable>();
        // checkPoolable is left at its default, which has to be on for the rocket to be released.
        var pools = PoolAndPit(deadzone =>
        {
            if (validated) deadzone.HandleValidate();
        });

        var flying = pools.Instantiate(rocket, Vector3.Zero)!;
        flying.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, -10f, 0f);
        // Fetched before the release, so the checks below can show that the same child is still
        // alive and attached.
        var shell = flying.Transform.GetChild(0).SceneObject;
        scene.RunFor(1.2f);

        Assert.True(flying.IsReleased, "the whole rocket went back to its pool");
        Assert.True(shell.IsAlive);
        Assert.Same(flying.Transform, shell.Transform.Parent);
        // The pool hands out the same rocket again, and its child must be active with it.
        Assert.Same(flying, pools.Instantiate(rocket, Vector3.Zero));
        Assert.True(shell.ActiveInHierarchy);
    }

    [Fact]
    public void A_dead_zone_without_a_collider_says_so()
    {
        // HandleValidate is not called, so no box is added and the warning has to come.
        scene.Load(s => s.Object("Pit").AddComponent<Deadzone>());

        Assert.True(scene.Logged(LogSeverity.Warning, "[BRVN] Deadzone on Pit has no collider, so nothing can enter it. Add a collider to Pit (HandleValidate adds a box)."));
    }

    [Fact]
    public void A_dead_zone_destroys_whatever_has_no_pool_even_when_checking()
    {
        SceneObject ball = null!;
        scene.Load(s =>
        {
            var zone = s.Object("Pit");
            zone.AddComponent<BoxCollider>().IsTrigger = true;
            zone.AddComponent<Deadzone>();
            ball = Ball(s, 5);
            // The ball has the component but did not come from a pool, so there is nowhere to
            // return it to and it is destroyed.
            ball.AddComponent<Poolable>();
        });

        scene.Step(60);

        Assert.False(ball.IsAlive);
    }
}
