namespace Brisvane.Engine;

/// <summary>Draws the mesh of its object's mesh filter.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    public Mesh? Mesh => (filter ??= GetComponent<MeshFilter>())?.Mesh;
}
