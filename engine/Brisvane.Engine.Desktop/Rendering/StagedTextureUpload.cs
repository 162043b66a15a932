using Brisvane.Engine.Desktop.Platform;
using Raylib_cs;

namespace Brisvane.Engine.Desktop.Rendering;

/// <summary>
/// Uploads a big mipmapped image (a font atlas) a band of rows at a time, so no frame pays for
/// all of it: the texture is made empty, then each <see cref="Step"/> copies about
/// <see cref="BytesPerStep"/> of it, level after level. Without a GL entry point to copy a band
/// it uploads everything in one step instead. The image is unloaded once it is all up.
/// </summary>
internal sealed unsafe class StagedTextureUpload
{
    public const int BytesPerStep = 6 << 20;

    private const int GlTexture2D = 0x0DE1, GlRg = 0x8227, GlRgba = 0x1908, GlUnsignedByte = 0x1401;

    private Raylib_cs.Image image;
    private int level, row;
    private byte* levelData;

    public StagedTextureUpload(Raylib_cs.Image image)
    {
        this.image = image;
        if (!OpenGl.HasTexSubImage2D || GlFormat(image.Format) == 0)
        {
            Texture = Raylib.LoadTextureFromImage(image);
            Finish();
            return;
        }
        uint id = Rlgl.LoadTexture(null, image.Width, image.Height, image.Format, image.Mipmaps);
        Texture = new Raylib_cs.Texture2D { Id = id, Width = image.Width, Height = image.Height, Mipmaps = image.Mipmaps, Format = image.Format };
        levelData = (byte*)image.Data;
    }

    public Raylib_cs.Texture2D Texture { get; }

    public bool Done { get; private set; }

    /// <summary>Copies the next band; true once the whole image is up.</summary>
    public bool Step()
    {
        if (Done) return true;
        int width = Math.Max(image.Width >> level, 1), height = Math.Max(image.Height >> level, 1);
        int rowBytes = Raylib.GetPixelDataSize(width, 1, image.Format);
        int rows = Math.Clamp(BytesPerStep / Math.Max(rowBytes, 1), 1, height - row);
        Rlgl.EnableTexture(Texture.Id);
        OpenGl.TexSubImage2D(GlTexture2D, level, 0, row, width, rows, GlFormat(image.Format), GlUnsignedByte, levelData + (long)row * rowBytes);
        Rlgl.DisableTexture();
        row += rows;
        if (row >= height)
        {
            levelData += (long)rowBytes * height;
            row = 0;
            if (++level >= image.Mipmaps) Finish();
        }
        return Done;
    }

    /// <summary>Copies whatever is left at once (a text must be drawn now).</summary>
    public void Complete()
    {
        while (!Step()) { }
    }

    /// <summary>Drops an upload that is no longer wanted: its image and its texture.</summary>
    public void Abandon()
    {
        if (!Done) Finish();
        Raylib.UnloadTexture(Texture);
    }

    private void Finish()
    {
        Raylib.UnloadImage(image);
        image = default;
        Done = true;
    }

    // Only the formats our atlases use; raylib keeps grey-alpha as two channels, shown through a swizzle.
    private static int GlFormat(PixelFormat f) => f switch
    {
        PixelFormat.UncompressedGrayAlpha => GlRg,
        PixelFormat.UncompressedR8G8B8A8 => GlRgba,
        _ => 0,
    };
}
