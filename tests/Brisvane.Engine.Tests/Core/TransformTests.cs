/*
 * Checks how world poses, Euler angles, UI rectangles and camera projection are computed, using
 * values worked out by hand. xUnit builds a new instance of the class for each test case, so the
 * host field gives every case an empty world, and Dispose releases it afterwards. Tests create
 * objects through the host's world, set poses or layouts, and read the derived values back, mostly
 * without running a frame. The expected UI and camera numbers rest on a 1080 by 1920 screen with
 * its origin at the bottom left.
 */
using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Engine.Tests.Core;

public class TransformTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The comparison is strict and fails for NaN, because a NaN distance is never less than eps.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_composes_parents_and_reparenting_keeps_it_when_asked()
    {
        var w = host.World;
        var parent = w.CreateObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathUtil.FromEuler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = w.CreateObject("c");
        child.Transform.Position = new Vector3(10, 0, 2);

        // Keeping the world pose means solving for the local one. The offset from the parent is
        // (0, 0, 2); undoing the 90 degree turn gives (-2, 0, 0), and dividing by the scale of 2
        // gives (-1, 0, 0).
        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Near(new Vector3(10, 0, 2), child.Transform.Position);
        Near(new Vector3(-1, 0, 0), child.Transform.LocalPosition);

        var other = w.CreateObject("o");
        other.Transform.LocalPosition = new Vector3(0, 0, 1);
        other.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // +z turned 90 degrees about y points along +x; scaled by 2.
        Near(new Vector3(12, 0, 0), other.Transform.Position);
    }

    /// <summary>
    /// Angles are in degrees. The rows show +90 about y taking forward to +x, -90 about x taking it
    /// to +y, and a roll about z leaving it alone.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(-90, 0, 0, 0, 1, 0)]
    [InlineData(0, 0, 90, 0, 0, 1)]
    public void Euler_angles_turn_forward_the_left_handed_way(float x, float y, float z, float fx, float fy, float fz)
    {
        var q = MathUtil.FromEuler(x, y, z);
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, q));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 170)]
    [InlineData(0, 0, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        // Rotations are compared instead of angles, since several angle triples can describe one
        // rotation. The absolute value is needed because q and -q are the same turn, with a dot
        // product of -1.
        var back = MathUtil.ToEuler(MathUtil.FromEuler(x, y, z));
        var q1 = MathUtil.FromEuler(x, y, z);
        var q2 = MathUtil.FromEuler(back);
        Assert.True(MathF.Abs(Quaternion.Dot(q1, q2)) > 0.9999f, $"{(x, y, z)} came back as {back}");
    }

    [Fact]
    public void Rect_transform_places_its_pivot_relative_to_the_anchors()
    {
        var w = host.World;
        var canvasObj = w.CreateUIObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        var bar = w.CreateUIObject("Bar", canvasObj.Transform);
        var rt = bar.RectTransform!;
        // Anchors and pivot are both top centre, so the pivot lands at (540, 1920 - 100) = (540,
        // 1820). A 600 by 50 bar hanging from there starts at x = 540 - 300 = 240 and y = 1820 -
        // 50 = 1770.
        rt.Layout(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(600, 50));
        Assert.Equal(new RectF(240, 1770, 600, 50), rt.WorldRect);

        var fill = w.CreateUIObject("Fill", bar.Transform).RectTransform!;
        // Insets of 10 on the four sides move the corner by 10 and take 20 off both width and
        // height.
        fill.Stretch(10, 10, 10, 10);
        Assert.Equal(new RectF(250, 1780, 580, 30), fill.WorldRect);
        Assert.Equal(new Vector2(0, -100), rt.AnchoredPosition);
    }

    [Fact]
    public void Children_follow_their_anchors_when_the_parent_rectangle_changes()
    {
        var w = host.World;
        var panel = w.CreateUIObject("Panel");
        panel.RectTransform!.SetSize(100, 100);
        var top = w.CreateUIObject("Top", panel.Transform).RectTransform!;
        top.Layout(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(40, 20));
        var fill = w.CreateUIObject("Fill", top.Transform).RectTransform!;
        fill.Stretch(2, 2, 2, 2);

        // The panel grows after its children were laid out (a canvas fitting the screen does this).
        panel.RectTransform.SetSize(1000, 2000);
        // With the panel spanning 0 to 1000 by 0 to 2000, the top anchor is at (500, 2000). The
        // child's pivot is then at y = 1990, and its rectangle starts at (480, 1970).
        panel.Transform.Position = new Vector3(500, 1000, 0);

        Assert.Equal(new RectF(480, 1970, 40, 20), top.WorldRect);
        Assert.Equal(new RectF(482, 1972, 36, 16), fill.WorldRect);
        Assert.Equal(new Vector2(0, -10), top.AnchoredPosition);

        // Writing the world position must work back to the anchored one: (100 - 500, 100 - 2000) =
        // (-400, -1900).
        top.Transform.Position = new Vector3(100, 100, 0);
        Assert.Equal(new Vector2(-400, -1900), top.AnchoredPosition);
    }

    [Fact]
    public void Camera_projects_and_casts_rays_consistently()
    {
        var w = host.World;
        var camObj = w.CreateObject("cam");
        camObj.Tag = Camera.MainCameraTag;
        var cam = camObj.AddComponent<Camera>();
        camObj.Transform.Position = new Vector3(0, 45, -125);
        host.Step();
        Assert.Same(cam, w.Rendering.MainCamera);

        var ahead = new Vector3(0, 45, 0);
        var s = cam.WorldToScreenPoint(ahead);
        // A point straight ahead lands on the screen centre, and z carries its distance from the
        // camera, 0 - (-125) = 125.
        Near(new Vector3(540, 960, 125), s, 1e-2f);

        var right = cam.WorldToScreenPoint(new Vector3(10, 45, 0));
        Assert.True(right.X > 540, "+x is to the right on screen");

        var ray = cam.ScreenPointToRay(new Vector2(right.X, right.Y));
        Assert.Equal(cam.NearClip, Vector3.Dot(ray.Origin - camObj.Transform.Position, Vector3.UnitZ), 3);
        // Solves origin.Z + t * direction.Z = 0 for the plane z = 0, where the projected point
        // lay, so the ray must pass through that point again.
        float t = (0 - ray.Origin.Z) / ray.Direction.Z;
        Near(new Vector3(10, 45, 0), ray.GetPoint(t), 1e-2f);
        Near(new Vector3(0.5f, 0.5f, 0), cam.ScreenToViewportPoint(new Vector3(540, 960, 0)));
    }
}
