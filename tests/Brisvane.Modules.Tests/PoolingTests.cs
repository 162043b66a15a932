/*
 * Pins how prefab pools hand out, take back and restore scene instances, and how the plain pool
 * does so for ordinary objects. A test makes its templates, then usually calls Build, which loads
 * the scene and sets the pool manager that later calls go through. Hooks, wired events and code
 * handlers write to one shared journal, so comparing it with a list checks both what ran and in
 * what order. xUnit makes a new class instance per test, so scene, journal and pools are not
 * shared between tests.
 */
using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Modules.Tests;

public class PoolingTests : IDisposable
{
    private readonly GameScene scene = new();
    private readonly Journal journal = new();
    /// <summary>
    /// Null until the load callback in Build has run, so a test must call Build before it uses the
    /// pools.
    /// </summary>
    private PrefabPoolManager pools = null!;

    public void Dispose() => scene.Dispose();

    /// <summary>Notes its creation, enable and disable hooks.</summary>
    public class HookNotes : Behaviour
    {
        /// <summary>
        /// Set on the template's component; the journal entries made by clones show that the
        /// reference is carried over before HandleCreate runs. While it is null the hooks write
        /// nothing.
        /// </summary>
        [Authored] public Journal? journal;

        public override void HandleCreate() => journal?.Add("create");
        public override void HandleEnable() => journal?.Add("enable");
        public override void HandleDisable() => journal?.Add("disable");
    }

    public class Marker : Poolable { }

    /// <summary>
    /// The wired events are added to the template only, yet they are expected to fire for its
    /// clones, so their entries also show that instantiation carries them over.
    /// </summary>
    private Poolable PoolableTemplate(string name)
    {
        var template = scene.Template(name);
        template.AddComponent<HookNotes>().journal = journal;
        var poolable = template.AddComponent<Poolable>();
        poolable.onInstantiatedEvent = new WiredEvent().Add(() => journal.Add("wired:out"));
        poolable.onReleasedEvent = new WiredEvent().Add(() => journal.Add("wired:in"));
        return poolable;
    }

    /// <summary>
    /// The manager is added before the extra callback runs, so whatever a test adds there joins a
    /// scene that already has its pools.
    /// </summary>
    private void Build(Action<GameScene>? extra = null) =>
        scene.Load(s =>
        {
            pools = s.AddManager<PrefabPoolManager>();
            extra?.Invoke(s);
        });

    /// <summary>
    /// Subscribes to this one instance, not to its template. The entries hold the state at the
    /// moment of the call: "in:True:False" means that the instance already counted as released and
    /// was already inactive when the handler ran.
    /// </summary>
    private void Watch(Poolable instance)
    {
        instance.onInstantiated += p => journal.Add($"out:{p.IsReleased}");
        instance.onReleased += p => journal.Add($"in:{p.IsReleased}:{p.SceneObject.ActiveSelf}");
    }

    [Fact]
    public void Released_instances_are_handed_out_again_oldest_release_first_at_the_requested_pose()
    {
        var x = PoolableTemplate("X");
        Build();
        var first = pools.Instantiate(x)!;
        var second = pools.Instantiate(x)!;
        var third = pools.Instantiate(x)!;

        pools.Release(first);
        pools.Release(second);
        pools.Release(third);

        var turn = MathUtil.FromEuler(0f, 90f, 0f);
        // The releases above queued first, second, third, and these calls must take them in that
        // order: the first at x = 1 with a quarter turn, the second at x = 2, and the third, asked
        // for without a pose, at the origin.
        var again = new[]
        {
            pools.Instantiate(x, new Vector3(1f, 0f, 0f), turn)!,
            pools.Instantiate(x, new Vector3(2f, 0f, 0f))!,
            pools.Instantiate(x)!,
        };
        Assert.Equal(new[] { first, second, third }, again);
        Assert.All(again, p => Assert.True(p.SceneObject.ActiveSelf && !p.IsReleased));
        Assert.True(MathUtil.Approximately(new Vector3(1f, 0f, 0f), first.Transform.Position));
        Assert.True(Quaternion.Dot(turn, first.Transform.Rotation) > 0.9999f);
        Assert.True(MathUtil.Approximately(new Vector3(2f, 0f, 0f), second.Transform.Position));
        Assert.True(MathUtil.Approximately(Vector3.Zero, third.Transform.Position));

        // The pool grew to the most instances out at once, no more.
        Assert.Equal(3, pools.Transform.ChildCount);
    }

    [Fact]
    public void Creation_and_hand_out_run_in_order_and_a_release_disables_before_announcing()
    {
        var x = PoolableTemplate("X");
        Build();

        var instance = pools.Instantiate(x)!;
        // The handlers of Watch are attached only after this first hand-out, so no "out" entry can
        // appear here.
        Assert.Equal(new[] { "create", "enable", "wired:out" }, journal);
        Assert.Same(x, instance.BasePrefab);
        Assert.Equal("X(Clone)", instance.Name);
        Watch(instance);
        journal.Clear();

        // Three releases in a row must leave a single set of entries, which shows that releasing
        // an already released instance does nothing, whether asked of the instance or of the
        // manager.
        instance.Release(true);
        instance.Release(true);
        pools.Release(instance);

        Assert.Equal(new[] { "disable", "in:True:False", "wired:in" }, journal);
        Assert.True(instance.IsReleased);
        Assert.Same(pools.Transform, instance.Transform.Parent);

        journal.Clear();
        pools.Instantiate(x);
        // A reuse has no "create" entry, since the object already exists. IsReleased is false by
        // the time the handlers run, and code handlers run ahead of the wired event.
        Assert.Equal(new[] { "enable", "out:False", "wired:out" }, journal);
    }

    [Fact]
    public void A_release_moves_the_instance_back_under_the_anchor_keeping_world_or_local_pose()
    {
        var x = PoolableTemplate("X");
        SceneObject holder = null!;
        Build(s => holder = s.Object("Holder"));
        holder.Transform.Position = new Vector3(10f, 0f, 0f);
        pools.Transform.Position = new Vector3(0f, 100f, 0f);

        var keepsWorld = pools.Instantiate(x)!;
        var keepsLocal = pools.Instantiate(x)!;
        keepsWorld.Transform.SetParent(holder.Transform, worldPositionStays: false);
        keepsLocal.Transform.SetParent(holder.Transform, worldPositionStays: false);
        // With the holder at (10, 0, 0) both instances now stand at (11, 2, 3) in the world.
        // Releasing with true keeps that world position under the anchor; releasing with false
        // keeps the local (1, 2, 3), which under the anchor at (0, 100, 0) becomes (1, 102, 3).
        keepsWorld.Transform.LocalPosition = keepsLocal.Transform.LocalPosition = new Vector3(1f, 2f, 3f);

        keepsWorld.Release(true);
        keepsLocal.Release(false);

        Assert.True(MathUtil.Approximately(new Vector3(11f, 2f, 3f), keepsWorld.Transform.Position));
        Assert.True(MathUtil.Approximately(new Vector3(1f, 102f, 3f), keepsLocal.Transform.Position));
        Assert.All(new[] { keepsWorld, keepsLocal }, p => Assert.Same(pools.Transform, p.Transform.Parent));
    }

    [Fact]
    public void Each_template_has_its_own_queue()
    {
        var x = PoolableTemplate("X");
        var y = PoolableTemplate("Y");
        Build();
        var xInstance = pools.Instantiate(x)!;
        pools.Release(xInstance);

        var yInstance = pools.Instantiate(y)!;

        Assert.NotSame(xInstance, yInstance);
        Assert.Same(y, yInstance.BasePrefab);
        Assert.True(xInstance.IsReleased);
        // The released X is still first in its own queue, so asking for a Y in between did not
        // take it.
        Assert.Same(xInstance, pools.Instantiate(x));
    }

    [Fact]
    public void An_object_placed_in_the_scene_has_no_pool_and_is_destroyed_by_its_release()
    {
        Poolable placed = null!;
        Build(s => placed = s.Object("Placed").AddComponent<Poolable>());
        // A placed object reports itself released from the start, although no pool holds it, so
        // this flag alone must not make Release return early: the call below still has to destroy
        // the object.
        Assert.True(placed.IsReleased);
        Assert.Null(placed.BasePrefab);

        placed.Release(true);
        Assert.False(placed.SceneObject.IsAlive);
        Assert.Equal("Placed", placed.Name);
        scene.Step();
        Assert.Null(scene.World.Find("Placed"));
    }

    [Fact]
    public void No_template_is_reported_and_gives_no_instance_and_releasing_none_does_nothing()
    {
        Build();
        // The type argument is written out because a bare null gives the compiler nothing to infer
        // it from. The missing template must show as one assert entry in the log and a null
        // result, not as an exception.
        Assert.Null(pools.Instantiate<Poolable>(null));
        Assert.Equal(1, scene.LogSink.Count(LogSeverity.Assert));
        pools.Release<Poolable>(null);
        Assert.Equal(0, pools.Transform.ChildCount);
    }

    [Fact]
    public void After_a_clear_released_instances_stay_under_the_anchor_but_are_not_reused()
    {
        var x = PoolableTemplate("X");
        Build();
        var old = pools.Instantiate(x)!;
        old.Release(true);
        // A second pool on the same anchor, apart from the manager's own, so that the test can
        // call Clear on it directly.
        var pool = new Poolable.InternalPrefabPool(pools.SceneObject);
        Assert.Same(pools.SceneObject, pool.Anchor);

        var own = pool.Instantiate(x, Vector3.One)!;
        own.Release(true);
        // Clear makes the pool forget its released instances without destroying or moving them:
        // own stays inactive under the anchor, and the next request gets another object.
        pool.Clear();

        var fresh = pool.Instantiate(x, Vector3.One)!;
        Assert.NotSame(own, fresh);
        Assert.False(own.SceneObject.ActiveSelf);
        Assert.Same(pools.Transform, own.Transform.Parent);
    }

    [Fact]
    public void Typed_instantiation_returns_the_template_subclass()
    {
        var template = scene.Template("Marker");
        var marker = template.AddComponent<Marker>();
        Build();

        // The declared type is part of the test: without a cast this compiles only if Instantiate
        // returns the type of the template passed in.
        Marker? instance = pools.Instantiate(marker, new Vector3(0f, 3f, 0f));

        Assert.NotNull(instance);
        Assert.Equal(3f, instance!.Transform.Position.Y);
    }

    [Fact]
    public void A_spawner_spawns_at_its_pose_as_its_child_and_the_release_returns_the_instance_to_the_anchor()
    {
        var x = PoolableTemplate("X");
        PoolableSpawner spawner = null!;
        Build(s =>
        {
            spawner = s.Object("Spawner").AddComponent<PoolableSpawner>();
            spawner.poolableToSpawn = x;
            spawner.setAsChild = true;
        });
        // Moved after the load, so the spawn must read the pose at the time of the call.
        spawner.Transform.Position = new Vector3(5f, 6f, 7f);

        var spawned = spawner.Spawn()!;
        Assert.Same(spawner.Transform, spawned.Transform.Parent);
        Assert.True(MathUtil.Approximately(new Vector3(5f, 6f, 7f), spawned.Transform.Position));

        spawned.Release(true);
        Assert.Same(pools.Transform, spawned.Transform.Parent);

        // This call returns nothing, so its effect is read from the earlier instance: that one was
        // just released and must be the one handed out again.
        spawner.SpawnNoReturn();
        Assert.Same(spawner.Transform, spawned.Transform.Parent);
        Assert.False(spawned.IsReleased);
    }

    [Fact]
    public void A_spawner_without_a_pool_manager_reports_and_spawns_nothing()
    {
        var x = PoolableTemplate("X");
        PoolableSpawner spawner = null!;
        // Loads the scene directly instead of through Build, so that no pool manager exists. The
        // template is set below, which leaves the missing manager as the reason for the null
        // result.
        scene.Load(s => spawner = s.Object("Spawner").AddComponent<PoolableSpawner>());
        spawner.poolableToSpawn = x;

        Assert.Null(spawner.Spawn());
        Assert.Equal(1, scene.LogSink.Count(LogSeverity.Error));
    }

    [Fact]
    public void The_plain_pool_preallocates_and_hands_out_the_newest_release_first()
    {
        var pool = new Pool<List<int>>(2);
        var a = pool.GetObject();
        // Two objects are made in advance, so the third request goes past the prepared stock and
        // must still give a distinct object.
        var b = pool.GetObject();
        var c = pool.GetObject();
        Assert.Equal(3, new HashSet<List<int>>(new[] { a, b, c }, ReferenceEqualityComparer.Instance).Count);

        a.Add(1);
        pool.ReleaseObject(a);
        pool.ReleaseObject(b);
        // Last in, first out: a went back before b, so b comes out first. This is the reverse of
        // the prefab pools, which reuse the oldest release first.
        Assert.Same(b, pool.GetObject());
        Assert.Same(a, pool.GetObject());
        // The pool does not empty what it takes back: the 1 added before the release is still in
        // the list.
        Assert.Equal(new[] { 1 }, a);
    }

    [Fact]
    public void A_plain_pool_with_a_negative_count_is_reported_and_starts_empty()
    {
        var pool = new Pool<object>(-3);
        // The bad count is logged rather than thrown, and the pool still makes objects on demand.
        Assert.NotNull(pool.GetObject());
        Assert.Equal(1, scene.LogSink.Count(LogSeverity.Error));
    }

    /// <summary>Counts the times its object was made fresh again by the pool.</summary>
    public class ResetCounter : Behaviour, IPoolableReset
    {
        public int resets;
        public void ResetForReuse() => resets++;
    }

    [Fact]
    public void A_reused_instance_comes_back_with_its_template_physics_state_and_its_reset_hooks_run()
    {
        var template = scene.Template("Ball");
        var templateBody = template.AddComponent<RigidBody>();
        template.AddComponent<SphereCollider>();
        template.AddComponent<ResetCounter>();
        var ball = template.AddComponent<Poolable>();
        // A velocity other than zero on the template tells restoring its state apart from merely
        // zeroing the body on reuse.
        templateBody.Velocity = new Vector3(1f, 0f, 0f);
        Build();

        var out1 = pools.Instantiate(ball, new Vector3(0f, 50f, 0f))!;
        var body = out1.GetComponent<RigidBody>()!;
        var counter = out1.GetComponent<ResetCounter>()!;
        scene.Step(40);
        // Spoils the first use on purpose: gravity off, a spin and the fall speed gained over
        // forty steps must all be gone after the reuse.
        body.UseGravity = false;
        body.AngularVelocity = new Vector3(0f, 3f, 0f);
        Assert.True(body.Velocity.Y < -10f);
        // A new clone is not reset; the hook first runs when the instance is handed out again.
        Assert.Equal(0, counter.resets);

        pools.Release(out1);
        var out2 = pools.Instantiate(ball, new Vector3(0f, 50f, 0f))!;

        Assert.Same(out1, out2);
        Assert.Equal(1, counter.resets);
        Assert.True(body.UseGravity);
        Assert.True(MathUtil.Approximately(new Vector3(1f, 0f, 0f), body.Velocity), $"velocity {body.Velocity}");
        Assert.True(MathUtil.Approximately(Vector3.Zero, body.AngularVelocity));
        scene.Step();
        // Forty steps built up more than 10 of downward speed, so a single step from a fresh start
        // adds only a fraction of that. A value below -1 would mean that old fall speed came back.
        Assert.True(body.Velocity.Y > -1f, $"a fresh copy starts from rest, not at {body.Velocity}");
    }

    [Fact]
    public void A_reused_instance_takes_every_motion_setting_of_its_template_again()
    {
        var template = scene.Template("Ball");
        var t = template.AddComponent<RigidBody>();
        t.Mass = 3f;
        t.LinearDamping = 0.1f;
        t.AngularDamping = 0.2f;
        t.ContinuousCollision = true;
        t.CollisionGroup = 4;
        t.CollidesWithOtherGroups = false;
        t.Constraints = RigidbodyConstraints.FreezeRotation;
        template.AddComponent<SphereCollider>();
        var ball = template.AddComponent<Poolable>();
        Build();

        var first = pools.Instantiate(ball, Vector3.Zero)!;
        var body = first.GetComponent<RigidBody>()!;
        // Each setting gets a value unlike the template's, so one that the pool forgets to restore
        // shows in the comparison below. The template leaves IsKinematic alone, and false is
        // expected back.
        body.Mass = 9f;
        body.LinearDamping = 0.9f;
        body.AngularDamping = 0.8f;
        body.ContinuousCollision = false;
        body.CollisionGroup = 1;
        body.CollidesWithOtherGroups = true;
        body.Constraints = RigidbodyConstraints.None;
        body.IsKinematic = true;
        pools.Release(first);
        pools.Instantiate(ball, Vector3.Zero);

        Assert.Equal((3f, 0.1f, 0.2f, true, 4, false, RigidbodyConstraints.FreezeRotation, false),
            (body.Mass, body.LinearDamping, body.AngularDamping, body.ContinuousCollision, body.CollisionGroup, body.CollidesWithOtherGroups, body.Constraints, body.IsKinematic));
    }

    [Fact]
    public void Handing_a_released_instance_out_again_allocates_nothing()
    {
        var template = scene.Template("Ball");
        template.AddComponent<RigidBody>();
        template.AddComponent<SphereCollider>();
        // Puts a reset hook on a child, so that finding and running hooks below the root is part
        // of the measured work.
        template.CreateChild("Look").AddComponent<ResetCounter>();
        var ball = template.AddComponent<Poolable>();
        Build();
        var instances = Enumerable.Range(0, 4).Select(_ => pools.Instantiate(ball, Vector3.Zero)!).ToList();
        void Cycle()
        {
            // All four go back before any is taken, so the queue never runs dry, no clone is made,
            // and the list keeps naming the right objects from cycle to cycle.
            foreach (var i in instances) pools.Release(i);
            for (int i = 0; i < instances.Count; i++) pools.Instantiate(ball, new Vector3(i, 0f, 0f));
            scene.Step();
        }
        // Unmeasured cycles first, so that buffers which grow on first use have their size before
        // the measurement starts.
        for (int i = 0; i < 5; i++) Cycle();

        Assert.Equal(0, Allocation.LeastPerRound(() => { for (int i = 0; i < 10; i++) Cycle(); }));
    }
}
