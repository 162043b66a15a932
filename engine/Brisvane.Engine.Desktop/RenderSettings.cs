namespace Brisvane.Engine.Desktop;

/// <summary>Switches of the desktop renderer that trade looks for speed.</summary>
public sealed class RenderSettings
{
    /// <summary>Soft contact shadows from small objects (limbs, holds, props) on what is behind them.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>
    /// Objects taller on screen than this share of the view's height (walls, floors, platforms)
    /// cast no contact shadow; so the shadows work at any world scale.
    /// </summary>
    public float MaxShadowCasterScreenShare { get; set; } = 0.35f;

    /// <summary>Draw particle effects.</summary>
    public bool Particles { get; set; } = true;

    /// <summary>
    /// The most pixels the 3D scene is drawn at: a larger window draws it at a half (or a third)
    /// of its size in each direction and scales it up, so a frame costs about what it costs in a
    /// window of this size; the UI is always drawn at the window's own resolution. The default
    /// holds a 540 x 960 view (and a little more) at full resolution.
    /// </summary>
    public int MaxScenePixels { get; set; } = 640 * 1136;

    /// <summary>A fixed render scale of the 3D scene (1, 1/2, 1/3, ...) instead of the one <see cref="MaxScenePixels"/> picks; null picks.</summary>
    public float? RenderScale { get; set; }

    /// <summary>
    /// Frames in which nothing changed are not drawn again, and frames in which only a few small
    /// things changed draw only those regions (title screens, panels, a paused game). Off, every
    /// frame is drawn whole.
    /// </summary>
    public bool ReuseStillFrames { get; set; } = true;

    /// <summary>
    /// Big faces turned to the camera (a wall seen from in front) are drawn from a cache of their
    /// lit texture and the shadows of what stands still, made as the view comes to them; off,
    /// every pixel of them is lit each frame.
    /// </summary>
    public bool SurfaceCache { get; set; } = true;

    /// <summary>The render scale for a view of this many pixels: 1 over a whole number, so the scaled-up picture is exact.</summary>
    public float ScaleFor(int viewWidth, int viewHeight)
    {
        if (RenderScale is { } fixedScale && fixedScale > 0f && float.IsFinite(fixedScale)) return MathF.Min(fixedScale, 1f);
        double pixels = (double)Math.Max(1, viewWidth) * Math.Max(1, viewHeight);
        if (MaxScenePixels <= 0 || pixels <= MaxScenePixels) return 1f;
        return 1f / (float)Math.Ceiling(Math.Sqrt(pixels / MaxScenePixels));
    }
}
