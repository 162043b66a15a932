/*
 * Runs a table of bad calls against a small live world and checks what each one leaves behind. The
 * theory takes a key from Cases, builds two identical fixtures, makes the call in one of them and
 * steps both equally, so the untouched world gives the expected fall of the ball. The call must
 * produce one warning or error with the listed words, and the optional Kept check must hold after
 * the steps. Three separate tests cover what the table cannot: settings that are bad before a host
 * exists, a finite but huge particle rate, and null arguments that throw instead of logging.
 */
using System.Numerics;

namespace Brisvane.Engine.Tests.Core;

/// <summary>
/// Values that would corrupt the world are refused where they enter: the call logs one line naming
/// the object, the setting and the value, the old value stays, and the world steps on as if the
/// call had not been made (a falling ball falls exactly as it would have).
/// </summary>
public class BadValueTests
{
    private const float Inf = float.PositiveInfinity;
    private const float NaN = float.NaN;

    /// <summary>A falling ball, a static box, a UI panel, and a far-away box for the oversized cases.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly RigidBody Ball;
        public readonly SceneObject Thing;
        public readonly BoxCollider ThingBox;
        public readonly RectTransform Panel;
        /// <summary>
        /// Sits ten million units below the origin, away from the ball and the box, so scaling its
        /// collider up in the oversized case happens far from the ball whose fall is compared.
        /// </summary>
        public readonly SceneObject Far;

        public Fixture()
        {
            var w = Host.World;
            var ball = w.CreateObject("Ball");
            ball.Transform.Position = new Vector3(0f, 20f, 0f);
            w.BeginBatch();
            ball.AddComponent<SphereCollider>();
            Ball = ball.AddComponent<RigidBody>();
            w.EndBatch();
            Thing = w.CreateObject("Thing");
            Thing.Transform.Position = new Vector3(10f, 0f, 0f);
            ThingBox = Thing.AddComponent<BoxCollider>();
            Panel = w.CreateUIObject("Panel").RectTransform!;
            Far = w.CreateObject("Far");
            Far.Transform.Position = new Vector3(0f, -1e7f, 0f);
            Far.AddComponent<BoxCollider>();
        }

        public World World => Host.World;

        public void Dispose() => Host.Dispose();
    }

    /// <summary>A bad call, the words its message must hold, and what must be as it was afterwards.</summary>
    private sealed record Case(Action<Fixture> Call, string[] Message, Func<Fixture, bool>? Kept = null);

    /// <summary>
    /// Turns the expected parts into text by interpolation, so a case can list the number itself:
    /// -5 becomes "-5" and NaN the current culture's text for it. The log message has to format its
    /// numbers the same way to match. Kept comes before the message parts because a params array
    /// must be last.
    /// </summary>
    private static Case C(Action<Fixture> call, Func<Fixture, bool>? kept, params object[] message) =>
        new(call, message.Select(m => $"{m}").ToArray(), kept);

    private static readonly Vector3 ThingAt = new(10f, 0f, 0f);
    /// <summary>
    /// Exact equality is intended: a refused call must leave the pose untouched, not merely close.
    /// It also rules out a tween that started and moved the object part of the way.
    /// </summary>
    private static bool ThingStays(Fixture f) => f.Thing.Transform.Position == ThingAt && f.Thing.Transform.Rotation == Quaternion.Identity;

    /// <summary>
    /// The key doubles as the test's argument and display name. Kept is evaluated after 30 further
    /// steps, about half a second, so the 0.1 second tweens would have finished and a delayed call
    /// with a refused delay must already have fired. Where Kept is null, the message and the
    /// comparison with the reference ball carry the check, as for velocity and force, whose effect
    /// would show in the fall.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["Transform.Position NaN"] = C(f => f.Thing.Transform.Position = new Vector3(NaN, 0f, 0f), ThingStays, "Thing", "Position", NaN),
        ["Transform.LocalPosition infinite"] = C(f => f.Thing.Transform.LocalPosition = new Vector3(0f, Inf, 0f), ThingStays, "Thing",
            "LocalPosition", Inf),
        ["Transform.Rotation NaN"] = C(f => f.Thing.Transform.Rotation = new Quaternion(NaN, 0f, 0f, 1f), ThingStays, "Thing", "Rotation", NaN),
        ["Transform.LocalRotation zero"] = C(f => f.Thing.Transform.LocalRotation = default, ThingStays, "Thing", "LocalRotation"),
        ["Transform.EulerAngles infinite"] = C(f => f.Thing.Transform.EulerAngles = new Vector3(Inf, 0f, 0f), ThingStays, "Thing",
            "EulerAngles", Inf),
        ["Transform.LocalScale NaN"] = C(f => f.Thing.Transform.LocalScale = new Vector3(1f, NaN, 1f),
            f => f.Thing.Transform.LocalScale == Vector3.One, "Thing", "LocalScale", NaN),
        ["Transform.SetPositionAndRotation infinite"] = C(f => f.Thing.Transform.SetPositionAndRotation(new Vector3(Inf), Quaternion.Identity),
            ThingStays, "Thing", "position", Inf),
        ["RectTransform.AnchoredPosition NaN"] = C(f => f.Panel.AnchoredPosition = new Vector2(NaN, 0f), f => f.Panel.AnchoredPosition == Vector2.Zero,
            "Panel", "AnchoredPosition", NaN),
        ["RectTransform.SizeDelta infinite"] = C(f => f.Panel.SizeDelta = new Vector2(Inf, 10f), f => f.Panel.SizeDelta == new Vector2(100f),
            "Panel", "SizeDelta", Inf),
        ["RectTransform.Pivot NaN"] = C(f => f.Panel.Pivot = new Vector2(NaN, NaN), f => f.Panel.Pivot == new Vector2(0.5f), "Panel", "Pivot", NaN),
        ["RigidBody.Position NaN"] = C(f => f.Ball.Position = new Vector3(0f, NaN, 0f), null, "Ball", "Position", NaN),
        ["RigidBody.Velocity NaN"] = C(f => f.Ball.Velocity = new Vector3(NaN, 0f, 0f), null, "Ball", "Velocity", NaN),
        ["RigidBody.AngularVelocity infinite"] = C(f => f.Ball.AngularVelocity = new Vector3(0f, 0f, Inf), null, "Ball", "Angular velocity", Inf),
        ["RigidBody.AddForce infinite"] = C(f => f.Ball.AddForce(new Vector3(0f, Inf, 0f)), null, "Ball", "Force", Inf),
        ["RigidBody.AddExplosionForce NaN"] = C(f => f.Ball.AddExplosionForce(NaN, Vector3.Zero, 50f), null, "Ball", "Explosion"),
        ["RigidBody.Mass negative"] = C(f => f.Ball.Mass = -5f, f => f.Ball.Mass == 1f, "Ball", "Mass", -5),
        ["Tweens.Move NaN"] = C(f => f.World.Tweens.Move(f.Thing, new Vector3(NaN), 0.1f), ThingStays, "Thing", "move", NaN),
        ["Tweens.MoveLocal infinite"] = C(f => f.World.Tweens.MoveLocal(f.Thing, new Vector3(Inf), 0.1f), ThingStays, "Thing", "local move", Inf),
        ["Tweens.Rotate NaN"] = C(f => f.World.Tweens.Rotate(f.Thing, new Vector3(NaN), 0.1f), ThingStays, "Thing", "rotate", NaN),
        ["Tweens.ScaleLocal infinite"] = C(f => f.World.Tweens.ScaleLocal(f.Thing, new Vector3(Inf), 0.1f),
            f => f.Thing.Transform.LocalScale == Vector3.One, "Thing", "scale", Inf),
        ["Tweens.MoveAnchored NaN"] = C(f => f.World.Tweens.MoveAnchored(f.Panel, new Vector3(NaN), 0.1f),
            f => f.Panel.AnchoredPosition == Vector2.Zero, "Panel", "anchored move", NaN),
        ["Tweens.Value infinite"] = C(f =>
        {
            // Gives the callback's target a known start. If the tween ran towards infinity and its
            // values were accepted, the mass would leave 1 and Kept would fail.
            f.Ball.Mass = 1f;
            f.World.Tweens.Value(f.Thing, 1f, Inf, 0.1f, v => f.Ball.Mass = v);
        }, f => f.Ball.Mass == 1f, "Thing", "value", Inf),
        ["Tweens.MoveSpline NaN point"] = C(f => f.World.Tweens.MoveSpline(f.Thing, new[] { new Vector3(0f, 5f, 0f), new Vector3(NaN) }, 5f),
            ThingStays, "Thing", "spline", NaN),
        ["Tween.SetDelay infinite"] = C(f => f.World.Tweens.DelayedCall(f.Thing, 0.05f, () => f.Thing.Tag = "Called").SetDelay(Inf),
            f => f.Thing.Tag == "Called", "Thing", Inf),
        ["Tweens.DelayedCall infinite"] = C(f => f.World.Tweens.DelayedCall(f.Thing, Inf, () => f.Thing.Tag = "Called"),
            f => f.Thing.Tag == "Called", "tween", Inf),
        ["World.RunFrame infinite"] = C(f => f.World.RunFrame(Inf), f => float.IsFinite(f.World.Time.Time), "RunFrame", Inf),
        ["World.RunFrame NaN"] = C(f => f.World.RunFrame(NaN), f => float.IsFinite(f.World.Time.Time), "RunFrame", NaN),
        ["World.RunFrame negative"] = C(f => f.World.RunFrame(-1f), f => f.World.Time.Time > 0f, "RunFrame", -1),
        ["GameTime.TimeScale infinite"] = C(f => f.World.Time.TimeScale = Inf, f => f.World.Time.TimeScale == 1f, "TimeScale", Inf),
        ["GameTime.TimeScale NaN"] = C(f => f.World.Time.TimeScale = NaN, f => f.World.Time.TimeScale == 1f, "TimeScale", NaN),
        ["GameTime.FixedDeltaTime zero"] = C(f => f.World.Time.FixedDeltaTime = 0f, f => f.World.Time.FixedDeltaTime == 1f / 60f,
            "FixedDeltaTime", 0),
        ["GameTime.FixedDeltaTime infinite"] = C(f => f.World.Time.FixedDeltaTime = Inf, f => f.World.Time.FixedDeltaTime == 1f / 60f,
            "FixedDeltaTime", Inf),
        ["PhysicsWorld.Gravity NaN"] = C(f => f.World.Physics.Gravity = new Vector3(0f, NaN, 0f), f => f.World.Physics.Gravity.Y == -30f,
            "Gravity", NaN),
        ["WorldSettings zero steps"] = C(_ => GC.KeepAlive(new WorldSettings { FixedDeltaTime = 0f }), null, "WorldSettings", "FixedDeltaTime", 0),
        ["WorldSettings zero substeps"] = C(_ => GC.KeepAlive(new WorldSettings { PhysicsSubsteps = 0 }), null, "WorldSettings", "PhysicsSubsteps", 0),
        ["WorldSettings no steps per frame"] = C(_ => GC.KeepAlive(new WorldSettings { MaxPhysicsStepsPerFrame = 0 }), null, "WorldSettings",
            "MaxPhysicsStepsPerFrame", 0),
        ["BoxCollider.Size too large"] = C(f => f.ThingBox.Size = new Vector3(1e20f, 1f, 1f), f => f.ThingBox.Size == Vector3.One, "Thing",
            "Size.x", 1e20f, "larger than the physics world supports"),
        ["SphereCollider.Radius too large"] = C(f => f.Ball.GetComponent<SphereCollider>()!.Radius = 1e30f,
            f => f.Ball.GetComponent<SphereCollider>()!.Radius == 0.5f, "Ball", "Radius", 1e30f),
        ["A collider scaled too large"] = C(f => f.Far.Transform.LocalScale = new Vector3(1e20f), null, "Far",
            "more than the physics world supports"),
        ["ParticleEffect.EmissionRate infinite"] = C(f => f.Thing.AddComponent<ParticleEffect>().EmissionRate = Inf,
            f => f.Thing.GetComponent<ParticleEffect>()!.EmissionRate == 10f, "Thing", "EmissionRate", Inf),
        ["ParticleEffect.MaxParticles zero"] = C(f => f.Thing.AddComponent<ParticleEffect>().MaxParticles = 0,
            f => f.Thing.GetComponent<ParticleEffect>()!.MaxParticles == 64, "Thing", "MaxParticles", 0),
        ["A second transform"] = C(f => Assert.Same(f.Thing.Transform, f.Thing.AddComponent<Transform>()),
            f => f.Thing.Components.Count(c => c is Transform) == 1, "Thing", "Transform"),
        ["A second rigid body"] = C(f => Assert.Same(f.Ball, f.Ball.SceneObject.AddComponent<RigidBody>()),
            f => f.Ball.SceneObject.Components.Count(c => c is RigidBody) == 1, "Ball", "RigidBody"),
        ["A component on a destroyed object"] = C(f =>
        {
            // The object is destroyed before the component is added. AddComponent must still
            // return an instance rather than null, but one that is not alive and that GetComponent
            // does not find. These assertions run inside the call itself, so they fail the test
            // before the log is examined.
            var doomed = f.World.CreateObject("Doomed");
            f.World.Destroy(doomed);
            var box = doomed.AddComponent<BoxCollider>();
            Assert.False(box.IsAlive);
            Assert.Null(doomed.GetComponent<BoxCollider>());
        }, null, "Doomed", "destroyed", "BoxCollider"),
    };

    /// <summary>
    /// Hands out the keys rather than the cases, because a Case holds delegates, which the test
    /// runner cannot serialise, while a string identifies each row by itself.
    /// </summary>
    public static TheoryData<string> Calls() => new(Cases.Keys);

    /// <summary>
    /// The two worlds must receive the same number of steps, 5 before the call and 30 after it, or
    /// the comparison of the balls means nothing. This also catches a refused RunFrame that still
    /// advances the world: one extra step would move the falling ball far more than the tolerance.
    /// </summary>
    [Theory]
    [MemberData(nameof(Calls))]
    public void A_bad_value_is_refused_with_a_message_and_the_world_steps_on(string call)
    {
        var c = Cases[call];
        using var bad = new Fixture();
        using var reference = new Fixture();
        // Lets the ball pick up speed first, so the bad value meets a body already in motion.
        bad.Host.Step(5);
        reference.Host.Step(5);
        // Drops whatever was logged during setup and the first steps, so the count below belongs
        // to the call and the steps after it.
        bad.Host.LogSink!.Clear();

        c.Call(bad);
        bad.Host.Step(30);
        reference.Host.Step(30);

        // Exactly one entry is allowed over the call and 30 steps. A value that was accepted and
        // then complained about in every frame would give many entries and fail here. Exceptions
        // are left out of this list and checked separately below.
        var said = bad.Host.LogSink.Entries.Where(e => e.Severity is LogSeverity.Warning or LogSeverity.Error).ToList();
        Assert.True(said.Count == 1, $"{call}: expected one message, got: {string.Join(" | ", said.Select(e => e.Message))}");
        // The parts may appear in any order within the message, and case matters: the tween cases
        // expect "move", the property cases "Position".
        foreach (var word in c.Message) Assert.Contains(word, said[0].Message);
        Assert.DoesNotContain(bad.Host.LogSink.Entries, e => e.Severity == LogSeverity.Exception);
        if (c.Kept is not null) Assert.True(c.Kept(bad), $"{call}: the old value did not stay");
        // Guards the comparison itself, since two balls that both hung still would also agree.
        // With gravity at -30, 35 steps of 1/60 second give a drop of roughly 5 units from 20,
        // well past the limit of 19.
        Assert.True(reference.Ball.Position.Y < 19f, "the ball was meant to be falling");
        // Compares within a small tolerance instead of exactly. A NaN that reached the ball would
        // fail here as well, because it is not within range of a finite number.
        Assert.Equal(reference.Ball.Position.Y, bad.Ball.Position.Y, 1e-4f);
        Assert.Equal(reference.Ball.Velocity.Y, bad.Ball.Velocity.Y, 1e-4f);
    }

    /// <summary>
    /// The three zero settings must each log an error and still leave a world whose physics moves a
    /// ball.
    /// </summary>
    [Fact]
    public void A_world_made_with_steps_that_would_stop_it_runs_its_physics_all_the_same()
    {
        var said = new MemoryLogSink();
        // The sink has to be registered before the settings are built: the WorldSettings cases in
        // the table show that building them is enough to log, and at that point there is no host
        // whose own sink could be read.
        Log.AddSink(said);
        try
        {
            using var host = new HeadlessHost(new WorldSettings { FixedDeltaTime = 0f, PhysicsSubsteps = 0, MaxPhysicsStepsPerFrame = 0 });
            var ball = Physics.PhysicsScene.Ball(host.World, "Ball", new Vector3(0f, 20f, 0f));

            host.Step(30);

            Assert.Equal(3, said.Count(LogSeverity.Error));
            Assert.True(ball.Position.Y < 19f);
        }
        finally
        {
            // Log is shared by the whole process, so the sink is removed even when an assertion
            // fails; otherwise it would go on collecting entries from other tests.
            Log.RemoveSink(said);
        }
    }

    /// <summary>
    /// The rate is finite, so it passes the check that refuses infinity. At 1/60 second per frame
    /// it still asks for about 1.7e28 particles, far beyond the range of an int, and the burst
    /// alone asks for 60000. The count must end at the capacity of 32, with no error logged.
    /// </summary>
    [Fact]
    public void An_effect_asked_for_more_particles_than_it_holds_shows_what_it_holds_and_the_frame_goes_on()
    {
        using var f = new Fixture();
        var effect = f.Thing.AddComponent<ParticleEffect>();
        effect.MaxParticles = 32;
        effect.BurstCount = 60000;
        effect.EmissionRate = 1e30f; // finite, and far past what one frame can carry
        effect.Play();

        f.Host.Step(3);

        Assert.Equal(32, effect.ParticleCount);
        Assert.Equal(0, f.Host.LogSink!.Count(LogSeverity.Error));
    }

    /// <summary>
    /// A null source is a programming error, so it throws to the caller, unlike the bad values in
    /// the table, which are logged and ignored.
    /// </summary>
    [Fact]
    public void Instantiating_nothing_is_a_clear_argument_error_and_the_world_steps_on()
    {
        using var f = new Fixture();

        // The casts choose the overload: the first call takes the object form, the second the
        // component form, and both must reject null.
        var ex = Assert.Throws<ArgumentNullException>(() => f.World.Instantiate((SceneObject)null!));
        Assert.Contains("no object or template", ex.Message);
        Assert.Throws<ArgumentNullException>(() => f.World.Instantiate((RigidBody)null!));

        f.Host.Step(30);
        Assert.True(f.Ball.Position.Y < 19f);
    }
}
