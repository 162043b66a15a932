namespace Brisvane.Engine;

/// <summary>Holds the mesh its object's mesh renderer draws.</summary>
public sealed class MeshFilter : Component
{
    [Authored] private Mesh? mesh;

    public Mesh? Mesh { get => mesh; set => mesh = value; }
}
