using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Brisvane.Engine.Desktop.Rendering;

/// <summary>
/// Small untextured opaque objects (limbs, holds, props) gathered into one draw: their vertices
/// are put into the world here, each carrying which object it is, and the shader reads each
/// object's colour, surface and occluders from arrays. A draw costs a software GL as much set-up
/// as a few hundred of these vertices, and each draw's uniforms are sent one by one.
/// </summary>
/// <remarks>
/// Several vertex buffers are taken in turn: writing a buffer the GL may still be drawing from
/// makes a software GL wait for all queued drawing.
/// </remarks>
internal sealed unsafe class MeshBatch : IDisposable
{
    public const int MaxObjects = 32;
    public const int MaxVertices = 12288, MaxIndices = 36864;
    private const int Buffers = 4;

    private readonly RlMesh[] meshes = new RlMesh[Buffers];
    private int next;

    /// <summary>Per object: colour; emission and smoothness; occluder count.</summary>
    public readonly Vector4[] Objects = new Vector4[MaxObjects * 3];

    /// <summary>Per object, its occluders as the lit shader packs them, <see cref="ContactShadowSelection.SmallReceiverOccluders"/> slots each.</summary>
    public readonly Vector4[] Occluders = new Vector4[MaxObjects * ContactShadowSelection.SmallReceiverOccluders * 2];

    private int vertexCount, indexCount;
    private RlMesh current;

    public MeshBatch()
    {
        for (int i = 0; i < Buffers; i++)
        {
            var mesh = new RlMesh(MaxVertices, MaxIndices / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocColors();
            mesh.AllocIndices();
            new Span<byte>(mesh.TexCoords, MaxVertices * 8).Clear();
            Raylib.UploadMesh(ref mesh, true);
            meshes[i] = mesh;
        }
        current = meshes[0];
    }

    /// <summary>Objects gathered since the last <see cref="Take"/>.</summary>
    public int Count { get; private set; }

    /// <summary>Whether one more object of this many vertices and indices fits.</summary>
    public bool Fits(int vertices, int indices) => Count < MaxObjects && vertexCount + vertices <= MaxVertices && indexCount + indices <= MaxIndices;

    /// <summary>Adds an object: its mesh put into the world by the matrix (and its normals by the normal matrix), its colour, surface and occluders.</summary>
    public void Add(MeshData data, in Matrix4x4 world, in Matrix4x4 normal, Vector4 color, Vector4 surface, ReadOnlySpan<Vector4> occluders)
    {
        int k = Count++;
        Objects[k * 3] = color;
        Objects[k * 3 + 1] = surface;
        Objects[k * 3 + 2] = new Vector4(occluders.Length / 2, 0f, 0f, 0f);
        occluders.CopyTo(Occluders.AsSpan(k * ContactShadowSelection.SmallReceiverOccluders * 2));

        var positions = data.Positions;
        var indices = data.Indices;
        Write(data, world, normal, (byte)k, vertexCount,
            new Span<Vector3>((Vector3*)current.Vertices + vertexCount, positions.Count),
            new Span<Vector3>((Vector3*)current.Normals + vertexCount, positions.Count),
            new Span<uint>((uint*)current.Colors + vertexCount, positions.Count),
            new Span<ushort>((ushort*)current.Indices + indexCount, indices.Count));
        vertexCount += positions.Count;
        indexCount += indices.Count;
    }

    /// <summary>
    /// One object's part of a batch: its vertices put into the world, normals by the normal matrix,
    /// each vertex's colour carrying the object in its red byte (opaque), and its indices moved
    /// past the vertices already in the batch.
    /// </summary>
    public static void Write(MeshData data, in Matrix4x4 world, in Matrix4x4 normal, byte tag, int baseVertex,
        Span<Vector3> positions, Span<Vector3> normals, Span<uint> colors, Span<ushort> indices)
    {
        var p = data.Positions;
        var n = data.Normals;
        for (int i = 0; i < p.Count; i++)
        {
            positions[i] = Vector3.Transform(p[i], world);
            normals[i] = Vector3.TransformNormal(n[i], normal);
            colors[i] = tag | 0xFF000000u;
        }
        var idx = data.Indices;
        for (int i = 0; i < idx.Count; i++) indices[i] = (ushort)(baseVertex + idx[i]);
    }

    /// <summary>The gathered objects as one mesh sent to the GL (drawn by the caller), and a fresh buffer for the next batch.</summary>
    public RlMesh Take()
    {
        var mesh = current;
        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, vertexCount * 12, 0);
        Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals, vertexCount * 12, 0);
        Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors, vertexCount * 4, 0);
        Raylib.UpdateMeshBuffer(mesh, 6, mesh.Indices, indexCount * 2, 0);
        mesh.VertexCount = vertexCount;
        mesh.TriangleCount = indexCount / 3;
        next = (next + 1) % Buffers;
        current = meshes[next];
        vertexCount = indexCount = 0;
        Count = 0;
        return mesh;
    }

    public void Dispose()
    {
        for (int i = 0; i < Buffers; i++) Raylib.UnloadMesh(meshes[i]);
    }
}
