using System.Numerics;
using Brisvane.Engine.Desktop.Rendering;

namespace Brisvane.Engine.Desktop.Tests;

/// <summary>
/// Which objects cast contact shadows and which receivers take them, worked out without a window:
/// a camera 50 units in front of a wall, the light travelling into the wall and down.
/// </summary>
public class ContactShadowSelectionTests
{
    private const int Width = 540, Height = 960;
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(0.2f, -0.5f, 1f));
    private static readonly Vector3 WallCentre = new(0f, 0f, 5f), WallHalf = new(40f, 100f, 2f); // front face at z = 3
    private static readonly object Wall = new();

    private static ContactShadowSelection Frame()
    {
        var s = new ContactShadowSelection();
        s.BeginFrame(new Vector3(0f, 0f, -50f), Quaternion.Identity, 50f, Width / (float)Height, 0.3f, Width, Height, Light);
        return s;
    }

    private static void Ball(ContactShadowSelection s, object owner, Vector3 at, float diameter = 2f) =>
        s.Consider(owner, PrimitiveType.Sphere, at, Quaternion.Identity, new Vector3(diameter), 0.35f);

    [Fact]
    public void A_ball_near_the_wall_darkens_only_the_tiles_its_shadow_reaches()
    {
        var s = Frame();
        var ball = new object();
        Ball(s, ball, new Vector3(0f, 0f, 1.5f));
        s.Consider(Wall, PrimitiveType.Cube, WallCentre, Quaternion.Identity, WallHalf * 2f, 0.35f); // too big to cast

        Assert.Equal(1, s.Count);
        Assert.Equal(1, s.GridForBox(Wall, WallCentre, Quaternion.Identity, WallHalf));
        Assert.Equal(new Vector4(0f, 0f, 1.5f, 1f), s.Packed[0]);
        // Where the ball meets the wall, and where its shadow falls (along the light, onto the face).
        Assert.True(s.ToScreen(new Vector3(0f, 0f, 3f), out var contact));
        Assert.Equal(1ul, s.MaskAt(contact.X, contact.Y));
        Assert.True(s.ToScreen(new Vector3(0f, 0f, 1.5f) + Light * (1.5f / Light.Z), out var shadow));
        Assert.Equal(1ul, s.MaskAt(shadow.X, shadow.Y));
        // Far corners of the screen get no occluder at all.
        Assert.Equal(0ul, s.MaskAt(5f, Height - 5f));
        Assert.Equal(0ul, s.MaskAt(Width - 5f, 5f));
        Assert.InRange(s.Columns * s.Rows, 1, ContactShadowSelection.MaxTiles);
    }

    [Fact]
    public void Two_balls_apart_get_a_bit_each_in_their_own_tiles()
    {
        var s = Frame();
        Ball(s, new object(), new Vector3(-10f, 10f, 1.5f));
        Ball(s, new object(), new Vector3(10f, -10f, 1.5f));
        Assert.Equal(2, s.GridForBox(Wall, WallCentre, Quaternion.Identity, WallHalf));
        s.ToScreen(new Vector3(-10f, 10f, 3f), out var a);
        s.ToScreen(new Vector3(10f, -10f, 3f), out var b);
        ulong ma = s.MaskAt(a.X, a.Y), mb = s.MaskAt(b.X, b.Y);
        Assert.Equal(1, System.Numerics.BitOperations.PopCount(ma));
        Assert.Equal(1, System.Numerics.BitOperations.PopCount(mb));
        Assert.NotEqual(ma, mb);
    }

    [Fact]
    public void A_receiver_never_shadows_itself_and_a_small_one_takes_only_the_nearest_few()
    {
        var s = Frame();
        var self = new object();
        Ball(s, self, new Vector3(0f, 0f, 1.5f));
        // Six small balls a little up the light from it (their shadows fall on it), one far away.
        var across = Vector3.Normalize(Vector3.Cross(Light, Vector3.UnitZ));
        for (int i = 0; i < 6; i++) Ball(s, new object(), new Vector3(0f, 0f, 1.5f) - Light * 2f + across * (0.4f * i - 0.8f), 1f);
        Ball(s, new object(), new Vector3(15f, 15f, 1.5f)); // far away from the receiver

        int n = s.GatherFor(self, new Vector3(0f, 0f, 1.5f), 1f, ContactShadowSelection.SmallReceiverOccluders);
        Assert.Equal(ContactShadowSelection.SmallReceiverOccluders, n);
        for (int k = 0; k < n; k++)
        {
            Assert.NotEqual(new Vector4(0f, 0f, 1.5f, 1f), s.Packed[k * 2]);
            Assert.True(s.Packed[k * 2].Z < 0f);
        }
        // Nearest first.
        float Distance(int k) => Vector3.Distance(new Vector3(s.Packed[k * 2].X, s.Packed[k * 2].Y, s.Packed[k * 2].Z), new Vector3(0f, 0f, 1.5f));
        for (int k = 1; k < n; k++) Assert.True(Distance(k - 1) <= Distance(k));
    }

    [Fact]
    public void An_occluder_is_sent_as_its_axis_with_one_over_its_length_squared()
    {
        var s = Frame();
        // A capsule 1 across and 5 long lying along x: its axis is 4 long between the caps' centres.
        s.Consider(new object(), PrimitiveType.Capsule, new Vector3(0f, 0f, 1.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f), new Vector3(1f, 2.5f, 1f), 0.35f);
        Ball(s, new object(), new Vector3(0f, 6f, 1.5f));
        Assert.Equal(2, s.GatherFor(new object(), new Vector3(0f, 3f, 2.5f), 5f, ContactShadowSelection.SmallReceiverOccluders));
        // Nearest first: which is which by the axis.
        var axes = new[] { s.Packed[1], s.Packed[3] }.OrderByDescending(p => p.W).ToArray();
        var axis = new Vector3(axes[0].X, axes[0].Y, axes[0].Z);
        Assert.Equal(4f, axis.Length(), 1e-4f);
        Assert.Equal(1f / 16f, axes[0].W, 1e-6f);
        Assert.Equal(Vector4.Zero, axes[1]); // a ball has no axis
    }

    [Theory]
    [InlineData(0.5f, 0.4f, true)]   // just past the ball, inside its shadow
    [InlineData(0.98f, 0.4f, true)]  // at the far end of its reach, inside the widened shadow
    [InlineData(0.98f, 1.8f, true)]  // near the edge of the widened shadow
    [InlineData(0.98f, 2.6f, false)] // beside it
    [InlineData(1.4f, 0.4f, false)]  // beyond its reach
    [InlineData(-0.6f, 0.4f, false)] // up the light from the ball
    public void A_small_receiver_takes_a_ball_only_where_its_shadow_can_reach(float alongReach, float aside, bool taken)
    {
        var s = Frame();
        var ball = new Vector3(0f, 0f, 1.5f);
        Ball(s, new object(), ball, 1f);
        float reach = ContactShadowSelection.ReachOf(0.5f);
        var across = Vector3.Normalize(Vector3.Cross(Light, Vector3.UnitZ));
        var at = ball + Light * (reach * alongReach) + across * aside;
        Assert.Equal(taken ? 1 : 0, s.GatherFor(new object(), at, 0.2f, ContactShadowSelection.SmallReceiverOccluders));
    }

    [Theory]
    [InlineData(0f, 0f, 1.5f, true)]      // in view
    [InlineData(200f, 0f, 1.5f, false)]   // far off to the side
    [InlineData(0f, 0f, -60f, false)]     // behind the camera
    public void Only_casters_whose_shadow_can_be_seen_are_kept(float x, float y, float z, bool kept)
    {
        var s = Frame();
        Ball(s, new object(), new Vector3(x, y, z));
        Assert.Equal(kept ? 1 : 0, s.Count);
    }

    [Fact]
    public void A_crowd_keeps_the_nearest_casters_up_to_the_limit_and_the_grid_names_each_once()
    {
        var s = Frame();
        for (int i = 0; i < 100; i++) Ball(s, new object(), new Vector3((i % 10 - 4.5f) * 3f, (i / 10 - 4.5f) * 3f, 1.5f - i * 0.01f), 1f);
        Assert.Equal(ContactShadowSelection.MaxFrameOccluders, s.Count);
        int n = s.GridForBox(Wall, WallCentre, Quaternion.Identity, WallHalf);
        Assert.Equal(ContactShadowSelection.MaxOccluders, n);
        // Every chosen occluder has its bit in at least one tile, and no tile names one that is not there.
        ulong seen = 0;
        for (int t = 0; t < s.Columns * s.Rows; t++)
            for (int k = 0; k < s.TileRanges[t * 2 + 1]; k++)
            {
                int i = s.TileList[s.TileRanges[t * 2] + k];
                Assert.InRange(i, 0, n - 1);
                seen |= 1ul << i;
            }
        Assert.Equal(ulong.MaxValue, seen);
        Assert.InRange(s.Listed, n, ContactShadowSelection.MaxListed);
    }

    private static bool InRegion(ContactShadowSelection s, float x, float y)
    {
        for (int k = 0; k < s.RegionCount; k++)
        {
            int rx = s.Regions[k * 4], ry = s.Regions[k * 4 + 1], rw = s.Regions[k * 4 + 2], rh = s.Regions[k * 4 + 3];
            if (x >= rx && x <= rx + rw && y >= ry && y <= ry + rh) return true;
        }
        return false;
    }

    /// <summary>Every tile that lists an occluder lies inside one of the regions.</summary>
    private static void AssertRegionsCoverListedTiles(ContactShadowSelection s)
    {
        Assert.InRange(s.RegionCount, 1, ContactShadowSelection.MaxRegions);
        for (int ty = 0; ty < s.Rows; ty++)
            for (int tx = 0; tx < s.Columns; tx++)
            {
                if (s.TileRanges[(ty * s.Columns + tx) * 2 + 1] == 0) continue;
                Assert.True(InRegion(s, s.GridX + (tx + 0.02f) * s.TileWidth, s.GridY + (ty + 0.02f) * s.TileHeight), $"tile {tx},{ty} lower left");
                Assert.True(InRegion(s, s.GridX + (tx + 0.98f) * s.TileWidth, s.GridY + (ty + 0.98f) * s.TileHeight), $"tile {tx},{ty} upper right");
            }
    }

    [Fact]
    public void Shadows_are_drawn_only_in_regions_round_the_occluders()
    {
        var s = Frame();
        Ball(s, new object(), new Vector3(-12f, 12f, 1.5f));
        Ball(s, new object(), new Vector3(12f, -12f, 1.5f));
        s.GridForBox(Wall, WallCentre, Quaternion.Identity, WallHalf);

        Assert.Equal(2, s.RegionCount);
        AssertRegionsCoverListedTiles(s);
        s.ToScreen(new Vector3(-12f, 12f, 3f), out var a);
        s.ToScreen(new Vector3(12f, -12f, 3f), out var b);
        Assert.True(InRegion(s, a.X, a.Y));
        Assert.True(InRegion(s, b.X, b.Y));
        // Between the two balls, and far from both, nothing needs the shadowed build.
        s.ToScreen(new Vector3(0f, 0f, 3f), out var between);
        Assert.False(InRegion(s, between.X, between.Y));
        Assert.False(InRegion(s, 5f, 5f));
    }

    [Fact]
    public void A_shadow_lands_only_where_the_receiver_is_on_screen()
    {
        var s = Frame();
        Ball(s, new object(), new Vector3(-6f, 0f, 1.5f));
        Ball(s, new object(), new Vector3(6f, 0f, 1.5f));
        // A narrow post beside the second ball: the first one's shadow falls on the wall, not on it.
        var post = new object();
        var centre = new Vector3(6f, 0f, 5f);
        var half = new Vector3(1f, 100f, 2f);
        Assert.Equal(1, s.GridForBox(post, centre, Quaternion.Identity, half));
        Assert.Equal(new Vector4(6f, 0f, 1.5f, 1f), s.Packed[0]);
        s.ToScreen(new Vector3(4.5f, 0f, 3f), out var left);
        Assert.True(s.GridX >= left.X, "the grid starts where the post does");
    }

    [Fact]
    public void A_scatter_of_occluders_is_covered_by_at_most_the_region_limit()
    {
        var s = Frame();
        var rnd = new Random(7);
        for (int i = 0; i < 40; i++)
            Ball(s, new object(), new Vector3(rnd.NextSingle() * 50f - 25f, rnd.NextSingle() * 90f - 45f, 1.5f), 0.3f + rnd.NextSingle());
        s.GridForBox(Wall, WallCentre, Quaternion.Identity, WallHalf);

        AssertRegionsCoverListedTiles(s);
        Assert.Equal(ContactShadowSelection.MaxRegions, s.RegionCount);
    }
}
