/*
 * Checks how a Destructible swaps its whole object for loose pieces on a collision, a trigger or a
 * direct call, and how a reset undoes that. Build loads a scene where a crate root holds the
 * whole, two pieces with bodies and a particle effect, and keeps them in fields that the tests
 * read; those fields are null until it has run. Most tests hand made-up contacts to the relay,
 * which needs no physics step, while two throw a real ball and step the host. The journal records
 * the events with the crate's state at that moment.
 */
using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Modules.Tests;

public class DestructibleTests : IDisposable
{
    private readonly GameScene scene = new();
    private readonly Journal journal = new();
    private Destructible crate = null!;
    private ResetableManager resets = null!;
    private PhysicsEvents relay = null!;
    private SceneObject whole = null!, pieces = null!, effectObject = null!;
    /// <summary>
    /// Filled by Build in the order of PieceOffsets, so bodies[i] belongs to PieceOffsets[i]; index
    /// 0 is the left piece and 1 the right one.
    /// </summary>
    private readonly List<RigidBody> bodies = new();
    private ParticleEffect effect = null!;

    public void Dispose() => scene.Dispose();

    // Pieces sit half a unit left and right of the crate's centre.
    private static readonly Vector3[] PieceOffsets = { new(-0.5f, 0f, 0f), new(0.5f, 0f, 0f) };

    // A moving whole is a block of its own on a floor, free to be shoved about before it breaks.
    private void Build(Action<Destructible>? setup = null, bool withRelay = true, bool movingWhole = false)
    {
        // The content runs before any creation hook, so the references set on the crate below are
        // in place when its hooks run. The crate could not take them up at load if they were set
        // afterwards.
        scene.Load(s =>
        {
            resets = s.AddManager<ResetableManager>();
            var root = s.Object("Crate");
            root.Transform.Position = new Vector3(0f, 0f, 0f);
            whole = root.CreateChild("Whole");
            whole.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 1f);
            if (movingWhole)
            {
                whole.AddComponent<RigidBody>();
                var floor = s.Object("Floor");
                // The floor is 10 high and centred at -5.5, so its top lies at -0.5, just where
                // the underside of the one unit high block is.
                floor.Transform.Position = new Vector3(0f, -5.5f, 0f);
                floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 10f, 60f);
            }
            if (withRelay) relay = whole.AddComponent<PhysicsEvents>();

            pieces = root.CreateChild("Pieces");
            foreach (var offset in PieceOffsets)
            {
                var piece = pieces.CreateChild("Piece");
                piece.Transform.LocalPosition = offset;
                // At 0.9 wide and one unit apart the pieces leave a gap of 0.1 between them, so
                // they do not push each other and spoil the measured speeds.
                piece.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 0.9f, 0.9f);
                var body = piece.AddComponent<RigidBody>();
                // Without gravity a piece that has just been released moves only by the push it
                // got, so its speed can be compared with a worked number.
                body.UseGravity = false;
                bodies.Add(body);
            }

            effectObject = root.CreateChild("Explosion");
            effect = effectObject.AddComponent<ParticleEffect>();
            // With this off, a playing effect shows that the explosion started it and not the
            // load.
            effect.PlayOnAwake = false;
            effect.BurstCount = 8;

            crate = root.AddComponent<Destructible>();
            crate.notBrokenObject = whole;
            crate.brokenObject = pieces;
            // Only bit 10 is set: a hitter on layer 10 can break the crate and one on layer 11
            // cannot.
            crate.breakMask = 1 << 10;
            if (withRelay) crate.breakPhysicsEvent = relay;
            crate.explosionParticleSystem = effectObject;
            crate.explosionRadius = 2f;
            // Setup comes last so that a test can override the values above or add to the pieces,
            // still ahead of the creation hooks.
            setup?.Invoke(crate);
        });
        // Subscribed after the load, so the journal holds only later events. Reading IsBroken
        // inside the handler shows that the state has already changed when the event is raised.
        crate.onExplode += () => journal.Add($"explode broken={crate.IsBroken}");
    }

    /// <summary>
    /// Five units above the crate it touches nothing by itself. The tests only pass its collider to
    /// the relay as the other side of a contact.
    /// </summary>
    private Collider Hitter(int layer)
    {
        var hitter = scene.Object("Hitter");
        hitter.Layer = layer;
        hitter.Transform.Position = new Vector3(0f, 5f, 0f);
        return hitter.AddComponent<SphereCollider>();
    }

    /// <summary>Runs one frame (one physics step) so that the explosion forces act, and answers the speeds of the pieces.</summary>
    private float[] SpeedsAfterAStep()
    {
        scene.Step();
        return bodies.Select(b => b.Velocity.Length()).ToArray();
    }

    /// <summary>
    /// The rows 2.9 and 3 fix the threshold and show that it is inclusive. An impulse of 10 from
    /// layer 11 shows that strength does not make up for a layer outside the mask.
    /// </summary>
    [Theory]
    [InlineData(10, 2.9f, false)]
    [InlineData(10, 3f, true)]
    [InlineData(11, 10f, false)]
    [InlineData(10, 10f, true)]
    public void A_collision_breaks_it_only_from_a_break_layer_and_with_enough_impulse(int layer, float impulse, bool breaks)
    {
        Build();
        var hit = Collision.Create(Hitter(layer), new Vector3(0f, -impulse, 0f), new ContactPoint(Vector3.Zero, Vector3.UnitY, 0f, null!, null!));

        // Calling the relay by hand runs the break inside this call, so the state can be checked
        // at once without a step.
        relay.HandleCollisionEnter(hit);

        Assert.Equal(breaks, crate.IsBroken);
        Assert.Equal(breaks, pieces.ActiveSelf);
        Assert.Equal(!breaks, whole.ActiveSelf);
        Assert.Equal(breaks ? new[] { "explode broken=True" } : Array.Empty<string>(), journal);
    }

    /// <summary>
    /// With a fixed strength the impulse of 7 drops out and 4 stays 4. Otherwise the two are
    /// multiplied: 4 * 5 = 20 and 0.5 * 8 = 4.
    /// </summary>
    [Theory]
    [InlineData(true, 4f, 7f, 4f)]
    [InlineData(false, 4f, 5f, 20f)]
    [InlineData(false, 0.5f, 8f, 4f)]
    public void Collision_strength_is_the_fixed_multiplier_or_the_impulse_times_it(bool fixedStrength, float multiplier, float impulse, float strength)
    {
        Build(d =>
        {
            d.useFixedExplosionStrength = fixedStrength;
            d.explosionStrengthMultiplier = multiplier;
        });
        var hit = Collision.Create(Hitter(10), new Vector3(impulse, 0f, 0f), new ContactPoint(Vector3.Zero, Vector3.UnitX, 0f, null!, null!));

        relay.HandleCollisionEnter(hit);
        var speeds = SpeedsAfterAStep();

        // Each piece is a quarter of the radius from the centre: three quarters of the strength act on it for one step.
        float expected = strength * 0.75f / 60f;
        // Strength 4 gives 4 * 0.75 / 60 = 0.05 and strength 20 gives 0.25. This counts on a step
        // of a sixtieth of a second and on pieces of mass one.
        Assert.All(speeds, v => Assert.Equal(expected, v, 3));
        // The contact point lies between the pieces, so they part to the left and right of it. The
        // impulse points along +x for both and has no say in the direction.
        Assert.True(bodies[0].Velocity.X < 0f && bodies[1].Velocity.X > 0f);
    }

    public class Bulldozer : Behaviour { }

    /// <summary>
    /// The bare speed is held against the threshold, before the multiplier of 2: otherwise 2.5
    /// would count as 5 and break the crate.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(3f, true)]
    [InlineData(2.5f, false)]
    public void A_destructor_breaks_it_by_trigger_with_its_speed_as_strength_centred_on_its_bounds(float speed, bool breaks)
    {
        Build(d =>
        {
            d.explosionStrengthMultiplier = 2f;
            d.useFixedExplosionStrength = true; // plays no part on this path
        });
        var collider = Hitter(10);
        // Its bounds reach to x = -1.5 beside the crate: their point closest to the crate is (-1.5, 0, 0).
        collider.Transform.Position = new Vector3(-2f, 0f, 0f);
        collider.SceneObject.AddComponent<Destructor>().getVelocity = () => speed;

        relay.HandleTriggerEnter(collider);

        Assert.Equal(breaks, crate.IsBroken);
        // An unbroken crate keeps its pieces inactive, so there is no push to measure.
        if (!breaks) return;
        // At speed 5 the strength is 2 * 5 = 10. The near piece gets half of it, so its speed is
        // 10 * 0.5 / 60, about 0.083.
        var speeds = SpeedsAfterAStep();
        // Pieces at x = -0.5 and 0.5 are 1 and 2 units from (-1.5, 0, 0): the far one is at the radius and gets nothing.
        Assert.Equal(2f * speed * 0.5f / 60f, speeds[0], 3);
        Assert.Equal(0f, speeds[1], 4);
        // The left piece moves right, away from the collider. A push centred on the crate would
        // have sent it left.
        Assert.True(bodies[0].Velocity.X > 0f);
    }

    /// <summary>
    /// Each row fails one condition only: the first has a speed of 100 but the wrong layer, the
    /// second the right layer but no callback.
    /// </summary>
    [Theory]
    [InlineData(11, true)]
    [InlineData(10, false)]
    public void A_trigger_without_a_break_layer_or_without_a_speed_breaks_nothing(int layer, bool withCallback)
    {
        Build();
        var collider = Hitter(layer);
        var destructor = collider.SceneObject.AddComponent<Destructor>();
        if (withCallback) destructor.getVelocity = () => 100f;

        relay.HandleTriggerEnter(collider);

        Assert.False(crate.IsBroken);
        Assert.Empty(journal);
    }

    [Fact]
    public void A_destructor_without_a_speed_is_named_once_when_it_meets_a_destructible()
    {
        Build();
        var collider = Hitter(10);
        collider.SceneObject.AddComponent<Destructor>();

        // The same collider enters twice, yet the log may hold the message just once, so a
        // destructor that keeps touching things does not flood it.
        relay.HandleTriggerEnter(collider);
        relay.HandleTriggerEnter(collider);

        Assert.False(crate.IsBroken);
        Assert.Equal(1, scene.LogSink.Entries.Count(e => e.Message ==
            "[BRVN] Destructor on Hitter has no getVelocity, so it breaks nothing (it entered Crate). Set its getVelocity to report its speed."));
    }

    [Fact]
    public void Pieces_of_the_broken_version_without_a_body_are_named_when_it_is_made()
    {
        Build(d =>
        {
            // Meshes added after the tool ran (or with no tool at all) have nothing to move them.
            d.brokenObject!.CreateChild("Shard").AddComponent<MeshFilter>();
            Meshes.Add(d.brokenObject!.CreateChild("Chip"), "Look", PrimitiveType.Cube, Meshes.Lit("Paint", Color.White), Vector3.Zero, Vector3.One);
        });

        // The message is in the log as soon as the load ends. It gives paths from the broken
        // object down and counts 2, not 4, because the two pieces made by Build have bodies.
        Assert.True(scene.Logged(LogSeverity.Warning,
            "[BRVN] Destructible Crate: 2 pieces of its broken version (Pieces/Shard, Pieces/Chip) have no rigid body and will not move when it breaks. Call AddCollidersAndRigidbodies() once its broken version is built."));
    }

    [Fact]
    public void A_real_impact_breaks_it_and_a_reset_puts_it_back_together()
    {
        Build();
        SceneObject ball = scene.Object("Ball");
        ball.Layer = 10;
        ball.Transform.Position = new Vector3(0f, 4f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.4f;
        var body = ball.AddComponent<RigidBody>();
        // Mass 2 at speed 15 is a momentum of 30, ten times the impulse of 3 that is enough to
        // break the crate.
        body.Mass = 2f;
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, -15f, 0f);
        scene.Step();
        Assert.Equal(-15f, body.Velocity.Y, 0.1f); // flying at its own speed, not falling faster

        // The ball's underside starts at 3.6 and the crate's top is at 0.5. Those 3.1 units take
        // about 13 steps at speed 15, so 120 is only a limit for a failed run.
        scene.Host.RunUntil(() => crate.IsBroken, 120);
        Assert.Equal(new[] { "explode broken=True" }, journal);
        Assert.True(pieces.ActiveSelf && !whole.ActiveSelf);
        Assert.True(effect.IsPlaying);
        Assert.True(MathUtil.Approximately(crate.Transform.Position, effectObject.Transform.Position));
        scene.Step(5);
        Assert.All(bodies, b => Assert.True(b.Velocity.Length() > 0.01f));
        Assert.True(effect.ParticleCount > 0);

        // The record shows the order inside a reset: onReset is raised while the crate is still
        // broken and its pieces are active, and only then is it put back together.
        crate.onReset += d => journal.Add($"reset broken={((Destructible)d).IsBroken} pieces={pieces.ActiveSelf}");
        foreach (var b in bodies) b.AngularVelocity = new Vector3(0f, 2f, 0f);
        resets.ResetAll();

        Assert.Equal("reset broken=True pieces=True", journal[^1]);
        Assert.False(crate.IsBroken);
        Assert.True(whole.ActiveSelf && !pieces.ActiveSelf);
        Assert.False(effect.IsPlaying);
        Assert.Equal(0, effect.ParticleCount);
        for (int i = 0; i < bodies.Count; i++)
        {
            Assert.True(MathUtil.Approximately(PieceOffsets[i], bodies[i].Transform.LocalPosition));
            // The dot product of two unit quaternions is the cosine of half the angle between
            // them, so 0.9999 allows a turn of about 1.6 degrees.
            Assert.True(Quaternion.Dot(Quaternion.Identity, bodies[i].Transform.LocalRotation) > 0.9999f);
            Assert.Equal(Vector3.Zero, bodies[i].Velocity);
        }
    }

    [Fact]
    public void A_moving_block_breaks_when_hit_and_its_pieces_appear_where_it_went()
    {
        Build(movingWhole: true);
        var block = whole.GetComponent<RigidBody>()!;
        block.Velocity = new Vector3(8f, 0f, 0f);
        scene.Step(60); // it slides along the floor and stops some way off
        // Position and rotation are taken after the slide, as the pieces must appear with the
        // block's turn as well as at its place.
        var there = whole.Transform.Position;
        var turned = whole.Transform.Rotation;
        Assert.True(there.X > 2f, $"the block slid to {there}");
        // The block has rubbed along the floor all this time. The floor was not put on layer 10,
        // so that contact does not count.
        Assert.False(crate.IsBroken);

        var ball = scene.Object("Ball");
        ball.Layer = 10;
        ball.Transform.Position = there + new Vector3(0f, 3f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.4f;
        var body = ball.AddComponent<RigidBody>();
        body.Mass = 2f;
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, -15f, 0f);
        scene.Host.RunUntil(() => crate.IsBroken, 60);

        for (int i = 0; i < bodies.Count; i++)
        {
            // The piece's offset is turned with the block and added to where it stood when it
            // broke. The tolerance of 0.3 leaves room for the ball's knock and the first push.
            var expected = whole.Transform.Position + Vector3.Transform(PieceOffsets[i], turned);
            Assert.True(Vector3.Distance(expected, bodies[i].Transform.Position) < 0.3f, $"piece {i} at {bodies[i].Transform.Position}, the block at {whole.Transform.Position}");
        }
        Assert.True(Vector3.Distance(whole.Transform.Position, effectObject.Transform.Position) < 0.3f, $"the effect plays at {effectObject.Transform.Position}");

        resets.ResetAll();
        Assert.True(whole.ActiveSelf && !pieces.ActiveSelf);
        // The reset returns the whole to where it was built, not to where it broke, and stops it
        // too.
        Assert.True(MathUtil.Approximately(Vector3.Zero, whole.Transform.Position), $"the block is back at {whole.Transform.Position}");
        Assert.Equal(Vector3.Zero, block.Velocity);
        // No step runs after this call, so the pieces still stand where the break put them. With
        // the crate's root at the origin, piece 0 belongs at (-0.5, 0, 0) in world space.
        crate.Explode(Vector3.Zero, 2f, 0f);
        Assert.True(MathUtil.Approximately(PieceOffsets[0], bodies[0].Transform.Position), "broken where it was built, once it is back");
    }

    [Fact]
    public void A_direct_explode_always_breaks_pushes_and_announces_again()
    {
        Build();
        crate.Explode(Vector3.Zero, 2f, 6f);
        crate.Explode(Vector3.Zero, 2f, 6f);
        // A direct call has no check for an already broken crate, so the second one raises the
        // event again. Contacts through the relay differ, as the next lines show.
        Assert.Equal(new[] { "explode broken=True", "explode broken=True" }, journal);

        // A contact on a broken crate is ignored.
        relay.HandleCollisionEnter(Collision.Create(Hitter(10), new Vector3(0f, 50f, 0f)));
        Assert.Equal(2, journal.Count);
    }

    [Fact]
    public void The_centre_of_a_collision_averages_its_first_four_contacts()
    {
        Build();
        var other = Hitter(10);
        var points = new[] { 1f, 2f, 3f, 6f, 100f, 1000f }
            .Select(x => new ContactPoint(new Vector3(x, 0f, 0f), Vector3.UnitY, 0f, other, other)).ToArray();

        // The first four give (1 + 2 + 3 + 6) / 4 = 3. Taking in 100 and 1000 as well would give
        // about 185.
        Assert.Equal(new Vector3(3f, 0f, 0f), Destructible.ComputeAverageContactPoint(Collision.Create(other, Vector3.One, points)));
        // The sum is divided by the number of points used, so two contacts give 3 / 2 = 1.5 and
        // not 3 / 4.
        Assert.Equal(new Vector3(1.5f, 0f, 0f), Destructible.ComputeAverageContactPoint(Collision.Create(other, Vector3.One, points[..2])));
        // Without contact points the touch is taken at the centre of the other collider's bounds.
        Assert.Equal(other.Bounds.Center, Destructible.ComputeAverageContactPoint(Collision.Create(other, Vector3.One)));
    }

    [Fact]
    public void Starting_broken_it_ignores_contacts_and_resets_to_broken()
    {
        Build(d => d.isBrokenOnStart = true);
        Assert.True(crate.IsBroken);
        Assert.True(pieces.ActiveSelf && !whole.ActiveSelf);

        relay.HandleCollisionEnter(Collision.Create(Hitter(10), new Vector3(0f, 50f, 0f)));
        Assert.Empty(journal);

        // Setting the property swaps the two objects by itself. The crate is made whole here so
        // that the reset below has something to change: it goes back to the starting state, which
        // is broken.
        crate.IsBroken = false;
        Assert.True(whole.ActiveSelf && !pieces.ActiveSelf);
        crate.OnReset();
        Assert.True(crate.IsBroken && pieces.ActiveSelf && !whole.ActiveSelf);
    }

    [Fact]
    public void Without_a_relay_it_warns_and_still_explodes_on_request()
    {
        Build(withRelay: false);
        Assert.True(scene.Logged(LogSeverity.Warning, "[BRVN] BreakPhysicsEvent is missing in Crate, the object won't break."));

        // The relay only brings in contacts; the explosion itself does not depend on it.
        crate.Explode(Vector3.Zero, 1f, 1f);
        Assert.True(crate.IsBroken);
    }

    [Fact]
    public void The_explosion_effect_lives_at_the_scene_root_and_goes_with_the_destructible()
    {
        Build();
        // Build made the effect a child of the crate, so it was moved to the root during the load.
        // There it can outlast the crate being switched off.
        Assert.Null(effectObject.Transform.Parent);

        crate.SceneObject.SetActive(false);
        crate.SceneObject.Transform.Position = new Vector3(9f, 0f, 0f);
        crate.Explode(crate.Transform.Position, 1f, 1f);
        Assert.True(effectObject.ActiveInHierarchy);
        // The effect is placed when the explosion happens, so it follows a crate that has moved
        // since the load.
        Assert.Equal(new Vector3(9f, 0f, 0f), effectObject.Transform.Position);

        // At the root the effect is no longer destroyed along with the crate's children, so the
        // destructible has to take it down itself. The step gives that a frame to happen.
        scene.World.Destroy(crate.SceneObject);
        scene.Step();
        Assert.False(effectObject.IsAlive);
        Assert.Null(scene.World.Find("Explosion"));
    }

    [Fact]
    public void The_authoring_tool_makes_every_mesh_under_the_broken_version_a_piece()
    {
        Build();
        var rock = pieces.CreateChild("Rock");
        rock.AddComponent<MeshFilter>();
        var pebble = pieces.CreateChild("Pebble");
        pebble.AddComponent<MeshFilter>();
        var round = pebble.AddComponent<SphereCollider>();
        // The mesh on the broken object itself must stay without a body, because only what lies
        // below it becomes a piece.
        pieces.AddComponent<MeshFilter>();

        crate.AddCollidersAndRigidbodies();

        Assert.NotNull(rock.GetComponent<RigidBody>());
        Assert.NotNull(rock.GetComponent<BoxCollider>());
        // A piece that already has a collider keeps it and gains only the body; the box is for
        // pieces with none, such as the rock.
        Assert.Same(round, pebble.GetComponent<Collider>());
        Assert.NotNull(pebble.GetComponent<RigidBody>());
        Assert.Null(pieces.GetComponent<RigidBody>());

        // Without a broken object the tool logs a warning and returns instead of throwing.
        crate.brokenObject = null;
        crate.AddCollidersAndRigidbodies();
        Assert.True(scene.Logged(LogSeverity.Warning, "[BRVN] Need brokenObject reference to generate colliders and rigidbodies."));
    }
}
