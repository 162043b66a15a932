/*
 * Checks which property each kind of tween writes, in which space, and what lies halfway and at
 * the end. The usual pattern is to place an object, start a tween of 0.5 s, step two frames of 1/8
 * s for the middle and two more for the end. Near and SameRotation do the comparing with a small
 * tolerance. The spline tests add speed, duration and facing along a path that begins at the
 * object's own position.
 */
using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Engine.Tests.Tweening;

/// <summary>What each kind of tween writes: moves, scale, rotations and spline moves.</summary>
public class TweenTargetTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.125f);

    public void Dispose() => host.Dispose();

    private Tweens Tweens => host.World.Tweens;

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative describe the same rotation, so the sign of the dot product is
    /// dropped. The limit of 0.99999 allows roughly half a degree of difference.
    /// </summary>
    private static void SameRotation(Vector3 expectedEuler, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(MathUtil.FromEuler(expectedEuler), actual)) > 0.99999f,
            $"expected {expectedEuler}, got {MathUtil.ToEuler(actual)}");

    /// <summary>
    /// A name added here needs its own case in the switch below; otherwise it falls into the
    /// default and merely repeats the ScaleLocal check.
    /// </summary>
    public static TheoryData<string> Kinds => new()
    {
        "Move", "MoveLocal", "MoveLocalY", "MoveAnchored", "ScaleLocal",
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_goes_from_the_current_value_to_its_target_in_its_own_space(string kind)
    {
        // A UI element inside a moved, scaled panel, with its anchors at the panel's corner, so
        // that world, local and anchored positions all differ.
        var w = host.World;
        var panel = w.CreateUIObject("panel");
        panel.Transform.Position = new Vector3(50, 40, 0);
        panel.Transform.LocalScale = new Vector3(2, 2, 2);
        panel.RectTransform!.SizeDelta = new Vector2(200, 100);
        var el = w.CreateUIObject("el", panel.Transform);
        el.RectTransform!.Layout(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(10, 20), new Vector2(10, 10));
        el.Transform.LocalScale = new Vector3(1, 1, 1);
        var tr = el.RectTransform;

        // A delegate rather than a value, so that each call reads the property afresh after the
        // steps.
        Func<Vector3> read;
        Vector3 target;
        switch (kind)
        {
            case "Move":
                read = () => tr.Position;
                target = new Vector3(0, 0, 0);
                Tweens.Move(el, target, 0.5f);
                break;
            case "MoveLocal":
                read = () => tr.LocalPosition;
                target = new Vector3(4, 8, 2);
                Tweens.MoveLocal(el, target, 0.5f);
                break;
            case "MoveLocalY":
                read = () => tr.LocalPosition;
                // X and Z keep their present values, so the comparison also fails if the one-axis
                // tween touches another axis.
                target = tr.LocalPosition with { Y = 30 };
                Tweens.MoveLocalY(el, 30f, 0.5f);
                break;
            case "MoveAnchored":
                read = () => tr.AnchoredPosition3D;
                target = new Vector3(-6, 4, 1);
                Tweens.MoveAnchored(tr, target, 0.5f);
                break;
            default:
                read = () => tr.LocalScale;
                target = new Vector3(3, 2, 1);
                Tweens.ScaleLocal(el, target, 0.5f);
                break;
        }
        Vector3 start = read();
        // If start and target were equal, a tween that did nothing would pass.
        Assert.NotEqual(start, target);

        host.Step(2);
        // With no easing set the tween is linear, so two of its four frames give exactly half the
        // way.
        Near(Vector3.Lerp(start, target, 0.5f), read());
        host.Step(2);
        Near(target, read(), 1e-4f);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(-10f, 10f, 0f)]   // a small turn across 0 goes the short way
    [InlineData(0f, 360f, 180f)]  // a full round is kept as asked
    [InlineData(30f, -90f, -30f)]
    public void Rotations_tween_euler_angles_from_the_signed_current_ones(float fromZ, float toZ, float halfwayZ)
    {
        // The start angle is read back signed: -10 stays -10 instead of becoming 350, so the way
        // to 10 passes through 0. From 30 to -90 the middle is (30 - 90) / 2 = -30.
        var obj = host.World.CreateObject("dial");
        obj.Transform.EulerAngles = new Vector3(0, 0, fromZ);
        Tweens.Rotate(obj, new Vector3(0, 0, toZ), 0.5f);

        host.Step(2);
        // The halfway check is what tells a full round from no turn at all, since 360 and 0 are
        // the same rotation at the end.
        SameRotation(new Vector3(0, 0, halfwayZ), obj.Transform.Rotation);
        host.Step(2);
        SameRotation(new Vector3(0, 0, toZ), obj.Transform.Rotation);
    }

    [Fact]
    public void Local_rotation_turns_inside_a_turned_parent()
    {
        var parent = host.World.CreateObject("parent");
        parent.Transform.EulerAngles = new Vector3(0, 0, 40);
        var child = host.World.CreateObject("child", parent.Transform);
        child.Transform.LocalEulerAngles = new Vector3(0, 10, 0);
        Tweens.RotateLocal(child, new Vector3(0, 30, 0), 0.5f);

        host.Step(2);
        // Halfway from 10 to 30 in the child's own space. A tween using world angles would mix in
        // the parent's 40 degrees.
        SameRotation(new Vector3(0, 20, 0), child.Transform.LocalRotation);
        host.Step(2);
        SameRotation(new Vector3(0, 30, 0), child.Transform.LocalRotation);
        SameRotation(new Vector3(0, 0, 40), parent.Transform.Rotation);
    }

    [Fact]
    public void Spline_move_on_a_straight_path_keeps_the_speed_and_lasts_length_over_speed()
    {
        var obj = host.World.CreateObject("runner");
        int completedAt = -1;
        // The path runs from the origin, where the object stands, to x = 6: at 4 units per second
        // that takes 1.5 s, or 12 frames. The points are unevenly spaced, so giving each segment
        // equal time would show as uneven steps.
        var t = Tweens.MoveSpline(obj, new[] { new Vector3(1, 0, 0), new Vector3(4, 0, 0), new Vector3(6, 0, 0) }, 4f)
            .SetOnComplete(() => completedAt = host.World.Time.FrameCount);

        for (int frame = 1; frame < 12; frame++)
        {
            host.Step(1);
            // 4 units per second on 1/8 s frames is half a unit per frame.
            Near(new Vector3(0.5f * frame, 0, 0), obj.Transform.Position);
        }
        Assert.Equal(1.5f, t.Duration, 4);
        host.Step(1);
        Assert.Equal(12, completedAt);
        Assert.Equal(new Vector3(6, 0, 0), obj.Transform.Position);
    }

    [Fact]
    public void Spline_move_passes_through_every_point_smoothly_at_an_even_speed()
    {
        // The shared host's frames are too coarse for this: at 1/4 unit per step the object could
        // jump past a point without coming near it.
        using var fine = new HeadlessHost(frameTime: 1f / 120f);
        var obj = fine.World.CreateObject("runner");
        var points = new[] { new Vector3(4, 0, 0), new Vector3(4, 4, 0), new Vector3(0, 4, 1) };
        const float speed = 2f;
        var t = fine.World.Tweens.MoveSpline(obj, points, speed);

        var closest = new float[points.Length];
        Array.Fill(closest, float.MaxValue);
        float stepLength = speed / 120f;
        Vector3 previous = obj.Transform.Position;
        int frames = 0;
        // The frame limit ends the loop if the tween never stops; the duration check at the end
        // would then fail.
        while (t.IsRunning && frames++ < 10_000)
        {
            fine.Step(1);
            Vector3 p = obj.Transform.Position;
            for (int i = 0; i < points.Length; i++) closest[i] = MathF.Min(closest[i], Vector3.Distance(points[i], p));
            // The last step is left out because the path may end partway through it.
            if (t.IsRunning) Assert.InRange(Vector3.Distance(previous, p), stepLength * 0.98f, stepLength * 1.02f);
            previous = p;
        }

        foreach (var d in closest) Assert.True(d < stepLength, $"missed a point by {d}");
        // Straight lines between the points, from the origin onwards: about 12.12 units, so at
        // least 6.06 s at this speed.
        float straight = 4f + 4f + MathF.Sqrt(17f);
        Assert.InRange(t.Duration, straight / speed, straight / speed * 1.15f); // a curve through the points is longer
        Assert.InRange(frames / 120f - t.Duration, 0f, 1f / 120f + 1e-4f); // completed in the frame its time ran out
    }

    [Fact]
    public void Spline_move_facing_its_path_turns_its_x_axis_along_the_travel_both_ways()
    {
        var obj = host.World.CreateObject("arrow");
        // Five units at speed 5 take 1 s, or 8 frames each way, and one ping-pong is there and
        // back.
        Tweens.MoveSpline(obj, new[] { new Vector3(0, 5, 0) }, 5f, orientToPath: true).SetPingPong(1);

        host.Step(2);
        Near(Vector3.UnitY, obj.Transform.Right);
        // Brings the count to frame 12, the middle of the way back, where the facing must be
        // reversed.
        host.Step(8 + 2); // the way back
        Near(-Vector3.UnitY, obj.Transform.Right);
        // Two frames more than the 16 the round trip needs, ending where the object began.
        host.Step(6);
        Near(Vector3.Zero, obj.Transform.Position);
    }
}
