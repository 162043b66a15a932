using System.Numerics;
using Brisvane.Engine.Desktop.Rendering;
using Raylib_cs;
using EngineColor = Brisvane.Engine.Color;

namespace Brisvane.Engine.Desktop.UI;

/// <summary>
/// Rounded rectangles for the UI in an element's local space (y down): plain shapes (fills with a
/// vertical gradient, outlines, soft shadows) shaded by their distance to the edge, and pictures as
/// polygons; a one-pixel fade on the outer edge makes them smooth without multisampling.
/// </summary>
internal sealed class UIShapes
{
    private const int MaxSegments = 12;
    private readonly Vector2[] outer = new Vector2[4 * (MaxSegments + 1)];
    private readonly Vector2[] outerN = new Vector2[4 * (MaxSegments + 1)];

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

    // Each shape is a few quads shaded by their distance to the rounded rectangle: a software GL
    // sets up a handful of triangles where the outline's polygons took hundreds. A quad covers one
    // quarter of the shape, so the offset from that quarter's corner centre is affine across it and
    // comes as its texture coordinates, in units of the fade; the corner radius and an outline's
    // inset (in the same units) and whether the edge is hard come packed in the depth of its corners,
    // which the UI's transforms pass through untouched, so shapes that follow one another share one draw.
    private const string BoxVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 corner;
        out vec3 shape;
        out vec4 tint;
        void main()
        {
            float m = abs(vertexPosition.z) - 1.0;
            float r = floor(m / 4096.0);
            shape = vec3(r / 16.0, vertexPosition.z < 0.0 ? 1.0 : 0.0, (m - r * 4096.0) / 16.0);
            corner = vertexTexCoord;
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    private const string BoxFragment = """
        #version 330
        in vec2 corner; // offset from the corner centre, positive outwards
        in vec3 shape;  // corner radius, hard edge (1) or a fade over one unit (0), inset of an outline's inside (0: solid)
        in vec4 tint;
        out vec4 finalColor;
        float edge(vec2 q, float r) { return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r; }
        void main()
        {
            float d = edge(corner, shape.x);
            float a = shape.y > 0.5 ? step(d, 0.0) : clamp(1.0 - d, 0.0, 1.0);
            if (shape.z > 0.0)
            {
                float ri = max(shape.x - shape.z, 0.0);
                a *= step(0.0, edge(corner - shape.x + shape.z + ri, ri));
            }
            finalColor = vec4(tint.rgb, tint.a * a);
        }
        """;

    private Shader boxShader;
    private bool boxing;

    /// <summary>Builds the shapes' shader (between frames, before any shape needs it).</summary>
    public void Load()
    {
        if (boxShader.Id == 0) boxShader = Raylib.LoadShaderFromMemory(BoxVertex, BoxFragment);
    }

    public void Unload()
    {
        if (boxShader.Id != 0) Raylib.UnloadShader(boxShader);
        boxShader = default;
    }

    /// <summary>Back to raylib's shader, before anything but a shape is drawn.</summary>
    public void EndBoxes()
    {
        if (!boxing) return;
        Raylib.EndShaderMode();
        Batch.BlendChanged();
        boxing = false;
    }

    /// <summary>
    /// A shape's corner radius and outline inset (in units of its fade, to a sixteenth, below 256)
    /// and whether its edge is hard, as one float the shader unpacks: whole numbers below 2^24 are exact.
    /// </summary>
    internal static float PackShape(float radius, float inset, bool hard)
    {
        float r = MathF.Round(Math.Clamp(radius, 0f, 255.9f) * 16f);
        float w = MathF.Round(Math.Clamp(inset, 0f, 255.9f) * 16f);
        float m = 1f + r * 4096f + w;
        return hard ? -m : m;
    }

    /// <summary>The inverse of <see cref="PackShape"/>, as the shader does it (for tests).</summary>
    internal static (float Radius, float Inset, bool Hard) UnpackShape(float z)
    {
        float m = MathF.Abs(z) - 1f;
        float r = MathF.Floor(m / 4096f);
        return (r / 16f, (m - r * 4096f) / 16f, z < 0f);
    }

    /// <summary>
    /// The rows of a shape's quads from the top of its fade to the bottom of it: the fade above and
    /// below in the end colours (the gradient runs over the rectangle only), the rectangle split at
    /// its middle between the upper and lower corners.
    /// </summary>
    internal static int Rows(RectF r, float fade, Span<float> y)
    {
        int n = 0;
        if (fade > 0f) y[n++] = r.Y - fade;
        y[n++] = r.Y;
        y[n++] = r.Y + r.Height * 0.5f;
        y[n++] = r.YMax;
        if (fade > 0f) y[n++] = r.YMax + fade;
        return n;
    }

    /// <summary>
    /// The offset of a point from the centre of the corner of its quarter of a rounded rectangle
    /// (<paramref name="sx"/>, <paramref name="sy"/>: the quarter's side, -1 or 1), positive outwards.
    /// </summary>
    internal static Vector2 CornerOffset(RectF r, float radius, float x, float y, float sx, float sy)
    {
        float hx = r.Width * 0.5f, hy = r.Height * 0.5f;
        return new Vector2(sx * (x - (r.X + hx)) - hx + radius, sy * (y - (r.Y + hy)) - hy + radius);
    }

    /// <summary>
    /// A rounded rectangle filled with a vertical gradient, fading out over <paramref name="fade"/>
    /// units outside its edge (or cut there, when <paramref name="hard"/>), or, with an
    /// <paramref name="inset"/>, only the band that far inside its edge (an outline).
    /// </summary>
    public void Box(RectF r, float radius, float fade, bool hard, float inset, EngineColor topColor, EngineColor bottomColor, uint whiteTexture)
    {
        if (r.Width <= 0f || r.Height <= 0f || fade <= 0f) return;
        Load();
        if (!boxing)
        {
            Raylib.BeginShaderMode(boxShader);
            Batch.BlendChanged();
            boxing = true;
        }
        radius = MathF.Max(0f, MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f));
        float unit = 1f / fade;
        float z = PackShape(radius * unit, inset * unit, hard);
        float grow = hard ? 0f : fade;
        Span<float> y = stackalloc float[5];
        int rows = Rows(r, grow, y);
        float cx = r.X + r.Width * 0.5f, cy = r.Y + r.Height * 0.5f;
        Batch.BeginQuads(whiteTexture, 8 * (rows - 1));
        for (int i = 0; i + 1 < rows; i++)
        {
            float sy = y[i] < cy ? -1f : 1f;
            var ca = RowColor(r, y[i], topColor, bottomColor);
            var cb = RowColor(r, y[i + 1], topColor, bottomColor);
            for (int side = 0; side < 2; side++)
            {
                float sx = side == 0 ? -1f : 1f;
                float xa = side == 0 ? r.X - grow : cx, xb = side == 0 ? cx : r.XMax + grow;
                BoxVertex2(r, radius, unit, z, xa, y[i], sx, sy, ca);
                BoxVertex2(r, radius, unit, z, xa, y[i + 1], sx, sy, cb);
                BoxVertex2(r, radius, unit, z, xb, y[i + 1], sx, sy, cb);
                BoxVertex2(r, radius, unit, z, xb, y[i], sx, sy, ca);
            }
        }
        Batch.End();
    }

    /// <summary>
    /// A square-cornered rectangle with a vertical gradient as two plain quads: for one whose
    /// edges are all off screen (a shade over the whole screen) nothing of the edge's fade shows,
    /// and its pixels cost a software GL a fraction of the shaded ones'.
    /// </summary>
    public void Plain(RectF r, EngineColor topColor, EngineColor bottomColor, uint whiteTexture)
    {
        if (r.Width <= 0f || r.Height <= 0f) return;
        EndBoxes();
        Batch.BeginQuads(whiteTexture, 4);
        PlainVertex(r.X, r.Y, topColor);
        PlainVertex(r.X, r.YMax, bottomColor);
        PlainVertex(r.XMax, r.YMax, bottomColor);
        PlainVertex(r.XMax, r.Y, topColor);
        Batch.End();
    }

    private static void PlainVertex(float x, float y, EngineColor c)
    {
        Rlgl.Color4ub(c.R8, c.G8, c.B8, (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex2f(x, y);
    }

    private static EngineColor RowColor(RectF r, float y, EngineColor top, EngineColor bottom) =>
        EngineColor.LerpUnclamped(top, bottom, Math.Clamp((y - r.Y) / r.Height, 0f, 1f));

    private static void BoxVertex2(RectF r, float radius, float unit, float z, float x, float y, float sx, float sy, EngineColor c)
    {
        var q = CornerOffset(r, radius, x, y, sx, sy) * unit;
        Rlgl.Color4ub(c.R8, c.G8, c.B8, (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));
        Rlgl.TexCoord2f(q.X, q.Y);
        Rlgl.Vertex3f(x, y, z);
    }
}
