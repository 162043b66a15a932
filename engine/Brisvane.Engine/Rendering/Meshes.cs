using System.Numerics;

namespace Brisvane.Engine;

/// <summary>
/// Builders for visual-only meshes: a scaled primitive or a mesh as a child of an object, the two
/// common materials, and a star prism (pick-ups and rewards want one in almost every game).
/// </summary>
public static class Meshes
{
    private static readonly Lazy<Mesh> star = new(() => BuildStar(5, 0.44f, 0.35f));

    /// <summary>A child that draws a primitive with a material, scaled and placed locally.</summary>
    public static MeshRenderer Add(SceneObject parent, string name, PrimitiveType shape, Material material, Vector3 localPosition,
        Vector3 localScale, Quaternion? localRotation = null, bool castShadows = true)
    {
        var mr = AddMesh(parent, name, Mesh.Of(shape), material, localPosition, localScale);
        if (localRotation is { } r) mr.Transform.LocalRotation = r;
        mr.CastShadows = castShadows;
        return mr;
    }

    /// <summary>A child that draws a mesh with a material, scaled and placed locally.</summary>
    public static MeshRenderer AddMesh(SceneObject parent, string name, Mesh mesh, Material material, Vector3 localPosition, Vector3 localScale)
    {
        var o = parent.CreateChild(name);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalScale = localScale;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        var mr = o.AddComponent<MeshRenderer>();
        mr.SharedMaterials = new[] { material };
        return mr;
    }

    /// <summary>A lit material: a colour, a shine, optionally a tiled texture.</summary>
    public static Material Lit(string name, Color color, float smoothness = 0.3f, Texture2D? texture = null, Vector2? tiling = null)
    {
        var m = new Material(name, color) { Smoothness = smoothness };
        if (texture is not null) m.MainTexture = texture;
        if (tiling is { } t) m.TextureScale = t;
        return m;
    }

    /// <summary>A material that glows in its own colour.</summary>
    public static Material Glow(string name, Color color, float emission = 0.6f) =>
        new(name, color) { Emission = color * emission, Smoothness = 0.6f };

    /// <summary>A five-pointed star prism, one unit across, thickness 0.35, facing -z (built once, shared).</summary>
    public static Mesh Star => star.Value;

    /// <summary>
    /// A star prism one unit across, facing -z: <paramref name="points"/> tips, inner corners at
    /// <paramref name="innerRatio"/> of the tip radius. Each face rises to a ridge at the centre
    /// for a faceted, gem-like shine.
    /// </summary>
    public static Mesh BuildStar(int points, float innerRatio, float thickness)
    {
        if (points < 3) throw new ArgumentOutOfRangeException(nameof(points), points, "A star needs at least 3 points.");
        if (!(innerRatio > 0f && innerRatio < 1f)) throw new ArgumentOutOfRangeException(nameof(innerRatio), innerRatio, "The inner ratio lies between 0 and 1.");
        if (!(thickness > 0f)) throw new ArgumentOutOfRangeException(nameof(thickness), thickness, "The thickness must be positive.");
        const float outer = 0.5f;
        float inner = outer * innerRatio, half = thickness * 0.5f;
        var rim = new Vector2[points * 2];
        for (int i = 0; i < rim.Length; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            rim[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        int count = rim.Length * 6;
        var v = new Vector3[count];
        var n = new Vector3[count];
        var uv = new Vector2[count];
        var idx = new int[count];
        int s = 0;
        void Tri(Vector3 a, Vector3 b, Vector3 c)
        {
            var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            foreach (var p in (ReadOnlySpan<Vector3>)[a, b, c])
            {
                v[s] = p;
                n[s] = normal;
                uv[s] = new Vector2(p.X + 0.5f, 0.5f - p.Y);
                idx[s] = s;
                s++;
            }
        }
        var front = new Vector3(0, 0, -half);
        var back = new Vector3(0, 0, half);
        for (int i = 0; i < rim.Length; i++)
        {
            var pf = new Vector3(rim[i], 0f);
            var qf = new Vector3(rim[(i + 1) % rim.Length], 0f);
            Tri(front, qf, pf);
            Tri(back, pf, qf);
        }
        return new Mesh { Name = "Star", Vertices = v, Normals = n, UVs = uv, Indices = idx };
    }
}
