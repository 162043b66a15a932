/*
 * Checks the enter, stay and exit events of trigger volumes: for a body flying through, for each
 * kind of body, for a body removed while inside and for a hook that throws. Each test attaches
 * ContactLogs before the first step and compares their folded lists with the exact sequence
 * expected. The step in which an overlap is first seen gives an enter and no stay, so three steps
 * inside give one enter and two stays.
 */
using System.Numerics;

namespace Brisvane.Engine.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void A_body_passing_through_a_volume_enters_stays_and_exits_on_both_sides()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        // Without gravity, and with damping set to zero below, the ball crosses in a straight line
        // at constant speed.
        w.Physics.Gravity = Vector3.Zero;
        var hold = PhysicsScene.StaticBox(w, "Hold", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        var holdLog = hold.SceneObject.AddComponent<ContactLog>();
        var ball = PhysicsScene.Ball(w, "Ball", new Vector3(-4f, 0f, 0f));
        var ballLog = ball.SceneObject.AddComponent<ContactLog>();
        ball.LinearDamping = 0f;
        ball.Velocity = new Vector3(10f, 0f, 0f);

        // The ball touches the volume from x = -1.5 to 1.5, that is from about step 15 to step 33,
        // so one second covers the whole passage.
        host.Step(60);

        var seen = ContactLog.Folded(holdLog.Triggers);
        Assert.Equal(3, seen.Count);
        Assert.Equal("Enter:Ball", seen[0]);
        // The number behind the x is parsed below, which works because neither the hook name nor
        // the object name contains an x.
        Assert.StartsWith("Stay:Ball x", seen[1]);
        Assert.Equal("Exit:Ball", seen[2]);
        // Overlapping while the centre moves 3 units at 10 units a second: about 18 steps.
        int stays = int.Parse(seen[1].Split('x')[1]);
        Assert.InRange(stays, 14, 20);
        // The ball's log must match step for step, with just the names swapped.
        Assert.Equal(new[] { "Enter:Hold", seen[1].Replace("Ball", "Hold"), "Exit:Hold" }, ContactLog.Folded(ballLog.Triggers));
        // A volume is not solid: no collision, the ball keeps its speed.
        Assert.Empty(holdLog.Collisions);
        Assert.Empty(ballLog.Collisions);
        Assert.Equal(10f, ball.Velocity.X, 1e-3f);
    }

    /// <summary>
    /// Static means a collider with no RigidBody, while Frozen is a body with all its constraints
    /// set.
    /// </summary>
    public enum Kind
    {
        Static,
        Dynamic,
        Frozen,
        Kinematic,
    }

    /// <summary>
    /// One RigidBody on either side is enough for a report, even if it is frozen or kinematic. Only
    /// the pair without any body stays silent.
    /// </summary>
    [Theory]
    [InlineData(Kind.Static, Kind.Dynamic, true)]
    [InlineData(Kind.Static, Kind.Frozen, true)]
    [InlineData(Kind.Static, Kind.Kinematic, true)]
    [InlineData(Kind.Static, Kind.Static, false)]
    [InlineData(Kind.Dynamic, Kind.Static, true)]
    [InlineData(Kind.Frozen, Kind.Static, true)]
    public void Volumes_report_what_overlaps_them_unless_both_sides_are_static(Kind volumeKind, Kind otherKind, bool reported)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        w.Physics.Gravity = Vector3.Zero;
        var volume = Make(w, "Volume", volumeKind, Vector3.Zero, trigger: true);
        var log = volume.AddComponent<ContactLog>();
        Make(w, "Other", otherKind, new Vector3(0.5f, 0f, 0f), trigger: false);

        host.Step(3);

        Assert.Equal(reported ? new[] { "Enter:Other", "Stay:Other x2" } : Array.Empty<string>(), ContactLog.Folded(log.Triggers));
    }

    private static SceneObject Make(World w, string name, Kind kind, Vector3 at, bool trigger)
    {
        var obj = w.CreateObject(name);
        obj.Transform.Position = at;
        w.BeginBatch();
        if (kind != Kind.Static)
        {
            var body = obj.AddComponent<RigidBody>();
            body.Constraints = kind == Kind.Frozen ? RigidbodyConstraints.FreezeAll : RigidbodyConstraints.None;
            body.IsKinematic = kind == Kind.Kinematic;
        }
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = trigger;
        w.EndBatch();
        return obj;
    }

    public enum Removal
    {
        Destroy,
        Deactivate,
        DisableCollider,
    }

    [Theory]
    [InlineData(Removal.Destroy)]
    [InlineData(Removal.Deactivate)]
    [InlineData(Removal.DisableCollider)]
    public void A_body_that_goes_away_inside_a_volume_ends_the_contact_with_one_exit(Removal removal)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var volume = PhysicsScene.StaticBox(w, "Volume", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        var log = volume.SceneObject.AddComponent<ContactLog>();
        var ball = PhysicsScene.Ball(w, "Ball", Vector3.Zero);
        // Keeps the ball at the centre of the volume, so the removal is the one thing that can end
        // the contact.
        ball.UseGravity = false;
        var ballLog = ball.SceneObject.AddComponent<ContactLog>();
        host.Step(3);

        switch (removal)
        {
            case Removal.Destroy: w.Destroy(ball.SceneObject); break;
            case Removal.Deactivate: ball.SceneObject.SetActive(false); break;
            case Removal.DisableCollider: ball.GetComponent<SphereCollider>()!.Enabled = false; break;
        }
        host.Step(5);

        Assert.Equal(new[] { "Enter:Ball", "Stay:Ball x2", "Exit:Ball" }, ContactLog.Folded(log.Triggers));
        // The ball's own log gets no exit in any of the three cases, not even when just its
        // collider is switched off and the object stays active.
        Assert.Equal(new[] { "Enter:Volume", "Stay:Volume x2" }, ContactLog.Folded(ballLog.Triggers));
        Assert.DoesNotContain(host.LogSink!.Entries, e => e.Severity >= LogSeverity.Error);
        Assert.Equal(0, w.Physics.ContactCount);

        // A destroyed ball cannot be brought back, so the second half is for the other two cases.
        if (removal == Removal.Destroy) return;
        // Back again: a fresh contact.
        if (removal == Removal.Deactivate) ball.SceneObject.SetActive(true);
        else ball.GetComponent<SphereCollider>()!.Enabled = true;
        host.Step(2);
        // The old contact is not resumed: two more steps give a new enter and one stay.
        Assert.Equal(new[] { "Enter:Ball", "Stay:Ball x2", "Exit:Ball", "Enter:Ball", "Stay:Ball" }, ContactLog.Folded(log.Triggers));
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_other_hooks_still_run()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var volume = PhysicsScene.StaticBox(w, "Volume", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        // Added before the healthy log on the same object, so an exception that stopped the
        // dispatch would leave the second log short.
        var failing = volume.SceneObject.AddComponent<ContactLog>();
        failing.Throw = true;
        var fine = volume.SceneObject.AddComponent<ContactLog>();
        PhysicsScene.Ball(w, "Ball", Vector3.Zero).UseGravity = false;

        host.Step(2);

        // Entries are written before the throw, so the failing log still shows that it was called
        // again after its first failure.
        Assert.Equal(new[] { "Enter:Ball", "Stay:Ball" }, failing.Triggers);
        Assert.Equal(new[] { "Enter:Ball", "Stay:Ball" }, fine.Triggers);
        // The first failure in full, the next ones only counted (a stay hook may throw every step).
        Assert.Equal(1, host.LogSink!.Entries.Count(e => e.Severity == LogSeverity.Exception));
        // The enter is failure one and the stay failure two, so the count runs across the
        // different hooks of a component.
        Assert.Contains(host.LogSink.Entries, e => e.Severity == LogSeverity.Error && e.Message.Contains("HandleTriggerStay has failed 2 times"));
    }
}
