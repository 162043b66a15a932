/*
 * Checks the jointed figure that Ragdoll builds: its hierarchy and naming, copies made from a
 * template, and how well the joints hold under pins and strong forces. Each test builds a figure
 * under a root object, steps the host and reads MaxJointError and the positions of the parts. The
 * long runs track the worst error over all steps, since a joint may open briefly and close again
 * before the end.
 */
using System.Numerics;

namespace Brisvane.Engine.Tests.Physics;

public class RagdollTests
{
    /// <summary>
    /// The order matters, because it is compared with the order of the ragdoll's limbs.
    /// </summary>
    private static readonly string[] Words = { "LeftArm", "RightArm", "LeftLeg", "RightLeg" };

    [Fact]
    public void The_parts_come_first_under_the_root_hips_at_index_0_and_only_limb_ends_carry_the_limb_words()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var root = w.CreateObject("PlayerMesh");
        // Created before the ragdoll, yet expected last, so the build has to move its parts in
        // front of existing children.
        w.CreateObject("CheckForWall", root.Transform);
        var r = Ragdoll.Build(w, root, RagdollBlueprint.Default with { Tag = "Player", Layer = 2 });
        host.Step();

        // Eleven parts plus the child that was already there, which therefore ends at index 11.
        Assert.Equal(12, root.Transform.ChildCount);
        Assert.Equal("Hips", root.Transform.GetChild(0).Name);
        Assert.Same(r.Hips.SceneObject, root.Transform.GetChild(0).SceneObject);
        Assert.Equal("CheckForWall", root.Transform.GetChild(11).Name);
        Assert.Equal(Words, r.Limbs.Select(l => l.Name));
        foreach (var b in r.Bodies)
        {
            bool limbEnd = r.Limbs.Contains(b.SceneObject);
            // A limb end must contain exactly one of the words and other parts none, so a search
            // by word finds just the four ends.
            Assert.Equal(limbEnd ? 1 : 0, Words.Count(word => b.Name.Contains(word)));
            Assert.Equal("Player", b.SceneObject.Tag);
            Assert.Equal(2, b.SceneObject.Layer);
            Assert.Equal(r.CollisionGroup, b.CollisionGroup);
        }
        Assert.Equal(8.2f, r.Bodies.Sum(b => b.Mass), 0.05f);
        Assert.Equal(10, r.Joints.Count);
        Assert.All(r.Joints, j => Assert.True(j.IsConnected));

        // About 12 units from the top of the head to the feet.
        float top = r.Head.GetComponent<Collider>()!.Bounds.Max.Y;
        float bottom = MathF.Min(r.LeftLeg.GetComponent<Collider>()!.Bounds.Min.Y, r.RightLeg.GetComponent<Collider>()!.Bounds.Min.Y);
        Assert.InRange(top - bottom, 11f, 12.5f);
    }

    [Fact]
    public void Ragdolls_built_into_a_template_keep_their_joints_and_pass_through_each_other()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        PhysicsScene.Floor(w);
        var template = w.CreateTemplate("Climber");
        Ragdoll.Build(template);
        // Building into a template must not put bodies into the running simulation.
        Assert.Equal(0, w.Physics.BodyCount);

        var low = w.Instantiate(template, new Vector3(0f, 20f, 0f), Quaternion.Identity);
        var high = w.Instantiate(template, new Vector3(0f, 40f, 0f), Quaternion.Identity);
        var a = Ragdoll.Find(low)!;
        var b = Ragdoll.Find(high)!;
        // Joints of a copy must lead to parts of that same copy, not to the template or to the
        // other climber.
        Assert.All(b.Joints, j => Assert.Same(high, j.ConnectedBody!.Transform.Parent!.SceneObject));
        // Pinning the hips holds the lower climber in the path of the one that falls from 40.
        a.Hips.Constraints = RigidbodyConstraints.FreezeAll;

        // Four seconds, while a free fall of 40 units at gravity 30 takes about 1.6.
        host.Step(240);

        Assert.All(a.Joints.Concat(b.Joints), j => Assert.True(j.IsConnected));
        // The upper climber fell through the pinned one onto the floor, its parts still together.
        Assert.Equal(new Vector3(0f, 20f, 0f), a.Hips.Position);
        Assert.InRange(b.Hips.Position.Y, 0f, 8f);
        Assert.True(b.MaxJointError < 0.05f, $"joint error {b.MaxJointError}");
    }

    [Fact]
    public void A_frozen_limb_holds_exactly_while_the_body_hangs_from_it()
    {
        using var host = new HeadlessHost();
        var root = host.World.CreateObject("Climber");
        root.Transform.Position = new Vector3(0f, 30f, 0f);
        var r = Ragdoll.Build(root);
        var hand = r.LeftArm;
        var held = hand.Position;
        var turn = hand.Rotation;
        hand.Constraints = RigidbodyConstraints.FreezeAll;
        // Distance from hand to hips as built. The hanging body may exceed it by no more than 0.5
        // at the end.
        float reach = Vector3.Distance(held, r.Hips.Position);

        float worst = 0f;
        for (int i = 0; i < 600; i++)
        {
            host.Step();
            worst = MathF.Max(worst, r.MaxJointError);
            // Exact equality at each step: a frozen part may not drift even slightly under the
            // load.
            Assert.Equal(held, hand.Position);
            Assert.Equal(turn, hand.Rotation);
        }

        Assert.True(r.Hips.Position.Y < held.Y - 5f, $"hips at {r.Hips.Position}, hand at {held}");
        Assert.True(Vector3.Distance(held, r.Hips.Position) < reach + 0.5f);
        Assert.True(worst < 0.2f, $"joint error {worst}");
    }

    /// <summary>
    /// Launch is one strong push in the first step. Jetpack is a steady force over 300 steps (five
    /// seconds) with a speed cap.
    /// </summary>
    public enum Push
    {
        Launch,
        Jetpack,
    }

    [Theory]
    [InlineData(Push.Launch)]
    [InlineData(Push.Jetpack)]
    public void A_ragdoll_stays_together_and_finite_through_the_game_forces_and_ten_thousand_steps(Push push)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        PhysicsScene.Floor(w);
        // The wall is 2 deep around z 3, so its near face is at z 2, the limit checked at the end.
        PhysicsScene.StaticBox(w, "Wall", new Vector3(0f, 100f, 3f), new Vector3(400f, 400f, 2f), layer: 8);
        var root = w.CreateObject("Climber");
        root.Transform.Position = new Vector3(0f, 10f, 0f);
        var r = Ragdoll.Build(root);
        host.Step();
        float start = r.Hips.Position.Y, highest = start, worst = 0f, at150 = 0f, at300 = 0f;

        for (int i = 0; i < 10_000; i++)
        {
            // Acting for a single step of 1/60 s, this force amounts to an impulse of 400.
            if (push == Push.Launch && i == 0) r.Hips.AddForce(new Vector3(0f, 24000f, 0f));
            if (push == Push.Jetpack && i < 300)
            {
                var v = r.Hips.Velocity;
                // Scales the velocity back to length 15 and keeps its direction. The force comes
                // afterwards, so the hips can leave the step a little faster than the cap.
                if (v.Length() > 15f) r.Hips.Velocity = v * (15f / v.Length());
                r.Hips.AddForce(new Vector3(0f, 600f, 0f));
            }
            host.Step();
            worst = MathF.Max(worst, r.MaxJointError);
            highest = MathF.Max(highest, r.Hips.Position.Y);
            // The two samples are 150 steps apart, which is the 2.5 seconds the climb is divided
            // by. The first 150 steps are left out as run-up.
            if (i == 150) at150 = r.Hips.Position.Y;
            if (i == 300) at300 = r.Hips.Position.Y;
        }

        // Take-off as measured for this body: about 35 units for 24000; a steady climb near the cap under the
        // jetpack (the other parts keep some speed the hips lose to the cap, so the climb runs a little faster).
        if (push == Push.Launch) Assert.InRange(highest - start, 30f, 40f);
        else Assert.InRange((at300 - at150) / 2.5f, 13f, 22f);
        Assert.True(worst < 0.3f, $"worst joint error {worst}");
        // By now the figure has come to rest, so the limit is far tighter than the 0.3 allowed
        // during the motion.
        Assert.True(r.MaxJointError < 0.01f, $"joint error at rest {r.MaxJointError}");
        foreach (var b in r.Bodies)
        {
            Assert.True(float.IsFinite(b.Position.X) && float.IsFinite(b.Position.Y) && float.IsFinite(b.Position.Z));
            Assert.InRange(b.Position.Y, -0.1f, 6f);
            Assert.True(b.Position.Z < 2f, "nothing went through the wall");
        }
    }
}
