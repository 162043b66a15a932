/*
 * Gives scene objects a visible shape and supplies the materials for it. Add and AddMesh hang a
 * new child under the parent, pair a mesh filter with a renderer on it, and return the renderer so
 * the caller can go on adjusting it. Lit and Glow make materials that can be passed to either.
 * Star is built from triangles on first use and then kept in a static field, so its users share
 * one Mesh object and a change made to it shows on all of them.
 */
using System.Numerics;
using Brisvane.Engine;

namespace Slingclimb.Content;

/// <summary>Visual-only meshes: scaled primitives under an object, and the few shapes built from triangles.</summary>
internal static class Meshes
{
    private static Mesh? star;

    /// <summary>A child that draws a primitive with a material, scaled and placed locally.</summary>
    public static MeshRenderer Add(SceneObject parent, string name, PrimitiveType shape, Material material, Vector3 localPosition,
        Vector3 localScale, Quaternion? localRotation = null, bool castShadows = true)
    {
        var o = parent.CreateChild(name);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalScale = localScale;
        // Without a rotation argument the child keeps the one it was created with.
        if (localRotation is { } r) o.Transform.LocalRotation = r;
        o.AddComponent<MeshFilter>().Mesh = Mesh.Of(shape);
        var mr = o.AddComponent<MeshRenderer>();
        mr.SharedMaterials = new[] { material };
        mr.CastShadows = castShadows;
        return mr;
    }

    /// <summary>
    /// Takes a ready mesh, such as Star, instead of a primitive. Rotation and shadow casting stay
    /// at their defaults unless the caller changes them through the returned renderer.
    /// </summary>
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

    public static Material Lit(string name, Color color, float smoothness = 0.3f, Texture2D? texture = null, Vector2? tiling = null)
    {
        var m = new Material(name, color) { Smoothness = smoothness };
        // Texture and tiling are independent, and a null leaves the material's own default in
        // place.
        if (texture is not null) m.MainTexture = texture;
        if (tiling is { } t) m.TextureScale = t;
        return m;
    }

    public static Material Glow(string name, Color color, float emission = 0.6f)
    {
        var m = new Material(name, color) { Emission = color * emission, Smoothness = 0.6f };
        return m;
    }

    /// <summary>A five-pointed star prism, one unit across, thickness 0.35, facing -z.</summary>
    public static Mesh Star => star ??= BuildStar();

    private static Mesh BuildStar()
    {
        const int points = 5;
        const float outer = 0.5f, inner = 0.22f, half = 0.175f;
        var rim = new Vector2[points * 2];
        for (int i = 0; i < rim.Length; i++)
        {
            // Starts straight up and steps 36 degrees, alternating tip and notch: i = 0 gives the
            // top tip (0, 0.5), and i = 1 a notch at 126 degrees with radius 0.22.
            float a = MathF.PI / 2f + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            rim[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        void Tri(Vector3 a, Vector3 b, Vector3 c)
        {
            // The order of a, b, c decides which way the normal points. Corners are not shared
            // between triangles, so each face keeps its own flat normal.
            var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            int s = v.Count;
            v.Add(a); v.Add(b); v.Add(c);
            n.Add(normal); n.Add(normal); n.Add(normal);
            // Maps x and y from -0.5..0.5 to 0..1 with v running downwards, so the top tip lands
            // at (0.5, 0).
            uv.Add(new Vector2(a.X + 0.5f, 0.5f - a.Y)); uv.Add(new Vector2(b.X + 0.5f, 0.5f - b.Y)); uv.Add(new Vector2(c.X + 0.5f, 0.5f - c.Y));
            idx.Add(s); idx.Add(s + 1); idx.Add(s + 2);
        }
        var front = new Vector3(0, 0, -half);
        var back = new Vector3(0, 0, half);
        for (int i = 0; i < rim.Length; i++)
        {
            var p = rim[i];
            var q = rim[(i + 1) % rim.Length];
            // Faces bulge to a ridge at the centre for a faceted, gem-like shine.
            var pf = new Vector3(p, 0f);
            var qf = new Vector3(q, 0f);
            // The rim runs anticlockwise seen with x right and y up, so taking q before p turns
            // this normal towards -z; the back face uses the opposite order. Both meet at z = 0 on
            // the rim, so there are no side walls and the full 0.35 thickness exists at the centre
            // alone.
            Tri(front, qf, pf);
            Tri(back, pf, qf);
        }
        return new Mesh { Name = "Star", Vertices = v.ToArray(), Normals = n.ToArray(), UVs = uv.ToArray(), Indices = idx.ToArray() };
    }
}
