using System.Numerics;

namespace Brisvane.Engine.Desktop.Rendering;

/// <summary>
/// Where the view meets the faces' plane: the texels it can show, the density it shows them at,
/// and what of a face falls inside the window.
/// </summary>
internal sealed partial class SurfaceCache
{
    /// <summary>The texels of this frame's cached faces that the view can show, or false when the view does not meet their plane squarely.</summary>
    private bool Footprint(out Texels texels)
    {
        texels = default;
        float zNear = float.MaxValue, zFar = float.MinValue;
        for (int i = 0; i < faceCount; i++)
        {
            zNear = MathF.Min(zNear, faces[i].Z);
            zFar = MathF.Max(zFar, faces[i].Z);
        }
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int corner = 0; corner < 4; corner++)
        {
            Vector3 d = camForward + camRight * ((corner & 1) == 0 ? -tanHalf * aspect : tanHalf * aspect) + camUp * ((corner & 2) == 0 ? -tanHalf : tanHalf);
            // A ray nearly along the plane reaches too far for a cache to hold.
            if (d.Z < 0.2f * d.Length()) return false;
            for (int plane = 0; plane < 2; plane++)
            {
                float t = ((plane == 0 ? zNear : zFar) - camPos.Z) / d.Z;
                if (t <= 0f) return false;
                Vector3 p = camPos + d * t;
                x0 = MathF.Min(x0, p.X);
                y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X);
                y1 = MathF.Max(y1, p.Y);
            }
        }
        texels = new Texels((int)MathF.Floor(x0 * density) - 2, (int)MathF.Floor(y0 * density) - 2, (int)MathF.Ceiling(x1 * density) + 2, (int)MathF.Ceiling(y1 * density) + 2);
        return true;
    }

    /// <summary>
    /// Texels per world unit: the view's own pixels per unit where it shows the plane of the
    /// largest face nearest (the bottom of the view for a camera looking down at a wall), so the
    /// cache is not blurrier than the view anywhere on it.
    /// </summary>
    private float IdealDensity()
    {
        int main = 0;
        float area = 0f;
        for (int i = 0; i < faceCount; i++)
        {
            float a = (faces[i].X1 - faces[i].X0) * (faces[i].Y1 - faces[i].Y0);
            if (a > area)
            {
                area = a;
                main = i;
            }
        }
        float z = faces[main].Z;
        float best = 0f;
        for (int corner = 0; corner < 4; corner++)
        {
            Vector3 d = camForward + camRight * ((corner & 1) == 0 ? -tanHalf * aspect : tanHalf * aspect) + camUp * ((corner & 2) == 0 ? -tanHalf : tanHalf);
            if (d.Z < 0.2f * d.Length()) return 0f;
            float t = (z - camPos.Z) / d.Z;
            if (t <= 0f) return 0f;
            Vector3 p = camPos + d * t;
            // Pixels one world unit spans there, across and up.
            best = MathF.Max(best, MathF.Max(PixelsBetween(p - Vector3.UnitX * 0.5f, p + Vector3.UnitX * 0.5f), PixelsBetween(p - Vector3.UnitY * 0.5f, p + Vector3.UnitY * 0.5f)));
        }
        return best;
    }

    private float PixelsBetween(Vector3 a, Vector3 b)
    {
        Vector2 sa = Screen(a), sb = Screen(b);
        return Vector2.Distance(sa, sb);
    }

    private Vector2 Screen(Vector3 p)
    {
        Vector3 d = p - camPos;
        float z = MathF.Max(Vector3.Dot(d, camForward), 1e-3f);
        float half = viewHeight * 0.5f;
        return new Vector2(Vector3.Dot(d, camRight) / (z * tanHalf) * half, Vector3.Dot(d, camUp) / (z * tanHalf) * half);
    }

    /// <summary>Where a face shows in the view, cut to the cache's window: the rectangle of it (world x and y) its grid covers.</summary>
    public bool VisiblePart(in Face f, out float x0, out float y0, out float x1, out float y1)
    {
        float k = 1f / density;
        x0 = MathF.Max(f.X0, window.X0 * k);
        y0 = MathF.Max(f.Y0, window.Y0 * k);
        x1 = MathF.Min(f.X1, window.X1 * k);
        y1 = MathF.Min(f.Y1, window.Y1 * k);
        return x1 > x0 && y1 > y0;
    }
}
