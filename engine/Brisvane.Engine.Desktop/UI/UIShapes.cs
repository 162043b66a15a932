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

    // Every count's bands made up front: a frame that first shows a new radius allocates nothing.
    private static readonly int[][] bandsBySegments = MakeBands();

    private static int[][] MakeBands()
    {
        var all = new int[2 * (MaxSegments + 1)][];
        for (int seg = 0; seg <= MaxSegments; seg++)
        {
            all[2 * seg] = MakeBands(seg, false);
            all[2 * seg + 1] = MakeBands(seg, true);
        }
        return all;
    }

    /// <summary>
    /// A rounded rectangle's fill as quads (four indices each into the outline of
    /// <see cref="Polygon"/> with this many segments a corner; without <paramref name="round"/>
    /// corners the middle alone, as all of a corner's points are one): horizontal
    /// bands, each row of the top and bottom arcs joined to its mirror on the other side, and the
    /// middle. Colour and texture coordinates are affine in the position, so any split of the
    /// shape shades the same; bands take half the corners of a fan from the centre and none of its
    /// folded (empty) triangles, which a software GL sets up all the same.
    /// </summary>
    internal static int[] Bands(int seg, bool round) => bandsBySegments[2 * seg + (round ? 1 : 0)];

    private static int[] MakeBands(int seg, bool round)
    {
        int s1 = seg + 1;
        var q = new List<int>(4 * (2 * seg + 1));
        if (round)
            for (int i = seg; i > 0; i--) q.AddRange([i, i - 1, s1 + seg - i + 1, s1 + seg - i]);
        q.AddRange([0, 3 * s1 + seg, 2 * s1, s1 + seg]);
        if (round)
            for (int i = seg; i > 0; i--) q.AddRange([3 * s1 + i, 3 * s1 + i - 1, 2 * s1 + seg - i + 1, 2 * s1 + seg - i]);
        return q.ToArray();
    }

    /// <summary>The outline of a rounded rectangle, clockwise on screen from the left end of its top-left corner (for tests).</summary>
    internal static Vector2[] Outline(RectF r, float radius, int seg)
    {
        var pts = new Vector2[4 * (seg + 1)];
        Polygon(r, radius, seg, pts, new Vector2[pts.Length]);
        return pts;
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
        bool round = MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f) > 0f;
        int[] bands = Bands(seg, round);
        Batch.BeginQuads(texture, bands.Length + (feather > 0f ? n * 4 : 0));
        for (int i = 0; i < bands.Length; i++) Vertex(outer[bands[i]], 1f);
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
