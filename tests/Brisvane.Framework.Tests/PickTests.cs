/*
 * Casts rays and spheres from a camera through screen points and checks which box colliders are
 * reported for a given layer mask, distance and radius. Build loads a scene with the camera and
 * the listed boxes, then steps the host once before the test picks. A test that adds a box later
 * steps the host again before picking.
 */
using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Framework.Tests;

public class PickTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private Camera camera = null!;
    /// <summary>
    /// The ray through this point runs along the view axis, so boxes with x and y of zero lie in
    /// its path.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);

    public void Dispose() => host.Dispose();

    /// <summary>A camera at the origin looking along +z, and unit boxes at the given depths and layers on the view axis.</summary>
    private Dictionary<string, SceneObject> Build(params (string Name, Vector3 At, int Layer)[] boxes)
    {
        var made = new Dictionary<string, SceneObject>();
        host.Load("Picks", w =>
        {
            camera = w.CreateObject("Camera").AddComponent<Camera>();
            foreach (var (name, at, layer) in boxes)
            {
                var box = w.CreateObject(name);
                box.Transform.Position = at;
                box.Layer = layer;
                box.AddComponent<BoxCollider>();
                made[name] = box;
            }
        });
        host.Step();
        return made;
    }

    /// <summary>
    /// The mask -1 has every bit set, so the nearer box wins. Bit 9 selects only the far box, which
    /// the near one then doesn't block, and bit 4 matches neither.
    /// </summary>
    [Theory]
    [InlineData(-1, "Near")]
    [InlineData(1 << 9, "Far")]
    [InlineData(1 << 4, null)]
    public void Ray_pick_first_reports_the_nearest_hit_on_the_mask_layers(int mask, string? expected)
    {
        Build(("Near", new Vector3(0, 0, 10), 0), ("Far", new Vector3(0, 0, 50), 9));

        bool hit = camera.RayPickFirst(Centre, out var info, mask);

        Assert.Equal(expected is not null, hit);
        if (expected is not null) Assert.Equal(expected, info.SceneObject.Name);
        else Assert.Equal(default, info);
    }

    /// <summary>
    /// A unit box begins half a unit before its centre, so the near faces are at 99 and 100.5, on
    /// either side of the default limit.
    /// </summary>
    [Theory]
    [InlineData(99.5f, true)]
    [InlineData(101f, false)]
    public void Ray_pick_first_ignores_colliders_beyond_its_default_distance(float depth, bool expected)
    {
        Build(("Box", new Vector3(0, 0, depth), 0));

        Assert.Equal(expected, camera.RayPickFirst(Centre, out _));
    }

    [Fact]
    public void Ray_pick_all_returns_every_collider_along_the_ray_within_distance_and_mask()
    {
        Build(("A", new Vector3(0, 0, 10), 0), ("B", new Vector3(0, 0, 30), 3), ("C", new Vector3(0, 0, 60), 3), ("Aside", new Vector3(5, 0, 20), 3));

        // Sorted by name, so the test doesn't depend on the order of the hits. Aside is missing
        // because it stands 5 units off the axis.
        var all = camera.RayPickAll(Centre, 100f, -1).Select(h => h.SceneObject.Name).OrderBy(n => n);
        // A fails on its layer and C on its depth of 60, beyond the limit of 40, which leaves B.
        var masked = camera.RayPickAll(Centre, 40f, 1 << 3).Select(h => h.SceneObject.Name);

        Assert.Equal(new[] { "A", "B", "C" }, all);
        Assert.Equal(new[] { "B" }, masked);
    }

    [Fact]
    public void Picks_go_through_the_screen_point_given()
    {
        Build();
        var point = new Vector2(200, 1500);
        // Placing the box on the ray itself, 20 units out, spares the test from working out the
        // projection.
        var target = camera.ScreenPointToRay(point).GetPoint(20f);
        var box = host.World.CreateObject("Target");
        box.Transform.Position = target;
        box.AddComponent<BoxCollider>();
        host.Step();

        Assert.True(camera.RayPickFirst(point, out var hit));
        Assert.Equal("Target", hit.SceneObject.Name);
        Assert.False(camera.RayPickFirst(Centre, out _));
    }

    [Fact]
    public void Sphere_picks_sweep_their_radius_along_the_ray()
    {
        // Beside covers x from 1 to 2, so a sphere of radius 0.05 on the axis passes it and one of
        // radius 1.5 touches it.
        Build(("Beside", new Vector3(1.5f, 0, 10), 0), ("Ahead", new Vector3(0, 0, 30), 0));

        Assert.True(camera.SpherePickFirst(Centre, 0.05f, out var thin));
        Assert.Equal("Ahead", thin.SceneObject.Name);
        Assert.True(camera.SpherePickFirst(Centre, 1.5f, out var wide));
        Assert.Equal("Beside", wide.SceneObject.Name);
        Assert.False(camera.SpherePickFirst(Centre, 1.5f, out _, layerMask: 1 << 5));

        var all = camera.SpherePickAll(Centre, 1.5f).Select(h => h.SceneObject.Name).OrderBy(n => n);
        Assert.Equal(new[] { "Ahead", "Beside" }, all);
        // After 5 units the sphere reaches at most 5 + 1.5 = 6.5, short of the nearest face at
        // 9.5.
        Assert.Empty(camera.SpherePickAll(Centre, 1.5f, -1, 5f));
    }
}
