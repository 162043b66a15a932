using Brisvane.Engine.Desktop.Rendering;
using Raylib_cs;
using EngineColor = Brisvane.Engine.Color;

namespace Brisvane.Engine.Desktop.UI;

// Text: the typefaces taken from their workers, their atlases uploaded a band at a time and
// the drawing of text warmed between frames, then every label put into the text atlas.
internal sealed partial class UIRenderer
{
    /// <summary>The text drawer, made when the fonts are first needed (the host has them rasterised on workers after the first frame).</summary>
    private TextCache Texts
    {
        get
        {
            if (textCache is null)
            {
                MakeFonts();
                regular!.CompleteUpload();
                bold!.CompleteUpload();
                textCache = new TextCache(new TextDrawer(regular, bold, cache), atlas);
                atlas = default;
            }
            return textCache;
        }
    }

    private UIFont.Raster boldRaster;
    private RenderTexture2D atlas; // made before the fonts are ready, then the text cache's
    private int early, fontsWarmed;
    private Raylib_cs.Texture2D glyphStandIn;

    /// <summary>A tiny texture like the glyph atlases (coverage alone, mipmapped, trilinear), to warm their drawing with.</summary>
    private static unsafe Raylib_cs.Texture2D GlyphStandIn()
    {
        var image = Raylib.GenImageColor(4, 4, Raylib_cs.Color.White);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedGrayscale);
        Raylib.ImageMipmaps(&image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    private void MakeFonts()
    {
        if (regular is null)
        {
            var (r, b) = FontRasters.Take();
            regular = new UIFont(r, Typeface.Regular.Name);
            boldRaster = b;
        }
        bold ??= new UIFont(boldRaster, Typeface.Bold.Name);
    }

    /// <summary>
    /// Between frames: warms what drawing text takes; once the fonts are rasterised, uploads a
    /// band of their atlases per call, so they are up before any text needs them and no frame
    /// pays for all of it; then puts every canvas's labels into the text atlas.
    /// </summary>
    public void WarmUp(World world)
    {
        // First what needs no fonts: the atlas, and the combinations text is drawn in, with a
        // stand-in for the glyph atlases (same format and filtering): labels from the
        // premultiplied atlas, glyphs drawn as they are, glyphs and inline pictures drawn into the atlas.
        if (early < 7)
        {
            uint atlasId = textCache?.AtlasId ?? atlas.Texture.Id;
            switch (early)
            {
                case 0:
                    if (textCache is null) atlas = TextCache.CreateAtlas();
                    else textCache.MakeAtlas();
                    glyphStandIn = GlyphStandIn();
                    break;
                case 1: GpuWarmUp.Quad(atlasId, BlendMode.AlphaPremultiply); break;
                case 2: GpuWarmUp.Quad(glyphStandIn.Id, BlendMode.Alpha, glyphs: true); break;
                case 3: TextCache.WarmUpRendering(textCache?.Atlas ?? atlas, glyphStandIn.Id, glyphs: true); break;
                case 4: TextCache.WarmUpRendering(textCache?.Atlas ?? atlas, cache.Soft.Id); break;
                case 5: WarmUpShapes(); break; // its own call: building the shader takes a while
                case 6:
                    Raylib.UnloadTexture(glyphStandIn);
                    glyphStandIn = default;
                    break;
            }
            early++;
            return;
        }
        if (textCache is not null)
        {
            // The glyph atlases themselves (a software GL builds code for each texture's shape too).
            if (fontsWarmed < 4)
            {
                var font = (fontsWarmed & 1) == 0 ? regular! : bold!;
                if (fontsWarmed < 2) GpuWarmUp.Quad(font.TextureId, BlendMode.Alpha, font.CoverageAtlas);
                else TextCache.WarmUpRendering(textCache.Atlas, font.TextureId, font.CoverageAtlas);
                fontsWarmed++;
                return;
            }
            PrepareLabels(world);
            return;
        }
        if (regular is null)
        {
            // The regular face's atlas is made now, the bold one's at the next call (each takes a while).
            if (FontRasters.Ready)
            {
                var (r, b) = FontRasters.Take();
                regular = new UIFont(r, Typeface.Regular.Name);
                boldRaster = b;
            }
            return;
        }
        if (!regular.Uploaded) regular.UploadStep();
        else if (bold is null) bold = new UIFont(boldRaster, Typeface.Bold.Name);
        else if (!bold.Uploaded) bold.UploadStep();
        else _ = Texts;
    }

    /// <summary>
    /// Between frames: puts the labels of every canvas into the text atlas, those of hidden panels,
    /// popups and screens not shown yet included, so no screen's first frame draws them glyph by glyph.
    /// </summary>
    private void PrepareLabels(World world)
    {
        if (textCache is null || !textCache.HasAtlas || box.Scale <= 0f) return;
        var canvases = world.Rendering.Canvases;
        for (int i = 0; i < canvases.Count; i++) Walk(canvases[i].SceneObject, EngineColor.White, root: true, Pass.Prepare);
        textCache.RenderRequested(TextCache.FrameBudget / 2);
    }
}
