/*
 * Paints each UI icon in code as a square texture. Every builder makes its own canvas, describes
 * shapes as functions from a pixel position to a float that is negative inside the shape, fills or
 * erases with them, and turns the canvas into a named texture. Y grows downward, and calls apply
 * in order, so a cut must follow the fill it cuts. The builders share only constants, read-only
 * colours and the point helper, so GameArt's painter threads can run several of them at once.
 */
using System.Numerics;
using Brisvane.Engine;
using static Slingclimb.Art.ArtShapes;

namespace Slingclimb.Art;

/// <summary>
/// UI icons, white on transparent so an image's colour tints them (the hand and the avatar keep a
/// darker inner tone so they read over any background). Drawn on a unit square scaled to
/// <see cref="Size"/>. Uncached: use the icon members of <see cref="GameArt"/>.
/// </summary>
public static class IconArt
{
    /// <summary>
    /// Side of every icon in pixels. Most measures are fractions of it and scale along, but a few
    /// literals, such as the 2 and 1 in the trophy's star, are plain pixels and do not.
    /// </summary>
    public const int Size = 192;

    private const float S = Size;
    private static readonly Color White = Color.White;
    private static readonly Color Ink = new(0.16f, 0.18f, 0.24f);

    /// <summary>
    /// Turns unit-square coordinates into pixels: (0.5, 0.5) becomes (96, 96). Bare lengths and
    /// radii don't pass through here and must be multiplied by S themselves.
    /// </summary>
    private static Vector2 P(float x, float y) => new(x * S, y * S);

    /// <summary>A hand pointing up with its index finger (the tutorial's press-and-pull hint).</summary>
    public static Texture2D BuildHand()
    {
        var c = new ArtCanvas(Size, Size);
        var finger = Segment(P(0.45f, 0.13f), P(0.45f, 0.55f), 0.075f * S);
        var palm = Rect(0.31f * S, 0.47f * S, 0.44f * S, 0.38f * S, 0.13f * S);
        var knuckles = Union(
            Segment(P(0.585f, 0.47f), P(0.585f, 0.56f), 0.068f * S),
            Segment(P(0.705f, 0.5f), P(0.705f, 0.59f), 0.062f * S),
            Segment(P(0.805f, 0.55f), P(0.8f, 0.64f), 0.055f * S));
        var thumb = Segment(P(0.36f, 0.73f), P(0.22f, 0.57f), 0.066f * S);
        var hand = Union(finger, palm, knuckles, thumb);
        var cuff = Rect(0.36f * S, 0.86f * S, 0.38f * S, 0.11f * S, 0.03f * S);

        // The dark shape goes down first, grown by 0.035 of the side (about 6.7 pixels), so a rim
        // of it stays visible around the lighter hand and cuff painted over it. It also shows in
        // the narrow slit between the palm, ending at 0.85, and the cuff, starting at 0.86.
        c.Fill(Offset(Union(hand, cuff), 0.035f * S), Ink);
        c.Fill(hand, VerticalGradient(White, new Color(0.9f, 0.92f, 0.96f), 0.1f * S, 0.9f * S));
        c.Fill(cuff, new Color(0.86f, 0.88f, 0.93f));
        // Creases between the folded fingers, the thumb and the palm.
        var crease = new Color(0.6f, 0.64f, 0.72f);
        // Creases sit where neighbouring fingers meet: the index finger is centred on 0.45 with
        // radius 0.075, so its edge is at 0.525. Move a finger and its crease must move too.
        c.Fill(Segment(P(0.525f, 0.5f), P(0.525f, 0.6f), 0.012f * S), crease);
        c.Fill(Segment(P(0.645f, 0.53f), P(0.645f, 0.62f), 0.012f * S), crease);
        c.Fill(Segment(P(0.757f, 0.57f), P(0.757f, 0.65f), 0.012f * S), crease);
        c.Fill(Segment(P(0.37f, 0.7f), P(0.42f, 0.76f), 0.012f * S), crease);
        return c.ToTexture("IconHand");
    }

    public static Texture2D BuildArrowDown()
    {
        var c = new ArtCanvas(Size, Size);
        // The shaft ends at 0.6 while the head starts at 0.5, so the two overlap and join without
        // a seam.
        var shaft = Rect(0.4f * S, 0.1f * S, 0.2f * S, 0.5f * S, 0.05f * S);
        var head = Offset(Polygon([P(0.2f, 0.5f), P(0.8f, 0.5f), P(0.5f, 0.86f)]), 0f);
        c.Fill(Offset(Offset(Union(shaft, head), -0.04f * S), 0.04f * S), White);
        return c.ToTexture("IconArrowDown");
    }

    public static Texture2D BuildPlay()
    {
        var c = new ArtCanvas(Size, Size);
        // The triangle is drawn larger than its points say: growing it by 0.06 moves the left edge
        // from 0.34 to 0.28.
        c.Fill(Offset(Polygon([P(0.34f, 0.22f), P(0.34f, 0.78f), P(0.8f, 0.5f)]), 0.06f * S), White);
        return c.ToTexture("IconPlay");
    }

    /// <summary>A circular arrow, turning clockwise.</summary>
    public static Texture2D BuildRetry()
    {
        var c = new ArtCanvas(Size, Size);
        var centre = P(0.5f, 0.53f);
        float r = 0.29f * S, w = 0.075f * S;
        // The arc covers about 295 degrees, from -76 to 220. The remaining 65 degrees leave room
        // for the arrowhead, which is 0.19 long in a gap of roughly 0.33 along the circle.
        const float from = -MathF.PI * 0.42f, to = MathF.PI * 1.22f;
        var arc = Arc(centre, r, r, from, to, 64);
        c.Fill(Polyline(arc, w), White);
        // Arrowhead at the start of the arc, pointing along the turn.
        Vector2 tip = centre + new Vector2(MathF.Cos(from), MathF.Sin(from)) * r;
        // At the start angle the sine is about -0.97 and the cosine 0.25, so the tip sits near the
        // top of the circle and this vector points left, into the gap.
        Vector2 along = new(MathF.Sin(from), -MathF.Cos(from)); // tangent toward smaller angles
        Vector2 across = new(MathF.Cos(from), MathF.Sin(from));
        Vector2 apex = tip + along * 0.19f * S;
        c.Fill(Offset(Polygon([tip + across * 0.17f * S, apex, tip - across * 0.17f * S]), 0.015f * S), White);
        return c.ToTexture("IconRetry");
    }

    public static Texture2D BuildNext()
    {
        var c = new ArtCanvas(Size, Size);
        c.Fill(Polyline([P(0.38f, 0.2f), P(0.66f, 0.5f), P(0.38f, 0.8f)], 0.1f * S), White);
        return c.ToTexture("IconNext");
    }

    public static Texture2D BuildTrophy()
    {
        var c = new ArtCanvas(Size, Size);
        // The second function is negative below y = 0.16, so the intersection slices the top off
        // the ellipse and leaves a cup reaching down to 0.6, where it overlaps the stem.
        var bowl = Intersect(Ellipse(P(0.5f, 0.2f), 0.25f * S, 0.4f * S), p => 0.16f * S - p.Y);
        bowl = Union(bowl, Rect(0.25f * S, 0.14f * S, 0.5f * S, 0.06f * S, 0.02f * S));
        // Each ring keeps only its outer part, left of 0.26 or right of 0.74, so the handles don't
        // show inside the bowl.
        var handles = Union(
            Intersect(Ring(P(0.25f, 0.34f), 0.1f * S, 0.035f * S), p => p.X - 0.26f * S),
            Intersect(Ring(P(0.75f, 0.34f), 0.1f * S, 0.035f * S), p => 0.74f * S - p.X));
        var stem = Polygon([P(0.45f, 0.58f), P(0.55f, 0.58f), P(0.58f, 0.74f), P(0.42f, 0.74f)]);
        var foot = Union(Rect(0.33f * S, 0.72f * S, 0.34f * S, 0.08f * S, 0.025f * S), Rect(0.27f * S, 0.8f * S, 0.46f * S, 0.09f * S, 0.03f * S));
        c.Fill(Union(bowl, handles, stem, foot), White);
        c.Erase(Offset(Star(P(0.5f, 0.35f), 0.12f * S - 2, 0.055f * S - 1), 2f));
        // A slit of about 2 pixels where the foot's two slabs meet at 0.8; without it they would
        // merge into one white block.
        c.Erase(Rect(0.3f * S, 0.795f * S, 0.4f * S, 0.012f * S));
        return c.ToTexture("IconTrophy");
    }

    public static Texture2D BuildCrown()
    {
        var c = new ArtCanvas(Size, Size);
        var body = Polygon([P(0.17f, 0.32f), P(0.35f, 0.52f), P(0.5f, 0.24f), P(0.65f, 0.52f), P(0.83f, 0.32f), P(0.77f, 0.72f), P(0.23f, 0.72f)]);
        var band = Rect(0.22f * S, 0.74f * S, 0.56f * S, 0.1f * S, 0.03f * S);
        var balls = Union(Circle(P(0.17f, 0.29f), 0.055f * S), Circle(P(0.5f, 0.2f), 0.06f * S), Circle(P(0.83f, 0.29f), 0.055f * S));
        c.Fill(Union(Offset(Offset(body, -0.02f * S), 0.02f * S), band, balls), White);
        c.Erase(Polygon([P(0.5f, 0.52f), P(0.55f, 0.6f), P(0.5f, 0.68f), P(0.45f, 0.6f)]));
        return c.ToTexture("IconCrown");
    }

    /// <summary>A chequered flag on a pole, the finish marker.</summary>
    public static Texture2D BuildFinishFlag()
    {
        var c = new ArtCanvas(Size, Size);
        c.Fill(Segment(P(0.24f, 0.14f), P(0.24f, 0.92f), 0.035f * S), White);
        c.Fill(Circle(P(0.24f, 0.11f), 0.05f * S), White);

        // A waving cloth: top and bottom edges follow the same wave.
        float x0 = 0.27f * S, x1 = 0.86f * S, top = 0.16f * S, depth = 0.36f * S;
        // One full sine period over the cloth's width, zero at both ends, with a swing of 0.035 of
        // the side (about 6.7 pixels).
        float Wave(float x) => MathF.Sin((x - x0) / (x1 - x0) * MathF.PI * 2f) * 0.035f * S;
        var pts = new List<Vector2>();
        for (int i = 0; i <= 24; i++) { float x = x0 + (x1 - x0) * i / 24f; pts.Add(new Vector2(x, top + Wave(x))); }
        // The bottom edge runs back from right to left, so the points go round the cloth in one
        // loop; in the same direction as the top, the outline would cross itself.
        for (int i = 24; i >= 0; i--) { float x = x0 + (x1 - x0) * i / 24f; pts.Add(new Vector2(x, top + depth + Wave(x))); }
        var cloth = Polygon(pts);
        c.Fill(cloth, White);
        // Chequers: every other square cut away inside a thin border, following the wave.
        const int cols = 5, rows = 3;
        float cw = (x1 - x0) / cols, ch = depth / rows, border = 0.022f * S;
        c.Erase(p =>
        {
            // Position in units of squares. Taking the wave off first makes the rows bend with the
            // cloth, so v runs from 0 to 3 at every x.
            float u = (p.X - x0) / cw, v = (p.Y - top - Wave(p.X)) / ch;
            int i = (int)MathF.Floor(u), j = (int)MathF.Floor(v);
            // A positive result means keep: points off the cloth, such as the pole, and squares
            // with an even i + j stay white. At u = 1.5, v = 0.5 the square is (1, 0), an odd sum,
            // so it is cut.
            if (i < 0 || j < 0 || i >= cols || j >= rows || ((i + j) & 1) == 0) return 1f;
            float dx = MathF.Min(u - i, i + 1 - u) * cw, dy = MathF.Min(v - j, j + 1 - v) * ch;
            // Minus the pixel distance to the square's nearest side, about -11.3 in the middle of
            // a square.
            return -MathF.Min(dx, dy);
        }, 1f, 1f);
        // Must follow the erase: it repaints the rim, closing the cut squares that touch the
        // cloth's edge.
        c.Fill(Intersect(Outline(cloth, border / 2f), Offset(cloth, border)), White);
        return c.ToTexture("IconFinishFlag");
    }

    /// <summary>A round avatar badge: a climber in a helmet, in a darker tone inside a white disc.</summary>
    public static Texture2D BuildAvatar()
    {
        var c = new ArtCanvas(Size, Size);
        var centre = P(0.5f, 0.5f);
        var disc = Circle(centre, 0.46f * S);
        c.Fill(disc, White);
        var inner = Circle(centre, 0.39f * S);
        var tone = new Color(0.32f, 0.35f, 0.42f);
        var head = Circle(P(0.5f, 0.45f), 0.14f * S);
        var shoulders = Ellipse(P(0.5f, 0.9f), 0.3f * S, 0.26f * S);
        // The shoulders' ellipse reaches down to 1.16, past the canvas, so the figure is clipped
        // to the inner circle, which keeps a white ring 0.07 wide around it.
        c.Fill(Intersect(Union(head, shoulders), inner), tone);
        // Helmet: a dome over the head with a brim, split from the face by a gap.
        var helmet = Intersect(Circle(P(0.5f, 0.43f), 0.165f * S), p => p.Y - 0.4f * S < 0 ? -1 : p.Y - 0.4f * S);
        c.Erase(Rect(0.3f * S, 0.395f * S, 0.4f * S, 0.025f * S));
        // The subtracted rectangle trims the dome at 0.39, exactly where the brim below begins.
        c.Fill(Subtract(helmet, Rect(0f, 0.39f * S, S, S)), new Color(0.5f, 0.54f, 0.62f));
        c.Fill(Rect(0.32f * S, 0.39f * S, 0.36f * S, 0.03f * S, 0.015f * S), new Color(0.5f, 0.54f, 0.62f));
        c.Erase(Intersect(Outline(shoulders, 0.012f * S), Offset(head, 0.03f * S)));
        return c.ToTexture("IconAvatar");
    }
    /// <summary>A padlock: a level not reached yet.</summary>
    public static Texture2D BuildLock()
    {
        var c = new ArtCanvas(Size, Size);
        var shackle = Intersect(Ring(P(0.5f, 0.4f), 0.19f * S, 0.055f * S), p => p.Y - 0.47f * S);
        // Straight legs carry the half ring down to 0.48, past the body's top at 0.46, so the
        // shackle and body join.
        var legs = Union(Rect(0.255f * S, 0.38f * S, 0.1f * S, 0.1f * S), Rect(0.645f * S, 0.38f * S, 0.1f * S, 0.1f * S));
        var body = Rect(0.2f * S, 0.46f * S, 0.6f * S, 0.42f * S, 0.08f * S);
        c.Fill(Union(shackle, legs, body), White);
        c.Erase(Union(Circle(P(0.5f, 0.62f), 0.055f * S), Rect(0.475f * S, 0.62f * S, 0.05f * S, 0.14f * S, 0.02f * S)));
        return c.ToTexture("IconLock");
    }

    /// <summary>A house: back to the title screen.</summary>
    public static Texture2D BuildHome()
    {
        var c = new ArtCanvas(Size, Size);
        var roof = Polyline([P(0.14f, 0.5f), P(0.5f, 0.18f), P(0.86f, 0.5f)], 0.07f * S);
        var house = Rect(0.26f * S, 0.46f * S, 0.48f * S, 0.38f * S, 0.04f * S);
        c.Fill(Union(roof, house), White);
        // The door runs to 0.9, below the house's bottom at 0.84, so it opens at the floor and its
        // lower rounded corners fall outside the wall.
        c.Erase(Rect(0.43f * S, 0.6f * S, 0.14f * S, 0.3f * S, 0.03f * S));
        return c.ToTexture("IconHome");
    }

    /// <summary>A cog: the settings.</summary>
    public static Texture2D BuildGear()
    {
        var c = new ArtCanvas(Size, Size);
        var centre = P(0.5f, 0.5f);
        // Slot 0 is the hub and slots 1 to 8 the teeth, so the length must stay one more than the
        // loop's count; an unfilled slot would be null.
        var teeth = new Func<Vector2, float>[9];
        teeth[0] = Circle(centre, 0.29f * S);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Each tooth starts at 0.25, inside the hub's radius of 0.29, so no gap shows between
            // them. Rounded ends reach 0.445 from the centre, within the canvas.
            teeth[i + 1] = Segment(centre + dir * 0.25f * S, centre + dir * 0.38f * S, 0.065f * S);
        }
        c.Fill(Union(teeth), White);
        c.Erase(Circle(centre, 0.12f * S));
        return c.ToTexture("IconGear");
    }

    /// <summary>Nine squares: the list of levels.</summary>
    public static Texture2D BuildGrid()
    {
        var c = new ArtCanvas(Size, Size);
        var squares = new Func<Vector2, float>[9];
        // The remainder gives the column and the whole division the row: i = 5 is column 2, row 1,
        // at (0.65, 0.41). A step of 0.24 with a side of 0.19 leaves gaps of 0.05.
        for (int i = 0; i < 9; i++)
            squares[i] = Rect((0.17f + i % 3 * 0.24f) * S, (0.17f + i / 3 * 0.24f) * S, 0.19f * S, 0.19f * S, 0.04f * S);
        c.Fill(Union(squares), White);
        return c.ToTexture("IconGrid");
    }
}
