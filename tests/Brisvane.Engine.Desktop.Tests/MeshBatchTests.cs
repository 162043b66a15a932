using System.Numerics;
using Brisvane.Engine.Desktop.Rendering;

namespace Brisvane.Engine.Desktop.Tests;

/// <summary>How an object's mesh goes into a batch of small objects drawn at once, worked out without a window.</summary>
public class MeshBatchTests
{
    [Fact]
    public void An_object_lands_in_the_world_with_its_normals_its_tag_and_its_indices_after_the_others()
    {
        var cube = MeshData.Build(PrimitiveType.Cube);
        int v = cube.Positions.Count, n = cube.Indices.Count;
        // Tilted, then stretched along x (so its faces' normals are no longer the stretched normals), turned and moved.
        var world = Matrix4x4.CreateRotationZ(0.5f) * Matrix4x4.CreateScale(4f, 1f, 1f) * Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(10f, 2f, -3f);
        Matrix4x4.Invert(world, out var inverse);
        var positions = new Vector3[v];
        var normals = new Vector3[v];
        var colors = new uint[v];
        var indices = new ushort[n];

        MeshBatch.Write(cube, world, Matrix4x4.Transpose(inverse), 7, 100, positions, normals, colors, indices);

        for (int i = 0; i < v; i++)
        {
            var expected = Vector3.Transform(cube.Positions[i], world);
            Assert.True(Vector3.Distance(expected, positions[i]) < 1e-4f, $"vertex {i}");
            Assert.Equal(0xFF000007u, colors[i]);
        }
        for (int t = 0; t < n; t += 3)
        {
            int a = indices[t] - 100, b = indices[t + 1] - 100, c = indices[t + 2] - 100;
            Assert.InRange(a, 0, v - 1);
            Vector3 e1 = positions[b] - positions[a], e2 = positions[c] - positions[a];
            // A normal stays square to its face: square to the face's edges once in the world.
            Vector3 nn = Vector3.Normalize(normals[a]);
            Assert.True(MathF.Abs(Vector3.Dot(nn, Vector3.Normalize(e1))) < 1e-3f, $"triangle {t / 3}");
            Assert.True(MathF.Abs(Vector3.Dot(nn, Vector3.Normalize(e2))) < 1e-3f, $"triangle {t / 3}");
        }
    }
}
