namespace Brisvane.Engine;

/// <summary>
/// An image made in code (the game's pictures are generated, not loaded): RGBA bytes, row 0 at
/// the top. Call <see cref="Apply"/> after changing pixels so the renderer uploads them again.
/// </summary>
public sealed class Texture2D : Asset
{
    private readonly byte[] pixels;

    public Texture2D(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        Name = name;
        Width = width;
        Height = height;
        pixels = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Grows on every <see cref="Apply"/>.</summary>
    public int Version { get; private set; }

    /// <summary>The pixel bytes, RGBA, row by row from the top.</summary>
    public ReadOnlySpan<byte> Pixels => pixels;

    public Span<byte> PixelsForWriting => pixels;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        pixels[i] = c.R8;
        pixels[i + 1] = c.G8;
        pixels[i + 2] = c.B8;
        pixels[i + 3] = c.A8;
    }

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return Color.Clear;
        int i = (y * Width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) SetPixel(x, y, c);
    }

    public void Apply()
    {
        Version++;
        if (Version == 1)
            lock (painted)
                if (painted.Count < MaxPaintedListed) painted.Add(new WeakReference<Texture2D>(this));
    }

    private const int MaxPaintedListed = 1024;
    private static readonly List<WeakReference<Texture2D>> painted = new();

    /// <summary>
    /// The next texture whose pixels were first applied (on any thread: pictures are painted on
    /// workers), oldest first, so a renderer can upload it before a scene draws it. Each renderer
    /// keeps its own cursor: a process that opens a second window (tests, the bench) gets the
    /// pictures painted for the first one again. Bounded: at most a thousand weak entries.
    /// </summary>
    internal static bool TryTakePainted(ref int cursor, out Texture2D texture)
    {
        lock (painted)
            while (cursor < painted.Count)
                if (painted[cursor++].TryGetTarget(out texture!)) return true;
        texture = null!;
        return false;
    }

    /// <summary>A texture painted pixel by pixel by a function of (x, y), y from the top.</summary>
    public static Texture2D Generate(string name, int width, int height, Func<int, int, Color> paint)
    {
        var t = new Texture2D(name, width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) t.SetPixel(x, y, paint(x, y));
        t.Apply();
        return t;
    }
}
