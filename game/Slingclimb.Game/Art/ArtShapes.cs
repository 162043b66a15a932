using System.Numerics;
using System.Runtime.CompilerServices;

namespace Slingclimb.Art;

/// <summary>
/// Signed distance shapes for the painters (pixels; negative inside). Combining them with
/// min/max keeps the edges exact enough for one-sample anti-aliasing.
/// </summary>
internal static class ArtShapes
{
    public static Func<Vector2, float> Circle(Vector2 c, float r) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => Vector2.Distance(p, c) - r;

    public static Func<Vector2, float> Ellipse(Vector2 c, float rx, float ry) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
    {
        // Scaled-circle approximation, corrected by the gradient length: good near the edge.
        Vector2 q = (p - c) / new Vector2(rx, ry);
        float k = q.Length();
        if (k < 1e-5f) return -MathF.Min(rx, ry);
        Vector2 grad = q / (k * new Vector2(rx, ry));
        return (k - 1f) / grad.Length();
    };

    /// <summary>A box with rounded corners (centre, half size, corner radius).</summary>
    public static Func<Vector2, float> Box(Vector2 c, Vector2 half, float radius = 0f) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
    {
        Vector2 q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    public static Func<Vector2, float> Rect(float x, float y, float w, float h, float radius = 0f) =>
        Box(new Vector2(x + w / 2, y + h / 2), new Vector2(w / 2, h / 2), radius);

    /// <summary>A straight stroke with round caps.</summary>
    public static Func<Vector2, float> Segment(Vector2 a, Vector2 b, float halfWidth) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => SegmentDistance(p, a, b) - halfWidth;

    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 pa = p - a, ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Math.Max(Vector2.Dot(ba, ba), 1e-9f), 0f, 1f);
        return (pa - ba * h).Length();
    }

    /// <summary>A stroke along a polyline with round joins and caps.</summary>
    public static Func<Vector2, float> Polyline(IReadOnlyList<Vector2> pts, float halfWidth) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
    {
        float d = float.MaxValue;
        for (int i = 0; i + 1 < pts.Count; i++) d = MathF.Min(d, SegmentDistance(p, pts[i], pts[i + 1]));
        return d - halfWidth;
    };

    /// <summary>A filled polygon (any simple polygon, either winding).</summary>
    public static Func<Vector2, float> Polygon(IReadOnlyList<Vector2> v)
    {
        var pts = v.ToArray();
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
        {
            float d = Vector2.DistanceSquared(p, pts[0]);
            bool inside = false;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i, i++)
            {
                Vector2 e = pts[j] - pts[i], w = p - pts[i];
                Vector2 b = w - e * Math.Clamp(Vector2.Dot(w, e) / Math.Max(Vector2.Dot(e, e), 1e-9f), 0f, 1f);
                d = MathF.Min(d, Vector2.Dot(b, b));
                if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y) &&
                    p.X < (pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                    inside = !inside;
            }
            return (inside ? -1f : 1f) * MathF.Sqrt(d);
        };
    }

    /// <summary>The corner points of a star (points first), rotated by angle (radians, 0 = point up).</summary>
    public static Vector2[] StarPoints(Vector2 c, float outer, float inner, int points, float angle = 0f)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = angle + MathF.PI * i / points;
            float r = (i & 1) == 0 ? outer : inner;
            v[i] = c + new Vector2(MathF.Sin(a) * r, -MathF.Cos(a) * r);
        }
        return v;
    }

    public static Func<Vector2, float> Star(Vector2 c, float outer, float inner, int points = 5, float angle = 0f) =>
        Polygon(StarPoints(c, outer, inner, points, angle));

    /// <summary>Points along a circular arc (angles in radians, 0 = +x, y down so +90 degrees is below).</summary>
    public static List<Vector2> Arc(Vector2 c, float rx, float ry, float from, float to, int steps = 48)
    {
        var list = new List<Vector2>(steps + 1);
        for (int i = 0; i <= steps; i++)
        {
            float a = from + (to - from) * i / steps;
            list.Add(c + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry));
        }
        return list;
    }

    public static Func<Vector2, float> Ring(Vector2 c, float r, float halfWidth) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => MathF.Abs(Vector2.Distance(p, c) - r) - halfWidth;

    public static Func<Vector2, float> Union(params Func<Vector2, float>[] shapes) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
    {
        float d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(p));
        return d;
    };

    public static Func<Vector2, float> Subtract(Func<Vector2, float> a, Func<Vector2, float> b) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => MathF.Max(a(p), -b(p));

    public static Func<Vector2, float> Intersect(Func<Vector2, float> a, Func<Vector2, float> b) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => MathF.Max(a(p), b(p));

    /// <summary>Grows (positive) or shrinks a shape: rounds its corners when grown after shrinking.</summary>
    public static Func<Vector2, float> Offset(Func<Vector2, float> a, float by) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => a(p) - by;

    /// <summary>The outline band of a shape.</summary>
    public static Func<Vector2, float> Outline(Func<Vector2, float> a, float halfWidth) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => MathF.Abs(a(p)) - halfWidth;

    /// <summary>The same shape seen through a rotation about a centre (radians).</summary>
    public static Func<Vector2, float> Rotate(Func<Vector2, float> a, Vector2 c, float angle)
    {
        float cs = MathF.Cos(-angle), sn = MathF.Sin(-angle);
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
        {
            Vector2 d = p - c;
            return a(c + new Vector2(d.X * cs - d.Y * sn, d.X * sn + d.Y * cs));
        };
    }

    /// <summary>A vertical gradient paint between two rows.</summary>
    public static Func<Vector2, Brisvane.Engine.Color> VerticalGradient(Brisvane.Engine.Color top, Brisvane.Engine.Color bottom, float y0, float y1) =>
        p => Brisvane.Engine.Color.Lerp(top, bottom, (p.Y - y0) / (y1 - y0));
}
