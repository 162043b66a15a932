using System.Numerics;
using Brisvane.Engine;
using static Slingclimb.Art.ArtShapes;

namespace Slingclimb.Art;

/// <summary>
/// The reward stars: a lit gold star (faceted, with a shine and a darker rim) and an empty slot of
/// exactly the same outline, so one can replace the other in place. Uncached: use
/// <see cref="GameArt.StarLit"/>, <see cref="GameArt.StarSlot"/> and <see cref="GameArt.StarSmall"/>.
/// </summary>
public static class StarArt
{
    public const int Size = 256, SmallSize = 96;

    /// <summary>The star's outline on a canvas of a given size (rounded points, centred a little low).</summary>
    internal static Func<Vector2, float> StarShape(float size, out Vector2 centre, out Vector2[] corners)
    {
        float k = size / 256f;
        centre = new Vector2(size / 2f, size * 0.53f);
        float outer = 118f * k, inner = 58f * k, round = 16f * k;
        corners = StarPoints(centre, outer, inner, 5);
        return Offset(Star(centre, outer - round, inner - round * 0.55f), round);
    }

    public static Texture2D BuildLit(int size = Size, string name = "StarLit")
    {
        var c = new ArtCanvas(size, size);
        float k = size / 256f;
        var star = StarShape(size, out var centre, out var corners);
        var body = Offset(star, -11f * k);

        c.Fill(star, VerticalGradient(new Color(0.86f, 0.47f, 0.02f), new Color(0.66f, 0.3f, 0.02f), 0, size));
        c.Fill(body, VerticalGradient(new Color(1f, 0.9f, 0.38f), new Color(1f, 0.62f, 0.06f), size * 0.1f, size * 0.95f));

        // Facets: each arm's two halves lit differently, as if the star were a low pyramid lit from the top left.
        var light = Vector2.Normalize(new Vector2(-0.55f, -0.85f));
        c.FillInside(body, p =>
        {
            Vector2 d = p - centre;
            float angle = MathF.Atan2(d.X, -d.Y); // 0 at the top point, clockwise
            int sector = (int)MathF.Floor((angle + 2 * MathF.PI) / (MathF.PI / 5f)) % 10;
            float mid = (sector + 0.5f) * MathF.PI / 5f;
            var normal = new Vector2(MathF.Sin(mid), -MathF.Cos(mid));
            float shade = Vector2.Dot(normal, light) * 0.16f;
            return shade >= 0 ? new Color(1f, 1f, 0.9f, shade) : new Color(0.55f, 0.2f, 0f, -shade * 1.4f);
        });
        // Soft ridges from the centre to the points.
        for (int i = 0; i < corners.Length; i += 2)
            c.FillInside(Segment(centre, Vector2.Lerp(centre, corners[i], 0.82f), 1.4f * k), _ => new Color(1f, 0.97f, 0.8f, 0.35f), 2f * k);

        // Shine on the upper left.
        var shineCentre = centre + new Vector2(-38f, -40f) * k;
        c.FillInside(Rotate(Ellipse(shineCentre, 30f * k, 13f * k), shineCentre, -0.7f), _ => new Color(1f, 1f, 1f, 0.55f), 7f * k);
        c.FillInside(Circle(centre + new Vector2(-60f, -18f) * k, 6f * k), _ => new Color(1f, 1f, 1f, 0.7f), 2.5f * k);

        // Inner edge highlight along the top of the rim.
        c.FillInside(Intersect(Outline(body, 1.2f * k), p => p.Y - centre.Y), _ => new Color(1f, 0.95f, 0.7f, 0.45f), 1.5f * k);
        return c.ToTexture(name);
    }

    public static Texture2D BuildSlot()
    {
        var c = new ArtCanvas(Size, Size);
        var star = StarShape(Size, out var centre, out _);
        var inside = Offset(star, -11f);
        c.Fill(star, VerticalGradient(new Color(0.72f, 0.76f, 0.84f, 0.95f), new Color(0.55f, 0.6f, 0.7f, 0.95f), 0, Size));
        c.Erase(inside);
        c.Fill(inside, new Color(0.08f, 0.1f, 0.18f, 0.42f));
        // A shadow inside the top edge makes the slot look pressed in.
        c.FillInside(Intersect(Outline(inside, 5f), p => p.Y - centre.Y), _ => new Color(0f, 0f, 0.05f, 0.25f), 6f);
        return c.ToTexture("StarSlot");
    }
}
