using System.Numerics;

namespace Brisvane.Engine;

/// <summary>
/// The root of a screen-space overlay UI. Its rectangle covers the logical screen, scaled from a
/// reference resolution, so a layout made for the reference holds on any screen. UI world units
/// are screen pixels, origin bottom-left.
/// </summary>
[StartupPriority(EnginePriority.UI)]
public sealed class Canvas : Behaviour
{
    [Authored] private Vector2 referenceResolution = new(1080f, 1920f);
    [Authored] private int sortingOrder;

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (SettingCheck.Positive(value.X, this, nameof(ReferenceResolution) + ".x")
                && SettingCheck.Positive(value.Y, this, nameof(ReferenceResolution) + ".y")) referenceResolution = value;
        }
    }

    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    /// <summary>Screen pixels per reference pixel (matching width and height halfway, in log space).</summary>
    public float ScaleFactor
    {
        get
        {
            var s = World.Screen;
            if (referenceResolution.X <= 0 || referenceResolution.Y <= 0) return 1f;
            float lw = MathF.Log2(s.Width / referenceResolution.X);
            float lh = MathF.Log2(s.Height / referenceResolution.Y);
            return MathF.Pow(2f, (lw + lh) * 0.5f);
        }
    }

    public RectTransform? RectTransform => SceneObject.RectTransform;

    public override void HandleCreate() => Fit();

    public override void HandleEnable()
    {
        Fit();
        World.Rendering.Register(this);
    }

    public override void HandleDisable() => World.Rendering.Unregister(this);

    /// <summary>Places the canvas rectangle over the screen.</summary>
    public void Fit()
    {
        var rt = SceneObject.RectTransform;
        if (rt is null)
        {
            Log.Error($"Canvas on {Name} needs a UI object (a rectangle transform); it draws nothing.", this);
            return;
        }
        // Elements laid out before the canvas had its size (a scene builder runs before creation
        // hooks) follow their anchors: rectangles keep their anchored positions.
        float k = ScaleFactor;
        var s = World.Screen;
        rt.Layout(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(s.Width / k, s.Height / k));
        rt.LocalPosition = new Vector3(s.Width * 0.5f, s.Height * 0.5f, 0f);
        rt.LocalScale = new Vector3(k, k, 1f);
    }
}
