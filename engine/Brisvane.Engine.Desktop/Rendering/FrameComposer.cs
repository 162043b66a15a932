using System.Numerics;
using System.Runtime.InteropServices;
using Brisvane.Engine.Desktop.UI;
using Raylib_cs;

namespace Brisvane.Engine.Desktop.Rendering;

/// <summary>
/// Puts a frame together: the 3D scene at the render scale, then the UI at the window's
/// resolution, drawn only where something changed since the frame on screen. Three ways:
/// everything changed (play: drawn whole, straight into the window's back buffer, the scene
/// through a smaller picture when it is scaled); a few small regions changed (a title's pulsing
/// button, a panel's counter: those regions are drawn again into the kept pictures of the frame
/// and only they are copied to the window); nothing changed (a paused game: nothing is drawn or
/// presented, the window keeps showing the frame).
/// </summary>
internal sealed class FrameComposer : IDisposable
{
    /// <summary>A kept frame is presented again at least this often, in case the window's contents were lost (uncovered on a desktop without a compositor).</summary>
    private const double RefreshSeconds = 1.0;

    private readonly SceneRenderer scene;
    private readonly UIRenderer ui;
    private readonly RenderSettings settings;
    private readonly FrameChanges changes = new();
    private readonly FrameTargets targets = new();
    private bool kept; // the kept pictures hold the frame on screen
    private bool stained; // something was drawn into the back buffer between frames (a warm-up pixel)
    private long lastPresent;
    private FrameChanges.Verdict verdict;
    private Letterbox box;
    private Raylib_cs.Color bar;
    private float scale = 1f;

    public FrameComposer(SceneRenderer scene, UIRenderer ui, RenderSettings settings)
    {
        this.scene = scene;
        this.ui = ui;
        this.settings = settings;
    }

    /// <summary>The render scale of the 3D scene in the last frame drawn.</summary>
    public float Scale => scale;

    /// <summary>How the last frame was drawn (nothing: it was not).</summary>
    public FrameChanges.Verdict LastVerdict => verdict;

    private int warmed;
    private RenderTexture2D warmPicture;

    /// <summary>
    /// Between frames, one step a call until it returns false: a pixel copied each way between the
    /// window's framebuffer and a picture like the kept ones, so a software GL builds the code for
    /// those copies now (40 and 20 ms) and not in the first frame kept (the title's first took 83 ms).
    /// Done in the first frames, before anything moves on the boot screen.
    /// </summary>
    public bool WarmUp()
    {
        if (warmed >= 2) return false;
        var pixel = new PixelRect(0, 0, 1, 1);
        if (warmPicture.Id == 0) warmPicture = Raylib.LoadRenderTexture(1, 1);
        if (warmed == 0) FrameTargets.Copy(0, pixel, warmPicture.Id, pixel, 0);
        else FrameTargets.Copy(warmPicture.Id, pixel, 0, pixel, 0);
        Rlgl.DrawRenderBatchActive();
        warmed++;
        if (warmed == 2)
        {
            Raylib.UnloadRenderTexture(warmPicture);
            warmPicture = default;
        }
        stained = true;
        return true;
    }

    /// <summary>Something may have been drawn into the window's back buffer outside a frame (a warm-up's pixel in its corner): the next frame presented covers it again.</summary>
    public void BackBufferTouched() => stained = true;

    /// <summary>
    /// Works out what changed since the frame on screen; false when nothing did and the frame
    /// need not be drawn or presented (the window keeps showing it). Call before
    /// <see cref="Draw"/>, outside the window's drawing (it draws labels into the text atlas).
    /// </summary>
    public bool Plan(World world, Letterbox letterbox, Raylib_cs.Color barColor, bool whole)
    {
        box = letterbox;
        bar = barColor;
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        var view = ViewRect();
        scale = settings.ScaleFor(view.Width, view.Height);
        // Already scaled down for its size, a window that cannot hold its frame rate goes further.
        if (scale < 1f && settings.RenderScale is null) scale = 1f / (MathF.Round(1f / scale) + coarser);
        ui.Prepare(world, letterbox);
        changes.Begin(new Vector4(box.X, box.Y, box.X + box.Width, box.Y + box.Height));
        ulong g = FrameChanges.Hash.Add(FrameChanges.Hash.Start, new Vector4(width, height, scale, 0f));
        g = FrameChanges.Hash.Add(g, (ulong)(barColor.R | (uint)barColor.G << 8 | (uint)barColor.B << 16));
        g = FrameChanges.Hash.Add(g, (bool)Raylib.IsWindowFocused());
        g = FrameChanges.Hash.Add(g, (bool)Raylib.IsWindowMinimized());
        changes.Global(g);
        scene.Describe(world, letterbox, changes);
        ui.Describe(world, letterbox, changes);
        verdict = whole || !settings.ReuseStillFrames ? FrameChanges.Verdict.Everything : changes.Compare();
        changes.Drawn();
        presentAll = false;
        if (verdict == FrameChanges.Verdict.Nothing)
        {
            if (!kept || Elapsed(lastPresent) < RefreshSeconds) return false;
            // Shown again from the kept frame as it is, nothing drawn.
            presentAll = true;
        }
        return true;
    }

    private bool presentAll;

    /// <summary>Steps the render scale has gone down from the size's own to hold the frame rate (at most two).</summary>
    private int coarser;
    private double averageWork;
    private int framesSinceStep;

    /// <summary>Frames of a steady average between two steps of the render scale.</summary>
    private const int FramesBetweenSteps = 45, FramesBeforeFiner = 240;

    /// <summary>
    /// How long the last frame's work took (simulation, drawing, presenting) against the frame
    /// budget (0: none, an unthrottled run). A window that draws its scene scaled down for its
    /// size and keeps running over the budget draws it coarser still, one step at a time, and
    /// goes back once it has room to spare for a while; a window drawn at full resolution is
    /// left as it is (its look is the one the game is made for).
    /// </summary>
    public void FrameTook(double workMs, double budgetMs)
    {
        if (budgetMs <= 0 || scale >= 1f && coarser == 0)
        {
            coarser = 0;
            return;
        }
        averageWork = averageWork <= 0 ? workMs : averageWork * 0.9 + workMs * 0.1;
        framesSinceStep++;
        if (averageWork > budgetMs * 0.9 && framesSinceStep >= FramesBetweenSteps && coarser < 2)
        {
            coarser++;
            framesSinceStep = 0;
        }
        else if (averageWork < budgetMs * 0.45 && framesSinceStep >= FramesBeforeFiner && coarser > 0)
        {
            coarser--;
            framesSinceStep = 0;
        }
    }

    /// <summary>Draws the frame planned (inside the window's drawing; the caller presents it).</summary>
    public void Draw(World world)
    {
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        if (verdict == FrameChanges.Verdict.Everything)
        {
            DrawWhole(world);
            kept = false;
        }
        else
        {
            // Where the kept frame lives: the back buffer itself where it keeps its pixels, else a picture of its own copied to it.
            bool inPlace = BackBufferKept.Value;
            frameId = inPlace ? 0 : targets.FrameId;
            if (!kept)
            {
                // The first frame kept: the whole scene into its picture, the UI over all of it.
                if (!inPlace)
                {
                    targets.EnsureFrame(width, height);
                    frameId = targets.FrameId;
                    FrameTargets.Bind(frameId);
                    Rlgl.DisableScissorTest();
                    Raylib.ClearBackground(bar);
                }
                var all = new Vector4(box.X, box.Y, box.X + box.Width, box.Y + box.Height);
                DrawScene(world, all, height);
                ShowRegion(world, all, height, out _);
                kept = true;
                presentAll = true;
            }
            else if (!presentAll)
            {
                // The scene again where it changed, then the UI over the kept scene wherever anything did.
                var sceneRegions = changes.SceneRegions;
                for (int i = 0; i < sceneRegions.Length; i++) DrawScene(world, sceneRegions[i], height);
                ShowRegions(world, height);
            }
            if (stained && inPlace)
            {
                // A warm-up's pixel in the back buffer's corner, made what the frame has there again.
                FrameTargets.Bind(0);
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(0, 0, 1, 1);
                Raylib.ClearBackground(bar);
                ShowRegion(world, new Vector4(0f, height - 1f, 1f, height), height, out _);
            }
            FrameTargets.Bind(0);
            if (!inPlace) Present(width, height);
        }
        presentAll = false;
        stained = false;
        lastPresent = System.Diagnostics.Stopwatch.GetTimestamp();
        ui.EndFrame();
    }

    private uint frameId;

    private void ShowRegions(World world, int height)
    {
        var regions = changes.Regions;
        for (int i = 0; i < regions.Length; i++) ShowRegion(world, regions[i], height, out _);
    }

    /// <summary>The kept frame into the window's back buffer, all of it: a swap chain's back buffer may hold any older frame.</summary>
    private void Present(int width, int height)
    {
        var all = new PixelRect(0, 0, width, height);
        FrameTargets.Copy(frameId, all, 0, all, 0);
    }

    /// <summary>The whole frame straight into the window's back buffer, the scene through its own picture when it is scaled.</summary>
    private void DrawWhole(World world)
    {
        Rlgl.DisableScissorTest();
        Raylib.ClearBackground(bar);
        var view = ViewRect();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(view.X, view.Y, view.Width, view.Height);
        if (world.Rendering.MainCamera is null || scale >= 1f)
        {
            scene.DrawBackground(world.Rendering, box);
            scene.Draw(world, view, null);
        }
        else
        {
            var sceneView = SceneView(view);
            targets.EnsureScene(sceneView.Width, sceneView.Height);
            FrameTargets.Bind(targets.SceneId);
            Rlgl.DisableScissorTest();
            Rlgl.ClearScreenBuffers();
            scene.DrawBackground(world.Rendering, box);
            scene.Draw(world, sceneView, null, targets.SceneId);
            FrameTargets.Copy(targets.SceneId, sceneView, 0, view, 0);
        }
        ui.DrawCanvases(world, box, null);
    }

    /// <summary>The scene drawn again in one region (window pixels from the top-left) of its kept picture.</summary>
    private void DrawScene(World world, Vector4 region, int height)
    {
        if (world.Rendering.MainCamera is null) return; // a flat sky, drawn with the UI
        var view = ViewRect();
        var sceneView = SceneView(view);
        targets.EnsureScene(sceneView.Width, sceneView.Height);
        var inScene = InScene(region, view, sceneView, height);
        if (inScene.IsEmpty) return;
        if (frameId == 0 && sceneView.Width == view.Width && sceneView.Height == view.Height)
        {
            // In the back buffer itself, as a frame drawn whole is (the software GL builds code for
            // each kind of framebuffer: the first frame kept took 90 ms drawing its scene into a
            // picture of its own), then copied into the kept picture of the scene.
            var inWindow = new PixelRect(view.X + inScene.X, view.Y + inScene.Y, inScene.Width, inScene.Height);
            FrameTargets.Bind(0);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(inWindow.X, inWindow.Y, inWindow.Width, inWindow.Height);
            Rlgl.ClearScreenBuffers();
            scene.DrawBackground(world.Rendering, box);
            scene.Draw(world, view, inWindow, 0);
            FrameTargets.Copy(0, inWindow, targets.SceneId, inScene, 0);
            return;
        }
        FrameTargets.Bind(targets.SceneId);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(inScene.X, inScene.Y, inScene.Width, inScene.Height);
        Rlgl.ClearScreenBuffers();
        scene.DrawBackground(world.Rendering, box);
        scene.Draw(world, sceneView, inScene, targets.SceneId);
        FrameTargets.Bind(frameId);
    }

    /// <summary>One region of the kept frame made again: the kept scene copied under it, the UI drawn over it; <paramref name="drawn"/> is what it covered (GL pixels).</summary>
    private void ShowRegion(World world, Vector4 region, int height, out PixelRect drawn)
    {
        var view = ViewRect();
        if (world.Rendering.MainCamera is null)
        {
            drawn = Clip(new PixelRect((int)MathF.Floor(region.X), height - (int)MathF.Ceiling(region.W), (int)MathF.Ceiling(region.Z - region.X), (int)MathF.Ceiling(region.W - region.Y)), view);
            if (drawn.IsEmpty) return;
            FrameTargets.Bind(frameId);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(drawn.X, drawn.Y, drawn.Width, drawn.Height);
            scene.DrawBackground(world.Rendering, box);
        }
        else
        {
            var sceneView = SceneView(view);
            var inScene = InScene(region, view, sceneView, height);
            // Where those whole pixels of the scene's picture land in the frame.
            float kx = sceneView.Width / (float)view.Width, ky = sceneView.Height / (float)view.Height;
            int fx0 = view.X + (int)MathF.Round(inScene.X / kx), fx1 = view.X + (int)MathF.Round((inScene.X + inScene.Width) / kx);
            int fy0 = view.Y + (int)MathF.Round(inScene.Y / ky), fy1 = view.Y + (int)MathF.Round((inScene.Y + inScene.Height) / ky);
            drawn = new PixelRect(fx0, fy0, fx1 - fx0, fy1 - fy0);
            if (inScene.IsEmpty || drawn.IsEmpty) return;
            FrameTargets.Copy(targets.SceneId, inScene, frameId, drawn, frameId);
        }
        ui.DrawCanvases(world, box, drawn);
    }

    /// <summary>A region of the window (pixels from the top-left) in the scene's picture, taken outwards to its whole pixels.</summary>
    private static PixelRect InScene(Vector4 region, PixelRect view, PixelRect sceneView, int height)
    {
        float kx = sceneView.Width / (float)view.Width, ky = sceneView.Height / (float)view.Height;
        float glBottom = height - region.W, glTop = height - region.Y;
        int sx0 = Math.Max(0, (int)MathF.Floor((region.X - view.X) * kx)), sx1 = Math.Min(sceneView.Width, (int)MathF.Ceiling((region.Z - view.X) * kx));
        int sy0 = Math.Max(0, (int)MathF.Floor((glBottom - view.Y) * ky)), sy1 = Math.Min(sceneView.Height, (int)MathF.Ceiling((glTop - view.Y) * ky));
        return new PixelRect(sx0, sy0, Math.Max(0, sx1 - sx0), Math.Max(0, sy1 - sy0));
    }

    private static PixelRect Clip(PixelRect r, PixelRect to)
    {
        int x0 = Math.Max(r.X, to.X), y0 = Math.Max(r.Y, to.Y);
        int x1 = Math.Min(r.X + r.Width, to.X + to.Width), y1 = Math.Min(r.Y + r.Height, to.Y + to.Height);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>The shown screen in the window's framebuffer (GL pixels).</summary>
    private PixelRect ViewRect()
    {
        int w = (int)MathF.Round(box.Width), h = (int)MathF.Round(box.Height);
        return new PixelRect((int)MathF.Round(box.X), Raylib.GetRenderHeight() - (int)MathF.Round(box.Y) - h, w, h);
    }

    /// <summary>The scene's picture for a view at the render scale.</summary>
    private PixelRect SceneView(PixelRect view) =>
        new(0, 0, Math.Max(1, (int)MathF.Round(view.Width * scale)), Math.Max(1, (int)MathF.Round(view.Height * scale)));

    private static double Elapsed(long since) =>
        (System.Diagnostics.Stopwatch.GetTimestamp() - since) / (double)System.Diagnostics.Stopwatch.Frequency;

    /// <summary>
    /// Whether the window's back buffer keeps its pixels from one frame to the next: so with the
    /// software GL, which draws into a buffer of its own and copies it to the window when the frame
    /// is presented. Elsewhere (a GPU's swap chain) it may hold any older frame, and a kept frame
    /// is copied whole.
    /// </summary>
    private static readonly Lazy<bool> BackBufferKept = new(() =>
    {
        string renderer = GlInfo.Renderer() ?? "";
        return renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase);
    });

    public void Dispose()
    {
        if (warmPicture.Id != 0) Raylib.UnloadRenderTexture(warmPicture);
        targets.Dispose();
    }
}
