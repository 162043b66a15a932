/*
 * Runs a table of engine settings through three moments of setting them. Settings pairs the names
 * in Cases with the values of When, and the theory looks the case up by name, builds an object,
 * adds the component and sets the value. Expect then records the starting state on the running
 * component and returns a check, which is called after the host has stepped. A case with Refused
 * must also leave a matching error in the log, and the others must leave no error at all. A
 * separate test at the end covers gravity switched off before the first step.
 */
using System.Numerics;

namespace Brisvane.Engine.Tests.Core;

/// <summary>
/// Every engine setting has one writer, its property: a value set on a template and instantiated,
/// set right after the component was added, or set while the world runs, takes effect the same
/// way, and a bad value is refused with a log line naming the object, the setting and the value.
/// </summary>
public class SettingTests
{
    /// <summary>
    /// Authored sets the value on a template and tests its clone, BeforeStart sets it before the
    /// first step after adding, and Live steps three frames before setting it.
    /// </summary>
    public enum When
    {
        Authored,
        BeforeStart,
        Live,
    }

    /// <summary>
    /// One setting: how to add the component, how to set it, and (on the component that runs, the
    /// clone for an authored value) what to do before stepping and what must hold afterwards.
    /// </summary>
    private sealed record Case(
        Func<SceneObject, Component> Add,
        Action<Component> Set,
        Func<HeadlessHost, Component, Func<bool>> Expect,
        int Frames = 30,
        bool Ui = false,
        (string Member, string Value)? Refused = null);

    /// <summary>
    /// The height enters the expected ray distances below. A ray from y = 10 reaches the top of a
    /// unit box at 4.5 after 5.5 units, so changing it means changing those numbers.
    /// </summary>
    private static readonly Vector3 Start = new(0f, 4f, 0f);

    /// <summary>
    /// The collider gives the body its shape and goes on first. The body is what is returned,
    /// because Set and Expect cast the component to RigidBody.
    /// </summary>
    private static RigidBody Ball(SceneObject o)
    {
        o.AddComponent<SphereCollider>();
        return o.AddComponent<RigidBody>();
    }

    /// <summary>Distance a ray straight down from y = 10 above the object travels before it hits something.</summary>
    private static float DropTo(HeadlessHost host, Component c)
    {
        // The ray measures the collider's real shape, not the property's value. With the centre at
        // 4, a box of size 4 has its top at 6 and gives 4, and a capsule 6 high has its top at 7
        // and gives 3. Infinity stands for no hit, which the trigger case expects.
        var p = c.Transform.Position;
        return host.World.Physics.Raycast(new Vector3(p.X, 10f, p.Z), -Vector3.UnitY, out var hit) ? hit.Distance : float.PositiveInfinity;
    }

    /// <summary>
    /// Returns a check without casting the ray yet, so the distance is measured after the frames
    /// have run.
    /// </summary>
    private static Func<bool> Drop(HeadlessHost host, Component c, float expected) => () => MathF.Abs(DropTo(host, c) - expected) < 0.01f;

    /// <summary>
    /// The key is the test's display name and has no effect on the outcome. It is Refused that
    /// makes the test look for an error, which is why a clamped value that is also logged sets it.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["RigidBody.UseGravity"] = new(o => Ball(o), c => ((RigidBody)c).UseGravity = false, (_, c) =>
        {
            var rb = (RigidBody)c;
            // In the Live case the ball has already fallen for three frames, so the speed is
            // compared with this value and not with zero.
            float v0 = rb.Velocity.Y;
            return () => MathF.Abs(rb.Velocity.Y - v0) < 0.5f; // gravity would have added 15
        }),
        ["RigidBody.IsKinematic"] = new(o => Ball(o), c => ((RigidBody)c).IsKinematic = true, (_, c) =>
        {
            // Taken after the setting was applied, so a ball already falling in the Live case must
            // stop right here and lose its speed.
            var p0 = c.Transform.Position;
            return () => c.Transform.Position == p0 && ((RigidBody)c).Velocity == Vector3.Zero;
        }),
        ["RigidBody.Constraints"] = new(o => Ball(o), c => ((RigidBody)c).Constraints = RigidbodyConstraints.FreezePosition, (_, c) =>
        {
            var p0 = c.Transform.Position;
            // By the gravity noted above, 15 of speed in half a second, a free ball would fall
            // nearly 4 units in these 30 frames, far outside the tolerance.
            return () => Vector3.Distance(c.Transform.Position, p0) < 0.05f;
        }),
        ["RigidBody.Mass"] = new(o => Ball(o), c => ((RigidBody)c).Mass = 4f, (_, c) =>
        {
            var rb = (RigidBody)c;
            // Z is used because gravity does not change it.
            float v0 = rb.Velocity.Z;
            rb.AddForce(new Vector3(0f, 0f, 600f));
            // The force acts for one frame: 600 / 60 / 4 = 2.5 of added speed. At the default mass
            // of 1 it would be 10, so an ignored setting fails clearly.
            return () => MathF.Abs(rb.Velocity.Z - v0 - 600f / 60f / 4f) < 0.05f;
        }, Frames: 2),
        ["RigidBody.Mass refused"] = new(o => Ball(o), c => ((RigidBody)c).Mass = -5f, (_, c) => () => ((RigidBody)c).Mass == 1f,
            Refused: ("Mass", "-5")),
        ["RigidBody.LinearDamping clamped"] = new(o => Ball(o), c => ((RigidBody)c).LinearDamping = 2f,
            (_, c) => () => ((RigidBody)c).LinearDamping == 1f, Refused: ("Damping", "2")),
        ["BoxCollider.Size"] = new(o => o.AddComponent<BoxCollider>(), c => ((BoxCollider)c).Size = new Vector3(4f), (h, c) => Drop(h, c, 4f),
            Frames: 1),
        ["BoxCollider.Size refused"] = new(o => o.AddComponent<BoxCollider>(), c => ((BoxCollider)c).Size = new Vector3(float.NaN, 1f, 1f),
            (h, c) => Drop(h, c, 5.5f), Frames: 1, Refused: ("Size", "NaN")),
        ["Collider.Center"] = new(o => o.AddComponent<BoxCollider>(), c => ((Collider)c).Center = new Vector3(0f, 3f, 0f),
            (h, c) => Drop(h, c, 2.5f), Frames: 1),
        ["Collider.IsTrigger"] = new(o => o.AddComponent<BoxCollider>(), c => ((Collider)c).IsTrigger = true,
            (h, c) => () => float.IsPositiveInfinity(DropTo(h, c)), Frames: 1),
        ["SphereCollider.Radius"] = new(o => o.AddComponent<SphereCollider>(), c => ((SphereCollider)c).Radius = 2f, (h, c) => Drop(h, c, 4f),
            Frames: 1),
        ["CapsuleCollider.Height"] = new(o => o.AddComponent<CapsuleCollider>(), c => ((CapsuleCollider)c).Height = 6f,
            (h, c) => Drop(h, c, 3f), Frames: 1),
        ["CapsuleCollider.Direction refused"] = new(o => o.AddComponent<CapsuleCollider>(), c => ((CapsuleCollider)c).Direction = 5,
            (h, c) => () => ((CapsuleCollider)c).Direction == 1 && MathF.Abs(DropTo(h, c) - 5f) < 0.01f, Frames: 1,
            Refused: ("Direction", "5")),
        ["BallSocketJoint.Anchor"] = new(o =>
        {
            // Gives the object the body that the joint is to hold.
            Ball(o);
            return o.AddComponent<BallSocketJoint>();
        }, c => ((BallSocketJoint)c).Anchor = new Vector3(2f, 0f, 0f), (_, c) =>
        {
            // Held from a point beside it, the ball swings about that point instead of hanging where it is.
            var p0 = c.Transform.Position;
            // Turned into a world point now, before the ball moves, because the same local point
            // would travel with the ball later.
            var pivot = c.Transform.TransformPoint(new Vector3(2f, 0f, 0f));
            // The two conditions rule out different failures. Staying about 2 units from the pivot
            // excludes a free fall, and having moved more than 1 unit excludes a ball that just
            // hangs in place.
            return () => MathF.Abs(Vector3.Distance(c.Transform.Position, pivot) - 2f) < 0.3f && Vector3.Distance(c.Transform.Position, p0) > 1f;
        }, Frames: 60),
        ["BallSocketJoint.SwingLimit refused"] = new(o =>
        {
            Ball(o);
            return o.AddComponent<BallSocketJoint>();
        }, c => ((BallSocketJoint)c).SwingLimit = -1f, (_, c) => () => ((BallSocketJoint)c).SwingLimit == BallSocketJoint.Free,
            Refused: ("SwingLimit", "-1")),
        ["Camera.FieldOfView"] = new(o => o.AddComponent<Camera>(), c => ((Camera)c).FieldOfView = 30f, (_, c) =>
        {
            // A point 1 unit to the side and 10 ahead moves towards the edge of the picture as the
            // view narrows, so its viewport X shows the field of view in use, not just the stored
            // number.
            var at = c.Transform.Position + new Vector3(1f, 0f, 10f);
            return () => ((Camera)c).WorldToViewportPoint(at).X > 0.8f;
        }, Frames: 1),
        ["Camera.NearClip refused"] = new(o => o.AddComponent<Camera>(), c => ((Camera)c).NearClip = 0f,
            (_, c) => () => ((Camera)c).NearClip == 0.3f, Frames: 1, Refused: ("NearClip", "0")),
        ["Light.Intensity refused"] = new(o => o.AddComponent<Light>(), c => ((Light)c).Intensity = -1f,
            (_, c) => () => ((Light)c).Intensity == 1f, Frames: 1, Refused: ("Intensity", "-1")),
        ["ParticleEffect.Loop"] = new(o => o.AddComponent<ParticleEffect>(), c => ((ParticleEffect)c).Loop = true,
            (_, c) => () => ((ParticleEffect)c).IsEmitting, Frames: 240),
        ["ParticleEffect.Duration refused"] = new(o => o.AddComponent<ParticleEffect>(), c => ((ParticleEffect)c).Duration = float.NaN,
            (_, c) => () => ((ParticleEffect)c).Duration == 1f, Frames: 1, Refused: ("Duration", "NaN")),
        ["ParticleEffect.BurstCount"] = new(o =>
        {
            // Playing by itself and steady emission are turned off so that the burst is the one
            // source of particles and the count can be compared exactly.
            var e = o.AddComponent<ParticleEffect>();
            e.PlayOnAwake = false;
            e.EmissionRate = 0f;
            return e;
        }, c => ((ParticleEffect)c).BurstCount = 5, (_, c) =>
        {
            var e = (ParticleEffect)c;
            // Play comes after BurstCount has been set, and on the clone in the authored case, so
            // the burst uses the new count.
            e.Play();
            return () => e.ParticleCount == 5;
        }, Frames: 1),
        ["ParticleEffect.StartLifetime refused"] = new(o => o.AddComponent<ParticleEffect>(),
            c => ((ParticleEffect)c).StartLifetime = new Vector2(-1f, 1f), (_, c) => () => ((ParticleEffect)c).StartLifetime == new Vector2(0.6f, 1f),
            Frames: 1, Refused: ("StartLifetime", "-1")),
        ["Button.PressedScale refused"] = new(o => o.AddComponent<Button>(), c => ((Button)c).PressedScale = 0f,
            (_, c) => () => ((Button)c).PressedScale == 0.93f, Frames: 1, Ui: true, Refused: ("PressedScale", "0")),
        ["Slider.WholeNumbers"] = new(o => o.AddComponent<Slider>(), c =>
        {
            var s = (Slider)c;
            // The maximum is raised first so that 3.4 fits the range. Otherwise a clamped value
            // could hide whether rounding to 3 took place.
            s.MaxValue = 10f;
            s.WholeNumbers = true;
        }, (_, c) =>
        {
            var s = (Slider)c;
            s.Value = 3.4f;
            return () => s.Value == 3f;
        }, Frames: 1, Ui: true),
        ["SpriteRenderer.Size refused"] = new(o => o.AddComponent<SpriteRenderer>(),
            c => ((SpriteRenderer)c).Size = new Vector2(float.NaN, 1f), (_, c) => () => ((SpriteRenderer)c).Size == Vector2.One,
            Frames: 1, Refused: ("Size", "NaN")),
        ["Canvas.ReferenceResolution refused"] = new(o => o.AddComponent<Canvas>(),
            c => ((Canvas)c).ReferenceResolution = new Vector2(0f, 1920f),
            (_, c) => () => ((Canvas)c).ReferenceResolution == new Vector2(1080f, 1920f), Frames: 1, Ui: true,
            Refused: ("ReferenceResolution", "0")),
        ["Slider.MaxValue"] = new(o => o.AddComponent<Slider>(), c => ((Slider)c).MaxValue = 10f, (_, c) =>
        {
            var s = (Slider)c;
            s.Value = 8f;
            // With the minimum at its default of 0, 8 out of 10 is 0.8. A maximum that did not
            // take effect would change the normalized value.
            return () => s.Value == 8f && s.NormalizedValue == 0.8f;
        }, Frames: 1, Ui: true),
        ["Slider.MinValue refused"] = new(o => o.AddComponent<Slider>(), c => ((Slider)c).MinValue = float.NaN,
            (_, c) => () => ((Slider)c).MinValue == 0f, Frames: 1, Ui: true, Refused: ("MinValue", "NaN")),
        ["TextLabel.FontSize refused"] = new(o => o.AddComponent<TextLabel>(), c => ((TextLabel)c).FontSize = 0f,
            (_, c) => () => ((TextLabel)c).FontSize == 48f, Frames: 1, Ui: true, Refused: ("FontSize", "0")),
        ["Image.OutlineWidth refused"] = new(o => o.AddComponent<Image>(), c => ((Image)c).OutlineWidth = -2f,
            (_, c) => () => ((Image)c).OutlineWidth == 0f, Frames: 1, Ui: true, Refused: ("OutlineWidth", "-2")),
        ["PlayerInput.AddAction"] = new(o => o.AddComponent<PlayerInput>(), c => ((PlayerInput)c).AddAction(new InputAction("Jump")),
            (_, c) => () => ((PlayerInput)c).FindAction("Jump") is not null, Frames: 1),
        ["Animator.AddLayer"] = new(o => o.AddComponent<Animator>(), c => ((Animator)c).AddLayer(new Animator.Layer("Base", "Idle", "Wave")),
            (_, c) =>
            {
                var a = (Animator)c;
                // Wave has to be found in the added layer, so the match shows that the layer and
                // its state names reached the running component, which is the clone in the
                // authored case.
                a.Play("Wave");
                return () => a.GetCurrentStateHash(0) == Animator.StringToHash("Wave");
            }, Frames: 1),
    };

    /// <summary>
    /// Gives one row per setting and moment, so a new entry in Cases adds three tests. Just the
    /// name is passed, since Case is a private type full of delegates.
    /// </summary>
    public static TheoryData<string, When> Settings()
    {
        var data = new TheoryData<string, When>();
        foreach (var name in Cases.Keys)
            foreach (var when in Enum.GetValues<When>())
                data.Add(name, when);
        return data;
    }

    [Theory]
    [MemberData(nameof(Settings))]
    public void A_setting_takes_effect_or_is_refused_whenever_it_is_set(string setting, When when)
    {
        var c = Cases[setting];
        using var host = new HeadlessHost();
        var w = host.World;
        // The name "Thing" is what the refusal check looks for in the log, so the two must stay
        // the same. The Ui flag picks an object suited to interface components.
        SceneObject Make(bool template)
        {
            var o = template ? w.CreateTemplate("Thing", c.Ui) : c.Ui ? w.CreateUIObject("Thing") : w.CreateObject("Thing");
            // The position is set before the component is added, so physics and the checks start
            // from the same place.
            o.Transform.Position = Start;
            return o;
        }

        Component running;
        switch (when)
        {
            case When.Authored:
                var template = Make(template: true);
                var authored = c.Add(template);
                c.Set(authored);
                // The clone may hold several components, such as the collider that Ball adds, so
                // the one under test is found by its exact type.
                running = w.Instantiate(template).Components.First(x => x.GetType() == authored.GetType());
                break;
            case When.BeforeStart:
                running = c.Add(Make(template: false));
                c.Set(running);
                break;
            default:
                running = c.Add(Make(template: false));
                // Three frames let the component start and run with its defaults before the value
                // changes.
                host.Step(3);
                c.Set(running);
                break;
        }

        // This must stand between setting the value and stepping. Expect reads its starting values
        // here and also acts on the component, for example by adding a force or playing an effect.
        var holds = c.Expect(host, running);
        host.Step(c.Frames);

        Assert.True(holds(), $"{setting} set {when} did not hold");
        // The pattern matches when Refused has a value and takes it apart; for null the else
        // branch requires a log without errors.
        if (c.Refused is var (member, value))
        {
            // Object and member are searched for together and the value is checked afterwards, so
            // a failure tells a missing message from one with the wrong value. The member may be
            // part of a longer name, as "Damping" is of LinearDamping.
            var refusal = host.LogSink!.Where(LogSeverity.Error).Select(e => e.Message)
                .FirstOrDefault(m => m.Contains("Thing", StringComparison.Ordinal) && m.Contains(member, StringComparison.Ordinal));
            Assert.True(refusal is not null, $"no refusal of {member} naming the object was logged");
            Assert.Contains(value, refusal);
        }
        else Assert.Equal(0, host.LogSink!.Count(LogSeverity.Error));
    }

    [Fact]
    public void A_body_set_not_to_fall_right_after_it_was_added_stays_where_it_is()
    {
        using var host = new HeadlessHost();
        var ball = host.World.CreateObject("Ball");
        ball.Transform.Position = Start;
        var body = ball.AddComponent<RigidBody>();
        // Set before the first step, so the body never gets a frame of gravity.
        body.UseGravity = false;

        host.Step(60);

        // The comparison is exact, so even one frame of falling among the 60 would fail it.
        Assert.Equal(Start, ball.Transform.Position);
    }
}
