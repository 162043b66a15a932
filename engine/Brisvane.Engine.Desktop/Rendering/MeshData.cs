using System.Numerics;

namespace Brisvane.Engine.Desktop.Rendering;

/// <summary>
/// Triangles in the world's own coordinates, wound counter-clockwise as seen from outside in the
/// left-handed view, which is also counter-clockwise on screen once drawn. The built-in meshes
/// are made here, low-poly: software GL pays for every vertex.
/// </summary>
internal sealed class MeshData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> UVs = new();
    public readonly List<int> Indices = new();

    /// <summary>Radius of a sphere round the origin holding every vertex.</summary>
    public float BoundingRadius
    {
        get
        {
            float r = 0f;
            foreach (var p in Positions) r = MathF.Max(r, p.Length());
            return r;
        }
    }

    public int Add(Vector3 p, Vector3 n, Vector2 uv)
    {
        Positions.Add(p);
        Normals.Add(n);
        UVs.Add(uv);
        return Positions.Count - 1;
    }

    /// <summary>Adds a triangle, turning it round if it faces away from the outward direction.</summary>
    public void Triangle(int a, int b, int c, Vector3 outward)
    {
        Vector3 e1 = Positions[b] - Positions[a], e2 = Positions[c] - Positions[a];
        // In this left-handed world a front-facing counter-clockwise triangle has cross(e1, e2) against its normal.
        if (Vector3.Dot(Vector3.Cross(e1, e2), outward) > 0f) (b, c) = (c, b);
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    public void Triangle(int a, int b, int c) =>
        Triangle(a, b, c, Normals[a] + Normals[b] + Normals[c]);

    /// <summary>A flat rectangle facing <paramref name="normal"/>, with <paramref name="up"/> its top; v runs from the top.</summary>
    public void Face(Vector3 center, Vector3 normal, Vector3 up, float halfWidth, float halfHeight)
    {
        Vector3 right = Vector3.Cross(normal, up);
        int bl = Add(center - right * halfWidth - up * halfHeight, normal, new Vector2(0, 1));
        int br = Add(center + right * halfWidth - up * halfHeight, normal, new Vector2(1, 1));
        int tr = Add(center + right * halfWidth + up * halfHeight, normal, new Vector2(1, 0));
        int tl = Add(center - right * halfWidth + up * halfHeight, normal, new Vector2(0, 0));
        Triangle(bl, br, tr, normal);
        Triangle(bl, tr, tl, normal);
    }

    /// <summary>The triangles from index <paramref name="start"/> on, <paramref name="count"/> indices, as a mesh of their own (a box's face, or the rest of it).</summary>
    public MeshData Part(int start, int count)
    {
        var part = new MeshData();
        var map = new Dictionary<int, int>();
        for (int i = start; i < start + count; i++)
        {
            int v = Indices[i];
            if (!map.TryGetValue(v, out int to)) map[v] = to = part.Add(Positions[v], Normals[v], UVs[v]);
            part.Indices.Add(to);
        }
        return part;
    }

    /// <summary>Indices of the cube's face turned to -z (the first one made): the face a camera looking along +z sees.</summary>
    public const int CubeFrontIndices = 6;

    public static MeshData Build(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Sphere => Capsule(slices: 12, ringsPerHalf: 4, halfLength: 0f),
        PrimitiveType.Capsule => Capsule(slices: 12, ringsPerHalf: 4, halfLength: 0.5f),
        PrimitiveType.Cylinder => Cylinder(slices: 14),
        PrimitiveType.Plane => Plane(),
        _ => Quad(),
    };

    private static MeshData Cube()
    {
        var m = new MeshData();
        m.Face(new(0, 0, -0.5f), -Vector3.UnitZ, Vector3.UnitY, 0.5f, 0.5f);
        m.Face(new(0, 0, 0.5f), Vector3.UnitZ, Vector3.UnitY, 0.5f, 0.5f);
        m.Face(new(-0.5f, 0, 0), -Vector3.UnitX, Vector3.UnitY, 0.5f, 0.5f);
        m.Face(new(0.5f, 0, 0), Vector3.UnitX, Vector3.UnitY, 0.5f, 0.5f);
        m.Face(new(0, 0.5f, 0), Vector3.UnitY, Vector3.UnitZ, 0.5f, 0.5f);
        m.Face(new(0, -0.5f, 0), -Vector3.UnitY, -Vector3.UnitZ, 0.5f, 0.5f);
        return m;
    }

    /// <summary>One unit square in x and z, facing up.</summary>
    private static MeshData Plane()
    {
        var m = new MeshData();
        m.Face(Vector3.Zero, Vector3.UnitY, Vector3.UnitZ, 0.5f, 0.5f);
        return m;
    }

    /// <summary>One unit square in x and y, facing -z (towards a camera looking along +z).</summary>
    private static MeshData Quad()
    {
        var m = new MeshData();
        m.Face(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 0.5f, 0.5f);
        return m;
    }

    /// <summary>A sphere of radius 0.5 split at its equator and pulled apart by twice the half length (zero: a sphere).</summary>
    private static MeshData Capsule(int slices, int ringsPerHalf, float halfLength)
    {
        const float r = 0.5f;
        var m = new MeshData();
        float totalHalf = halfLength + r;
        // Rings from the top pole to the bottom pole; the equator ring appears twice when pulled apart.
        var rings = new List<(float Y, float Radius, float NormalY, float NormalR)>();
        for (int i = 0; i <= ringsPerHalf; i++)
        {
            float a = MathF.PI * 0.5f * (1f - (float)i / ringsPerHalf); // 90 deg at the pole down to 0 at the equator
            rings.Add((halfLength + MathF.Sin(a) * r, MathF.Cos(a) * r, MathF.Sin(a), MathF.Cos(a)));
        }
        for (int i = halfLength > 0f ? 0 : 1; i <= ringsPerHalf; i++)
        {
            float a = MathF.PI * 0.5f * i / ringsPerHalf;
            rings.Add((-halfLength - MathF.Sin(a) * r, MathF.Cos(a) * r, -MathF.Sin(a), MathF.Cos(a)));
        }

        int start = m.Positions.Count;
        for (int ring = 0; ring < rings.Count; ring++)
        {
            var (y, rad, ny, nr) = rings[ring];
            for (int s = 0; s <= slices; s++)
            {
                float t = (float)s / slices;
                float ang = t * MathF.Tau;
                var dir = new Vector3(MathF.Cos(ang), 0f, MathF.Sin(ang));
                var p = new Vector3(dir.X * rad, y, dir.Z * rad);
                var n = Vector3.Normalize(new Vector3(dir.X * nr, ny, dir.Z * nr));
                m.Add(p, n, new Vector2(t, (totalHalf - y) / (2f * totalHalf)));
            }
        }
        int row = slices + 1;
        for (int ring = 0; ring < rings.Count - 1; ring++)
        {
            for (int s = 0; s < slices; s++)
            {
                int a = start + ring * row + s, b = a + 1, c = a + row, d = c + 1;
                bool topPole = ring == 0, bottomPole = ring == rings.Count - 2;
                Vector3 mid = (m.Positions[a] + m.Positions[d]) * 0.5f;
                Vector3 outward = mid - new Vector3(0f, Math.Clamp(mid.Y, -halfLength, halfLength), 0f);
                if (!topPole) m.Triangle(a, b, d, outward);
                if (!bottomPole) m.Triangle(a, d, c, outward);
            }
        }
        return m;
    }

    /// <summary>Radius 0.5, two units tall, with caps.</summary>
    private static MeshData Cylinder(int slices)
    {
        const float r = 0.5f;
        var m = new MeshData();
        int side = m.Positions.Count;
        for (int s = 0; s <= slices; s++)
        {
            float t = (float)s / slices, ang = t * MathF.Tau;
            var dir = new Vector3(MathF.Cos(ang), 0f, MathF.Sin(ang));
            m.Add(dir * r + Vector3.UnitY, dir, new Vector2(t, 0f));
            m.Add(dir * r - Vector3.UnitY, dir, new Vector2(t, 1f));
        }
        for (int s = 0; s < slices; s++)
        {
            int a = side + s * 2, b = a + 1, c = a + 2, d = a + 3;
            Vector3 outward = m.Normals[a] + m.Normals[c];
            m.Triangle(a, b, d, outward);
            m.Triangle(a, d, c, outward);
        }
        foreach (float y in new[] { 1f, -1f })
        {
            var n = new Vector3(0f, y, 0f);
            int centre = m.Add(n, n, new Vector2(0.5f, 0.5f));
            int ring = m.Positions.Count;
            for (int s = 0; s <= slices; s++)
            {
                float ang = (float)s / slices * MathF.Tau;
                m.Add(new Vector3(MathF.Cos(ang) * r, y, MathF.Sin(ang) * r), n,
                    new Vector2(0.5f + MathF.Cos(ang) * 0.5f, 0.5f - MathF.Sin(ang) * 0.5f));
            }
            for (int s = 0; s < slices; s++) m.Triangle(centre, ring + s, ring + s + 1, n);
        }
        return m;
    }

    /// <summary>The arrays of an engine mesh; missing normals are worked out from the faces, missing indices taken in order.</summary>
    public static MeshData? FromArrays(Mesh mesh, out string? problem)
    {
        problem = null;
        var v = mesh.Vertices;
        if (v is null || v.Length == 0)
        {
            problem = "it has no vertices";
            return null;
        }
        var idx = mesh.Indices;
        if (idx is null)
        {
            idx = new int[v.Length - v.Length % 3];
            for (int i = 0; i < idx.Length; i++) idx[i] = i;
        }
        if (idx.Length % 3 != 0)
        {
            problem = $"its {idx.Length} indices are not whole triangles";
            return null;
        }
        foreach (int i in idx)
            if ((uint)i >= (uint)v.Length)
            {
                problem = $"index {i} is outside its {v.Length} vertices";
                return null;
            }

        var m = new MeshData();
        var normals = mesh.Normals;
        bool haveNormals = normals is not null && normals.Length == v.Length;
        var computed = haveNormals ? null : new Vector3[v.Length];
        if (computed is not null)
        {
            for (int t = 0; t < idx.Length; t += 3)
            {
                Vector3 a = v[idx[t]], b = v[idx[t + 1]], c = v[idx[t + 2]];
                // Counter-clockwise from the front in a left-handed world: the face normal is cross(c - a, b - a).
                Vector3 fn = Vector3.Cross(c - a, b - a);
                computed[idx[t]] += fn;
                computed[idx[t + 1]] += fn;
                computed[idx[t + 2]] += fn;
            }
        }
        var uvs = mesh.UVs;
        for (int i = 0; i < v.Length; i++)
        {
            Vector3 n = haveNormals ? normals![i] : computed![i];
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            m.Add(v[i], n, uvs is not null && i < uvs.Length ? uvs[i] : Vector2.Zero);
        }
        m.Indices.AddRange(idx);
        return m;
    }
}
