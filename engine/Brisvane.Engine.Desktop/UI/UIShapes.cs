using System.Numerics;
using Brisvane.Engine.Desktop.Rendering;
using Raylib_cs;
using EngineColor = Brisvane.Engine.Color;

namespace Brisvane.Engine.Desktop.UI;

/// <summary>
/// Rounded rectangles for the UI in an element's local space (y down): fills with a vertical
/// gradient and an optional texture, rings for outlines, soft shadows, and a one-pixel feather
/// on the outer edge so shapes look smooth without multisampling.
/// </summary>
internal sealed class UIShapes
{
    private const int MaxSegments = 12;
    private readonly Vector2[] outer = new Vector2[4 * (MaxSegments + 1)];
    private readonly Vector2[] outerN = new Vector2[4 * (MaxSegments + 1)];
    private readonly Vector2[] inner = new Vector2[4 * (MaxSegments + 1)];
    private readonly Vector2[] innerN = new Vector2[4 * (MaxSegments + 1)];

    // Current fill parameters.
    private RectF area;
    private EngineColor top, bottom;
    private Vector4 uv; // u0, v0, u1, v1 over the area

    /// <summary>Corner segments for a radius drawn at this many window pixels per unit.</summary>
    public static int Segments(float radius, float pixelsPerUnit) =>
        Math.Clamp((int)MathF.Ceiling(radius * pixelsPerUnit / 3f), 1, MaxSegments);

    private static int Polygon(RectF r, float radius, int seg, Vector2[] pts, Vector2[] normals)
    {
        radius = MathF.Max(0f, MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f));
        float x0 = r.X + radius, x1 = r.XMax - radius, y0 = r.Y + radius, y1 = r.YMax - radius;
        int n = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            // Clockwise on screen from the top-left corner; angles in y-down space.
            float cx = corner is 0 or 3 ? x0 : x1;
            float cy = corner is 0 or 1 ? y0 : y1;
            float a0 = corner switch { 0 => MathF.PI, 1 => MathF.PI * 1.5f, 2 => 0f, _ => MathF.PI * 0.5f };
            for (int i = 0; i <= seg; i++)
            {
                float a = a0 + MathF.PI * 0.5f * i / seg;
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                normals[n] = d;
                pts[n++] = new Vector2(cx, cy) + d * radius;
            }
        }
        return n;
    }

    private static RectF Inset(RectF r, float by) =>
        new(r.X + by, r.Y + by, MathF.Max(0f, r.Width - 2 * by), MathF.Max(0f, r.Height - 2 * by));

    private void Vertex(Vector2 p, float alphaMul)
    {
        float t = area.Height > 1e-5f ? Math.Clamp((p.Y - area.Y) / area.Height, 0f, 1f) : 0f;
        var c = EngineColor.LerpUnclamped(top, bottom, t);
        Rlgl.Color4ub(c.R8, c.G8, c.B8, (byte)Math.Clamp((int)(c.A * alphaMul * 255f + 0.5f), 0, 255));
        float u = area.Width > 1e-5f ? (p.X - area.X) / area.Width : 0f;
        Rlgl.TexCoord2f(uv.X + (uv.Z - uv.X) * u, uv.Y + (uv.W - uv.Y) * t);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>
    /// Fills a rounded rectangle. <paramref name="uvRect"/> maps the rectangle onto the bound
    /// texture; a feather above zero fades the edge out over that many units.
    /// </summary>
    public void Fill(RectF r, float radius, int seg, EngineColor topColor, EngineColor bottomColor, uint texture, Vector4 uvRect, float feather)
    {
        if (r.Width <= 0f || r.Height <= 0f) return;
        area = r;
        top = topColor;
        bottom = bottomColor;
        uv = uvRect;
        int n = Polygon(r, radius, seg, outer, outerN);
        Batch.BeginQuads(texture, n * 4 + (feather > 0f ? n * 4 : 0));
        var centre = r.Center;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            // A fan slice: a quad folded into a triangle.
            Vertex(centre, 1f);
            Vertex(outer[i], 1f);
            Vertex(outer[j], 1f);
            Vertex(outer[j], 1f);
        }
        if (feather > 0f)
        {
            for (int i = 0; i < n; i++)
            {
                int j = (i + 1) % n;
                Vertex(outer[i], 1f);
                Vertex(outer[i] + outerN[i] * feather, 0f);
                Vertex(outer[j] + outerN[j] * feather, 0f);
                Vertex(outer[j], 1f);
            }
        }
        Batch.End();
    }

    /// <summary>A band along the inside of a rounded rectangle's edge (an outline), feathered outwards.</summary>
    public void Ring(RectF r, float radius, int seg, float width, EngineColor color, uint whiteTexture, float feather)
    {
        if (r.Width <= 0f || r.Height <= 0f || width <= 0f) return;
        area = r;
        top = bottom = color;
        uv = new Vector4(0.5f, 0.5f, 0.5f, 0.5f);
        radius = MathF.Max(0f, MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f));
        int n = Polygon(r, radius, seg, outer, outerN);
        Polygon(Inset(r, width), MathF.Max(radius - width, 0f), seg, inner, innerN);
        Batch.BeginQuads(whiteTexture, n * 8);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Vertex(outer[i], 1f);
            Vertex(inner[i], 1f);
            Vertex(inner[j], 1f);
            Vertex(outer[j], 1f);
            if (feather > 0f)
            {
                Vertex(outer[i], 1f);
                Vertex(outer[i] + outerN[i] * feather, 0f);
                Vertex(outer[j] + outerN[j] * feather, 0f);
                Vertex(outer[j], 1f);
            }
        }
        Batch.End();
    }

    /// <summary>A soft-edged shadow of a rounded rectangle: solid inside, fading over <paramref name="blur"/> units round its edge.</summary>
    public void Shadow(RectF r, float radius, int seg, float blur, EngineColor color, uint whiteTexture)
    {
        if (r.Width <= 0f || r.Height <= 0f || color.A <= 0f) return;
        float half = MathF.Min(blur * 0.5f, MathF.Min(r.Width, r.Height) * 0.5f);
        var core = Inset(r, half);
        Fill(core, MathF.Max(radius - half, 0f), seg, color, color, whiteTexture, new Vector4(0.5f, 0.5f, 0.5f, 0.5f), blur);
    }
}
