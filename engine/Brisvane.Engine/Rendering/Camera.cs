using System.Numerics;

namespace Brisvane.Engine;

/// <summary>
/// A perspective camera looking along its object's forward axis (+z). Converts between world,
/// viewport ((0,0) bottom-left to (1,1) top-right) and screen (logical pixels, origin
/// bottom-left) coordinates and builds rays through screen points. The camera tagged
/// "MainCamera" (or else the first enabled one) is the world's main camera.
/// </summary>
[StartupPriority(EnginePriority.Rendering)]
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    [Authored] private float fieldOfView = 60f;
    [Authored] private float nearClip = 0.3f;
    [Authored] private float farClip = 1000f;
    [Authored] private Color backgroundColor = new(0.2f, 0.3f, 0.45f, 1f);

    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set
        {
            if (SettingCheck.Within(value, 1f, 179f, this, nameof(FieldOfView))) fieldOfView = value;
        }
    }

    public float NearClip
    {
        get => nearClip;
        set
        {
            if (SettingCheck.Positive(value, this, nameof(NearClip))) nearClip = value;
        }
    }

    public float FarClip
    {
        get => farClip;
        set
        {
            if (SettingCheck.Positive(value, this, nameof(FarClip))) farClip = value;
        }
    }

    public Color BackgroundColor { get => backgroundColor; set => backgroundColor = value; }

    public float Aspect => World.Screen.Aspect;

    public override void HandleEnable() => World.Rendering.Register(this);

    public override void HandleDisable() => World.Rendering.Unregister(this);

    /// <summary>World to camera space (left-handed: x right, y up, z forward along the view).</summary>
    public Vector3 WorldToCameraSpace(Vector3 world) =>
        Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));

    /// <summary>Viewport x, y and the depth along the view (z) of a world point. Points behind the camera are projected too.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 p = WorldToCameraSpace(world);
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        float z = p.Z;
        if (MathF.Abs(z) < 1e-6f) z = z < 0f ? -1e-6f : 1e-6f;
        float nx = p.X / (z * tanHalf * Aspect);
        float ny = p.Y / (z * tanHalf);
        return new Vector3(nx * 0.5f + 0.5f, ny * 0.5f + 0.5f, p.Z);
    }

    /// <summary>Screen pixels (origin bottom-left) and depth of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = WorldToViewportPoint(world);
        return new Vector3(v.X * World.Screen.Width, v.Y * World.Screen.Height, v.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new(screen.X / World.Screen.Width, screen.Y / World.Screen.Height, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) =>
        new(viewport.X * World.Screen.Width, viewport.Y * World.Screen.Height, viewport.Z);

    /// <summary>The world point at a viewport position and a depth along the view.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f;
        var local = new Vector3(nx * tanHalf * Aspect * viewport.Z, ny * tanHalf * viewport.Z, viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f;
        var dirCam = new Vector3(nx * tanHalf * Aspect, ny * tanHalf, 1f);
        var rot = Transform.Rotation;
        Vector3 origin = Transform.Position + Vector3.Transform(dirCam * nearClip, rot);
        return new Ray(origin, Vector3.Normalize(Vector3.Transform(dirCam, rot)));
    }

    /// <summary>The ray from the near plane through a screen point (pixels, origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));
}
