using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Modules;

/// <summary>
/// What part of a level the editor shows and how large: the height at the middle of the view's
/// area of the screen, and the screen pixels a world unit takes. A camera aimed by
/// <see cref="Aim"/> looks square at the level's plane, so a game's own picture of its level lines
/// up with the editor's marks (at the plane exactly; a look in front of it by its depth).
/// </summary>
public sealed class EditorView
{
    /// <summary>A narrow view: things a little in front of the plane are barely shifted.</summary>
    public const float FieldOfView = 30f;

    public EditorView(Vector2 screen, RectF area)
    {
        Screen = screen;
        Area = area;
    }

    /// <summary>The logical screen (pixels).</summary>
    public Vector2 Screen { get; }

    /// <summary>The part of the screen the level shows in (pixels, origin bottom-left).</summary>
    public RectF Area { get; }

    /// <summary>The level's point at the middle of <see cref="Area"/>.</summary>
    public double CenterX { get; set; }

    public double CenterY { get; set; }

    /// <summary>Screen pixels per world unit on the level's plane.</summary>
    public double Zoom
    {
        get => zoom;
        set => zoom = Math.Clamp(double.IsFinite(value) ? value : zoom, MinZoom, MaxZoom);
    }

    private double zoom = 16;

    public double MinZoom { get; init; } = 4;

    public double MaxZoom { get; init; } = 80;

    /// <summary>The heights at the bottom and top of the area.</summary>
    public double Bottom => CenterY - Area.Height * 0.5 / Zoom;

    public double Top => CenterY + Area.Height * 0.5 / Zoom;

    private double Focal => Screen.Y * 0.5 / Math.Tan(FieldOfView * 0.5 * Math.PI / 180.0);

    /// <summary>How far in front of the plane the camera stands.</summary>
    public double Distance => Focal / Zoom;

    private double CameraX => CenterX - (Area.Center.X - Screen.X * 0.5) / Zoom;

    private double CameraY => CenterY - (Area.Center.Y - Screen.Y * 0.5) / Zoom;

    /// <summary>Where a point of the level shows on the screen (<paramref name="depth"/> in front of the plane is negative z).</summary>
    public Vector2 ToScreen(double x, double y, double depth = 0)
    {
        double s = Distance / (Distance + depth);
        return new Vector2((float)(Screen.X * 0.5 + Zoom * s * (x - CameraX)), (float)(Screen.Y * 0.5 + Zoom * s * (y - CameraY)));
    }

    /// <summary>The point of the level's plane under a point of the screen.</summary>
    public (double X, double Y) ToLevel(Vector2 screen) =>
        (CameraX + (screen.X - Screen.X * 0.5) / Zoom, CameraY + (screen.Y - Screen.Y * 0.5) / Zoom);

    /// <summary>A length on the plane, in screen pixels.</summary>
    public float Pixels(double units) => (float)(units * Zoom);

    /// <summary>Puts a camera square in front of the plane (looking along +z), so it draws what the editor's marks show.</summary>
    public void Aim(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        camera.FieldOfView = FieldOfView;
        camera.FarClip = (float)(Distance + 400);
        camera.NearClip = 1f;
        camera.Transform.Position = new Vector3((float)CameraX, (float)CameraY, (float)-Distance);
        camera.Transform.Rotation = Quaternion.Identity;
    }
}
