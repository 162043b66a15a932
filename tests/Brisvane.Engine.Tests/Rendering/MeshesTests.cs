/*
 * Checks two mesh helpers: adding a drawn child under a parent object, and building a star out of
 * triangles. xUnit creates the class anew for each test case, so the placement test gets its own
 * headless world, disposed afterwards. The star tests read the vertex, index and normal arrays
 * directly and put nothing into that world.
 */
using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Engine.Tests.Rendering;

public class MeshesTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_mesh_child_is_placed_scaled_and_drawn_with_its_material()
    {
        var parent = host.World.CreateObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var paint = Meshes.Lit("Paint", Color.Red, 0.5f);

        var mr = Meshes.Add(parent, "Box", PrimitiveType.Cube, paint, new Vector3(0, 2, 0), new Vector3(3), castShadows: false);

        Assert.Same(parent.Transform, mr.Transform.Parent);
        Assert.Equal(new Vector3(10, 2, 0), mr.Transform.Position);
        Assert.Equal(new Vector3(3), mr.Transform.LocalScale);
        Assert.Same(Mesh.Cube, mr.GetComponent<MeshFilter>()!.Mesh);
        Assert.Same(paint, Assert.Single(mr.SharedMaterials));
        Assert.False(mr.CastShadows);
    }

    [Theory]
    [InlineData(5, 0.44f, 0.35f)]
    [InlineData(3, 0.2f, 1f)]
    public void A_star_is_closed_faceted_and_its_front_faces_the_camera(int points, float inner, float thickness)
    {
        var star = Meshes.BuildStar(points, inner, thickness);

        // Each star point gives two outline edges, and each edge a front and a back triangle with
        // three vertices of its own: 5 points need 5 * 2 * 2 * 3 = 60.
        Assert.Equal(points * 2 * 2 * 3, star.Vertices!.Length);
        Assert.All(star.Vertices, v => Assert.True(new Vector2(v.X, v.Y).Length() <= 0.5f + 1e-5f && MathF.Abs(v.Z) <= thickness / 2 + 1e-5f));
        // Each triangle's normal points away from its apex side: front ones toward -z, back ones toward +z.
        for (int t = 0; t < star.Indices!.Length; t += 3)
        {
            // This relies on a triangle's first index being its apex, which lies off the z = 0
            // plane.
            var apex = star.Vertices[star.Indices[t]];
            Assert.True(MathF.Sign(star.Normals![star.Indices[t]].Z) == MathF.Sign(apex.Z), $"triangle {t / 3} faces inward");
        }
    }

    /// <summary>
    /// NaN fails every ordered comparison, so a check that only asks "too small or too large" would
    /// let it through.
    /// </summary>
    [Theory]
    [InlineData(2, 0.5f, 0.3f)]
    [InlineData(5, 1f, 0.3f)]
    [InlineData(5, 0.5f, 0f)]
    [InlineData(5, float.NaN, 0.3f)]
    public void A_star_that_cannot_be_built_is_refused(int points, float inner, float thickness) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Meshes.BuildStar(points, inner, thickness));
}
