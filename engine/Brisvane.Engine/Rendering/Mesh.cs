using System.Numerics;

namespace Brisvane.Engine;

/// <summary>
/// Geometry to draw: one of the built-in primitives, or triangles given as arrays (positions,
/// normals, texture coordinates, indices). Triangles wind clockwise seen from their front, the
/// usual rule of a left-handed world: Cross(b - a, c - a) points out of the front face.
/// </summary>
public sealed class Mesh : Asset
{
    public static readonly Mesh Cube = new(PrimitiveType.Cube);
    public static readonly Mesh Sphere = new(PrimitiveType.Sphere);
    public static readonly Mesh Capsule = new(PrimitiveType.Capsule);
    public static readonly Mesh Cylinder = new(PrimitiveType.Cylinder);
    public static readonly Mesh Plane = new(PrimitiveType.Plane);
    public static readonly Mesh Quad = new(PrimitiveType.Quad);

    public Mesh() { }

    public Mesh(PrimitiveType primitive)
    {
        Primitive = primitive;
        Name = primitive.ToString();
    }

    public static Mesh Of(PrimitiveType primitive) => primitive switch
    {
        PrimitiveType.Cube => Cube,
        PrimitiveType.Sphere => Sphere,
        PrimitiveType.Capsule => Capsule,
        PrimitiveType.Cylinder => Cylinder,
        PrimitiveType.Plane => Plane,
        _ => Quad,
    };

    /// <summary>The built-in shape, or null for a mesh given by arrays.</summary>
    public PrimitiveType? Primitive { get; }

    public Vector3[]? Vertices { get; set; }
    public Vector3[]? Normals { get; set; }
    public Vector2[]? UVs { get; set; }
    public int[]? Indices { get; set; }

    /// <summary>Grows when the arrays change, so a renderer knows to upload them again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;
}
