using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Brisvane.Engine.Desktop.Rendering;

/// <summary>
/// The GPU copies of the engine's meshes and textures, made on first use and made again only
/// when their version changes. Everything is released in <see cref="Dispose"/>.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    internal sealed class GpuMesh
    {
        public RlMesh Mesh;
        public int Version;
        public float BoundingRadius;
        public bool DoubleSided;
        public bool Valid;
    }

    internal sealed class GpuTexture
    {
        public RlTexture Texture;
        public int Version;
        public FilterMode Filter;
    }

    private readonly GpuMesh[] primitives = new GpuMesh[6];
    private readonly Dictionary<Brisvane.Engine.Mesh, GpuMesh> meshes = new();
    private readonly Dictionary<Brisvane.Engine.Texture2D, GpuTexture> textures = new();
    private readonly HashSet<object> reported = new();

    public GpuCache()
    {
        foreach (PrimitiveType p in Enum.GetValues<PrimitiveType>())
        {
            var data = MeshData.Build(p);
            primitives[(int)p] = new GpuMesh { Mesh = Upload(data), BoundingRadius = data.BoundingRadius, Valid = true };
            primitiveData[(int)p] = data;
        }
        var cube = primitiveData[(int)PrimitiveType.Cube];
        CubeFront = Upload(cube.Part(0, MeshData.CubeFrontIndices));
        CubeSides = Upload(cube.Part(MeshData.CubeFrontIndices, cube.Indices.Count - MeshData.CubeFrontIndices));
        var white = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        White = Raylib.LoadTextureFromImage(white);
        Raylib.UnloadImage(white);
        Soft = MakeSoftDot(64);
    }

    /// <summary>A 1x1 white texture for untextured surfaces.</summary>
    public RlTexture White { get; }

    /// <summary>A round dot fading to transparent at its rim (particles).</summary>
    public RlTexture Soft { get; }

    public GpuMesh Primitive(PrimitiveType type) => primitives[(int)type];

    /// <summary>The cube's face turned to -z alone, and its other five faces (a box drawn partly from the surface cache).</summary>
    public RlMesh CubeFront { get; }

    public RlMesh CubeSides { get; }

    private readonly MeshData[] primitiveData = new MeshData[6];

    /// <summary>The vertices of a built-in mesh, for drawing it in a batch.</summary>
    public MeshData PrimitiveData(PrimitiveType type) => primitiveData[(int)type];

    /// <summary>The GPU mesh for an engine mesh, or null when it cannot be drawn (reported once).</summary>
    public GpuMesh? Get(Brisvane.Engine.Mesh mesh)
    {
        if (mesh.Primitive is { } p) return primitives[(int)p];
        if (meshes.TryGetValue(mesh, out var gpu) && gpu.Version == mesh.Version) return gpu.Valid ? gpu : null;

        if (gpu is null)
        {
            gpu = new GpuMesh();
            meshes[mesh] = gpu;
        }
        else if (gpu.Valid)
        {
            Raylib.UnloadMesh(gpu.Mesh);
        }
        gpu.Version = mesh.Version;
        gpu.Valid = false;
        gpu.DoubleSided = true; // authored winding is easy to get wrong; both sides keep such a mesh visible
        var data = MeshData.FromArrays(mesh, out string? problem);
        if (data is null || data.Positions.Count > ushort.MaxValue)
        {
            problem ??= $"it has {data!.Positions.Count} vertices; at most {ushort.MaxValue} can be drawn";
            if (reported.Add(mesh)) Log.Error($"Mesh {mesh.Name} cannot be drawn: {problem}.");
            return null;
        }
        gpu.Mesh = Upload(data);
        gpu.BoundingRadius = data.BoundingRadius;
        gpu.Valid = true;
        return gpu;
    }

    // Painted textures on their way up: mip levels made on a worker, then copied a band per call.
    private readonly System.Collections.Concurrent.ConcurrentQueue<(Brisvane.Engine.Texture2D Texture, int Version, Raylib_cs.Image Image)> mipmapped = new();
    private readonly Dictionary<Brisvane.Engine.Texture2D, (StagedTextureUpload Upload, int Version)> staging = new();
    private int mipmapping;
    private int paintedCursor;

    /// <summary>
    /// Between frames: takes the textures painted since the last call (the pictures the next scene
    /// will show), has their mip levels made on a worker and uploads them a band at a time, so no
    /// frame pays for a whole picture and no scene's first frame waits for one.
    /// </summary>
    public void UploadPainted()
    {
        while (Brisvane.Engine.Texture2D.TryTakePainted(ref paintedCursor, out var texture))
        {
            if (textures.ContainsKey(texture) || staging.ContainsKey(texture)) continue;
            MakeMipmaps(texture);
        }
        // Bands copied until the budget is spent; at most one new (empty) texture made a call, as making one takes a while.
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        long budget = System.Diagnostics.Stopwatch.Frequency * 8 / 1000;
        bool made = false;
        while (System.Diagnostics.Stopwatch.GetTimestamp() - start < budget)
        {
            if (staging.Count > 0)
            {
                foreach (var (texture, (upload, version)) in staging)
                {
                    if (upload.Step()) Adopt(texture, upload, version);
                    break;
                }
                continue;
            }
            if (made || !mipmapped.TryDequeue(out var ready)) return;
            if (textures.ContainsKey(ready.Texture) || ready.Texture.Version != ready.Version)
            {
                Raylib.UnloadImage(ready.Image);
                continue;
            }
            staging[ready.Texture] = (new StagedTextureUpload(ready.Image), ready.Version);
            made = true;
        }
    }

    // Apart from the caller: the worker's closure would otherwise be made on every call, even with nothing taken.
    private void MakeMipmaps(Brisvane.Engine.Texture2D texture)
    {
        // The pixels are copied now, on this thread: the painter is done with them, the renderer never writes them.
        var copy = Raylib.GenImageColor(texture.Width, texture.Height, Raylib_cs.Color.Blank);
        texture.Pixels.CopyTo(new Span<byte>(copy.Data, texture.Width * texture.Height * 4));
        int version = texture.Version;
        bool mips = texture.FilterMode == FilterMode.Bilinear;
        Interlocked.Increment(ref mipmapping);
        ThreadPool.QueueUserWorkItem(_ =>
        {
            var image = copy;
            if (mips) Raylib.ImageMipmaps(&image);
            mipmapped.Enqueue((texture, version, image));
            Interlocked.Decrement(ref mipmapping);
        });
    }

    private void Adopt(Brisvane.Engine.Texture2D texture, StagedTextureUpload upload, int version)
    {
        staging.Remove(texture);
        var gpu = new GpuTexture { Texture = upload.Texture, Version = version, Filter = (FilterMode)(-1) };
        ApplyFilter(gpu, texture.FilterMode);
        textures[texture] = gpu;
    }

    /// <summary>The GPU texture for an engine texture, uploaded again after its pixels were applied.</summary>
    public RlTexture Get(Brisvane.Engine.Texture2D texture)
    {
        if (staging.Count > 0 && staging.TryGetValue(texture, out var staged))
        {
            // Drawn before it was all up: the rest goes now.
            staged.Upload.Complete();
            Adopt(texture, staged.Upload, staged.Version);
        }
        if (textures.TryGetValue(texture, out var gpu))
        {
            if (gpu.Version != texture.Version)
            {
                fixed (byte* px = texture.Pixels)
                {
                    if (gpu.Texture.Mipmaps > 1)
                    {
                        // Made again with its levels from the CPU (see LoadMipmapped).
                        Raylib.UnloadTexture(gpu.Texture);
                        gpu.Texture = LoadMipmapped(new Raylib_cs.Image { Data = px, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
                        gpu.Filter = (FilterMode)(-1);
                    }
                    else Raylib.UpdateTexture(gpu.Texture, px);
                }
                gpu.Version = texture.Version;
            }
            if (gpu.Filter != texture.FilterMode) ApplyFilter(gpu, texture.FilterMode);
            return gpu.Texture;
        }

        gpu = new GpuTexture { Version = texture.Version };
        fixed (byte* px = texture.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = px,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu.Texture = texture.FilterMode == FilterMode.Bilinear ? LoadMipmapped(image) : Raylib.LoadTextureFromImage(image);
        }
        gpu.Filter = (FilterMode)(-1);
        ApplyFilter(gpu, texture.FilterMode);
        textures[texture] = gpu;
        return gpu.Texture;
    }

    private readonly Dictionary<Brisvane.Engine.Texture2D, (int Version, bool Opaque)> opacity = new();

    /// <summary>Whether every pixel of the texture is fully opaque (worked out once per version of its pixels).</summary>
    public bool IsOpaque(Brisvane.Engine.Texture2D texture)
    {
        if (opacity.TryGetValue(texture, out var known) && known.Version == texture.Version) return known.Opaque;
        bool opaque = AllOpaque(texture.Pixels);
        opacity[texture] = (texture.Version, opaque);
        return opaque;
    }

    /// <summary>Whether every RGBA8 pixel has alpha 255.</summary>
    public static bool AllOpaque(ReadOnlySpan<byte> rgba)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated && rgba.Length >= Vector<byte>.Count)
        {
            // Colour bytes are forced to 255; what is left is the alpha bytes.
            var mask = AlphaMask();
            for (; i + Vector<byte>.Count <= rgba.Length; i += Vector<byte>.Count)
                if (!Vector.EqualsAll(new Vector<byte>(rgba.Slice(i)) | mask, Vector<byte>.AllBitsSet)) return false;
        }
        for (i += 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
    }

    private static Vector<byte> AlphaMask()
    {
        Span<byte> m = stackalloc byte[Vector<byte>.Count];
        for (int k = 0; k < m.Length; k++) m[k] = (k & 3) == 3 ? (byte)0 : (byte)255;
        return new Vector<byte>(m);
    }

    private static void ApplyFilter(GpuTexture gpu, FilterMode mode)
    {
        gpu.Filter = mode;
        Raylib.SetTextureFilter(gpu.Texture, mode == FilterMode.Point
            ? TextureFilter.Point
            : gpu.Texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
    }

    private static RlMesh Upload(MeshData data)
    {
        var mesh = new RlMesh(data.Positions.Count, data.Indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var pos = mesh.VerticesAs<Vector3>();
        var nrm = mesh.NormalsAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < data.Positions.Count; i++)
        {
            pos[i] = data.Positions[i];
            nrm[i] = data.Normals[i];
            uv[i] = data.UVs[i];
        }
        for (int i = 0; i < data.Indices.Count; i++) idx[i] = (ushort)data.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// A texture with its mip levels made on the CPU: a software GL makes them with shaders it
    /// compiles on first use, which cost the start-up 50 ms.
    /// </summary>
    private static RlTexture LoadMipmapped(Raylib_cs.Image image)
    {
        var copy = Raylib.ImageCopy(image);
        Raylib.ImageMipmaps(&copy);
        var texture = Raylib.LoadTextureFromImage(copy);
        Raylib.UnloadImage(copy);
        return texture;
    }

    private static RlTexture MakeSoftDot(int size)
    {
        // Written straight into the image's pixels: a call into the window library per pixel took 50 ms of the start-up.
        var image = Raylib.GenImageColor(size, size, new Raylib_cs.Color(255, 255, 255, 0));
        var px = new Span<byte>(image.Data, size * size * 4);
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                float a = Math.Clamp(1f - d, 0f, 1f);
                a = a * a * (3f - 2f * a);
                px[(y * size + x) * 4 + 3] = (byte)(int)(a * 255f);
            }
        var tex = LoadMipmapped(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    public void Dispose()
    {
        foreach (var p in primitives)
            if (p is not null && p.Valid) Raylib.UnloadMesh(p.Mesh);
        Raylib.UnloadMesh(CubeFront);
        Raylib.UnloadMesh(CubeSides);
        foreach (var m in meshes.Values)
            if (m.Valid) Raylib.UnloadMesh(m.Mesh);
        foreach (var t in textures.Values) Raylib.UnloadTexture(t.Texture);
        foreach (var (upload, _) in staging.Values) upload.Abandon();
        staging.Clear();
        while (mipmapped.TryDequeue(out var ready)) Raylib.UnloadImage(ready.Image);
        meshes.Clear();
        textures.Clear();
        Raylib.UnloadTexture(White);
        Raylib.UnloadTexture(Soft);
    }
}
