namespace Brisvane.Engine;

/// <summary>The built-in meshes. Each is one unit across, centred on its origin (capsule and cylinder two units tall).</summary>
public enum PrimitiveType
{
    Cube,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
    Quad,
}
