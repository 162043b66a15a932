/*
 * Checks ray and sphere casts against a known row of boxes: which collider is hit, at what
 * distance, and how masks, range, trigger volumes and bad arguments change the answer. Row builds
 * the scene, and the table in Cases drives the main test through both kinds of cast. The other
 * tests cover the default mask, the forms that return many hits, the contact point and the error
 * log.
 */
using System.Numerics;

namespace Brisvane.Engine.Tests.Physics;

public class QueryTests
{
    // Unit cubes along +z: A (layer 0) at z 5, B (layer 8) at z 10, C (layer 2) at z 20, far D (layer 9)
    // at z 5000, and a trigger volume at z 3 in front of them all.
    private static HeadlessHost Row()
    {
        var host = new HeadlessHost();
        var w = host.World;
        PhysicsScene.StaticBox(w, "A", new Vector3(0f, 0f, 5f), Vector3.One, layer: 0);
        PhysicsScene.StaticBox(w, "B", new Vector3(0f, 0f, 10f), Vector3.One, layer: 8);
        PhysicsScene.StaticBox(w, "C", new Vector3(0f, 0f, 20f), Vector3.One, layer: 2);
        PhysicsScene.StaticBox(w, "D", new Vector3(0f, 0f, 5000f), Vector3.One, layer: 9);
        PhysicsScene.StaticBox(w, "Volume", new Vector3(0f, 0f, 3f), new Vector3(3f, 3f, 1f), trigger: true);
        return host;
    }

    /// <summary>
    /// All 32 bits set, so every layer is included.
    /// </summary>
    private const int All = -1;
    private const int OnlyB = 1 << 8;
    private const int OnlyC = 1 << 2;
    /// <summary>
    /// Clears bit 0 only, which takes out A's layer.
    /// </summary>
    private const int NotA = ~1;
    /// <summary>
    /// The default mask already leaves out layer 2 (C). Taking away 0 (A) and 8 (B) leaves D as the
    /// only box to hit.
    /// </summary>
    private const int Far = PhysicsWorld.DefaultRaycastLayers & ~1 & ~(1 << 8);

    /// <summary>
    /// A's near face is at 5 - 0.5 = 4.5, and a sphere of radius 0.25 stops at 4.25. B's face is at
    /// 9.5, so a range of 9 misses while 9.3 is enough for the sphere at 9.25. Rows that start at z
    /// 5 begin inside A, which is not reported, so B is hit at 9.5 - 5 = 4.5.
    /// </summary>
    public static TheoryData<bool, float, int, float, string?, float> Cases => new()
    {
        // sphere, origin z, mask, max distance, expected hit, its distance (rays; spheres stop one radius early)
        { false, 0f, All, float.PositiveInfinity, "A", 4.5f },
        { false, 0f, OnlyB, float.PositiveInfinity, "B", 9.5f },
        { false, 0f, OnlyB, 9f, null, 0f },
        { false, 0f, OnlyC, 30f, "C", 19.5f },
        { false, 0f, Far, float.PositiveInfinity, "D", 4999.5f },
        { false, 0f, NotA, 100f, "B", 9.5f },
        { false, 5f, All, float.PositiveInfinity, "B", 4.5f },
        { true, 0f, All, float.PositiveInfinity, "A", 4.25f },
        { true, 0f, OnlyB, 9f, null, 0f },
        { true, 0f, OnlyB, 9.3f, "B", 9.25f },
        { true, 0f, Far, float.PositiveInfinity, "D", 4999.25f },
        { true, 5f, NotA, float.PositiveInfinity, "B", 4.25f },
        { true, 5f, All, float.PositiveInfinity, "B", 4.25f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Casts_honour_the_mask_and_the_distance_and_pass_through_volumes(bool sphere, float fromZ, int mask, float max, string? expected, float distance)
    {
        using var host = Row();
        var physics = host.World.Physics;
        var origin = new Vector3(0f, 0f, fromZ);
        // The ray direction has length 3 on purpose: distances must still come back in world
        // units, not in multiples of the direction.
        bool hit = sphere
            ? physics.SphereCast(origin, 0.25f, Vector3.UnitZ, out var h, max, mask)
            : physics.Raycast(origin, Vector3.UnitZ * 3f, out h, max, mask);

        Assert.Equal(expected is not null, hit);
        // A miss has no collider to look at.
        if (expected is null) return;
        Assert.Equal(expected, h.Collider.Name);
        Assert.Equal(distance, h.Distance, 0.01f);
        // The point lies on the box, one radius beyond the sphere's centre: 4.25 + 0 + 0.25 = 4.5
        // for A.
        Assert.Equal(distance + fromZ + (sphere ? 0.25f : 0f), h.Point.Z, 0.01f);
        Assert.Equal(-1f, h.Normal.Z, 0.01f);
    }

    [Fact]
    public void The_default_mask_skips_layer_2()
    {
        using var host = Row();
        var physics = host.World.Physics;
        // From z 15 only C is ahead within 10 units, its face 4.5 away, so the mask alone decides
        // between the two results.
        Assert.False(physics.Raycast(new Vector3(0f, 0f, 15f), Vector3.UnitZ, out _, 10f));
        Assert.True(physics.Raycast(new Vector3(0f, 0f, 15f), Vector3.UnitZ, out _, 10f, All));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void All_hits_come_back_and_the_buffer_forms_fill_what_fits(bool sphere)
    {
        using var host = Row();
        var physics = host.World.Physics;
        var hits = sphere
            ? physics.SphereCastAll(Vector3.Zero, 0.25f, Vector3.UnitZ, float.PositiveInfinity, All)
            : physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, float.PositiveInfinity, All);
        // Names are sorted first because the order of the hits is not part of the check. The
        // trigger volume must be missing even with every layer on.
        Assert.Equal(new[] { "A", "B", "C", "D" }, hits.Select(h => h.Collider.Name).Order());

        // Within 15 units lie A at 4.5 and B at 9.5, while C at 19.5 is out of range.
        var near = sphere
            ? physics.SphereCastAll(Vector3.Zero, 0.25f, Vector3.UnitZ, 15f)
            : physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 15f);
        Assert.Equal(new[] { "A", "B" }, near.Select(h => h.Collider.Name).Order());

        // Two places for four possible hits: the count returned is what was stored, and which two
        // they are is left open.
        var buffer = new RaycastHit[2];
        int n = sphere
            ? physics.SphereCastNonAlloc(Vector3.Zero, 0.25f, Vector3.UnitZ, buffer, float.PositiveInfinity, All)
            : physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buffer, float.PositiveInfinity, All);
        Assert.Equal(2, n);
        Assert.All(buffer, h => Assert.NotNull(h.Collider));
    }

    [Fact]
    public void A_sphere_cast_reports_where_it_touches_and_the_surface_normal()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        PhysicsScene.Floor(w);
        Assert.True(w.Physics.SphereCast(new Vector3(1f, 5f, 2f), 0.5f, -Vector3.UnitY, out var hit));
        // The sphere's lowest point starts at 5 - 0.5 = 4.5 above the floor.
        Assert.Equal(4.5f, hit.Distance, 0.01f);
        Assert.Equal(new Vector3(1f, 0f, 2f), hit.Point, new Vec3Tolerance(0.01f));
        Assert.Equal(Vector3.UnitY, hit.Normal, new Vec3Tolerance(0.01f));
        Assert.Equal("Floor", hit.SceneObject.Name);
    }

    [Fact]
    public void Bad_arguments_are_logged_and_hit_nothing()
    {
        using var host = Row();
        var physics = host.World.Physics;
        // A zero direction, a negative range and a zero radius: each call returns false and logs
        // one error, three in all.
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, -1f));
        Assert.False(physics.SphereCast(Vector3.Zero, 0f, Vector3.UnitZ, out _));
        Assert.Equal(3, host.LogSink!.Count(LogSeverity.Error));
    }
}
