/*
 * Draws two hundred flags in code and packs them into one texture, with a sprite for each. Build
 * paints every flag on its own canvas from its own seeded generator, settles repeated designs in
 * number order, copies the canvases into the sheet and only then makes the texture that the
 * sprites refer to. PaintFlag picks one of twenty layouts and draws it through Painter, which
 * chooses colours by brightness and records the design in a text key; Finish then shades and clips
 * the cloth. All random choices for a flag come from one stream, so adding, removing or reordering
 * a draw changes whatever is drawn after it. The palette and weights are shared between threads
 * and only read.
 */
using System.Numerics;
using Brisvane.Engine;
using static Slingclimb.Art.ArtShapes;

namespace Slingclimb.Art;

/// <summary>
/// The flag sheet: <see cref="Count"/> made-up flags, picture n drawn from a generator seeded with
/// n (stripes, crosses, saltires, discs, stars, triangles, chevrons...). Neighbouring areas always
/// differ clearly in brightness, so every flag reads at text size. Cells are 3:2 with a transparent
/// gutter so filtering never bleeds between pictures. Uncached: use <see cref="GameArt.Flags"/>.
/// </summary>
public static class FlagArt
{
    public const int Count = 200;
    public const int Columns = 20;
    /// <summary>
    /// The gutter surrounds each flag, so neighbouring pictures are four transparent pixels apart.
    /// </summary>
    public const int FlagWidth = 96, FlagHeight = 64, Gutter = 2;
    /// <summary>
    /// 100 by 68 pixels, which makes a sheet of 2000 by 680 for 200 flags in 20 columns.
    /// </summary>
    public const int CellWidth = FlagWidth + 2 * Gutter, CellHeight = FlagHeight + 2 * Gutter;

    /// <summary>
    /// Float copies of the size, so that layout fractions are not cut by integer division: H / 3 is
    /// 21.33, not 21.
    /// </summary>
    private const float W = FlagWidth, H = FlagHeight;

    /// <summary>
    /// Entries pair by index with Weight, so both arrays must change together. Each colour here has
    /// at least one partner that passes Contrasts; Contrast relies on that, because a failed pick
    /// comes back as -1 and would then be used as an index into this array.
    /// </summary>
    private static readonly Color[] Palette =
    [
        new(0.84f, 0.13f, 0.17f), // red
        new(0.60f, 0.08f, 0.18f), // crimson
        new(0.10f, 0.18f, 0.44f), // navy
        new(0.10f, 0.40f, 0.80f), // blue
        new(0.04f, 0.56f, 0.32f), // green
        new(0.04f, 0.34f, 0.22f), // forest
        new(0.12f, 0.12f, 0.15f), // black
        new(0.44f, 0.23f, 0.64f), // purple
        new(0.00f, 0.54f, 0.58f), // teal
        new(0.95f, 0.45f, 0.09f), // orange
        new(0.98f, 0.98f, 0.96f), // white
        new(0.99f, 0.77f, 0.12f), // gold
        new(1.00f, 0.89f, 0.32f), // yellow
        new(0.42f, 0.71f, 0.94f), // sky
    ];

    // How often each colour is picked: the classic field colours more than the rare ones.
    private static readonly int[] Weight = [6, 3, 5, 5, 5, 3, 3, 2, 2, 2, 8, 5, 2, 3];

    /// <summary>
    /// ThreeStars must stay last: Painter.Emblem leaves it out by drawing from one number fewer.
    /// The numeric values also go into the design key.
    /// </summary>
    private enum Emblem { Star, Star6, Disc, Ring, Crescent, Diamond, Sun, ThreeStars }

    public static SpriteSheet Build()
    {
        // Rounds up so that a part-filled last row still gets space: 200 flags give 10 rows, 201
        // would give 11.
        int rows = (Count + Columns - 1) / Columns;
        var sheet = new ArtCanvas(Columns * CellWidth, rows * CellHeight);
        // Flags are painted in parallel (each from its own seed), then checked in order: a design
        // already used by a lower number is painted again from the next seed. The result does not
        // depend on the threads.
        var flags = new ArtCanvas[Count];
        // Slot i of both arrays is written only by iteration i of the parallel loop, so the
        // iterations need no lock.
        var keys = new string[Count];
        Parallel.For(0, Count, i => keys[i] = Paint(i, 0, out flags[i]));
        var used = new HashSet<string>(StringComparer.Ordinal);
        var sprites = new Sprite[Count];
        for (int i = 0; i < Count; i++)
        {
            // Add both tests and records the key. A repaint replaces the canvas together with its
            // key, so the copy into the sheet has to wait until this loop ends, which happens at
            // the first key no lower number holds.
            for (int attempt = 1; !used.Add(keys[i]); attempt++) keys[i] = Paint(i, attempt, out flags[i]);
            // Flag 25 is in column 5 of row 1, so its picture starts at x = 5 * 100 + 2 = 502 and
            // y = 1 * 68 + 2 = 70.
            int x = i % Columns * CellWidth + Gutter, y = i / Columns * CellHeight + Gutter;
            sheet.Put(flags[i], x, y);
        }
        // Must follow the last Put, since the pixels are read here. The colour bleed runs two
        // passes, as deep as the gutter, so gutter pixels next to a flag take its edge colour
        // while staying transparent.
        var texture = sheet.ToTexture("Flags");
        // A second pass, because the sprites need the finished texture. The cell arithmetic has to
        // match the copy loop above, or sprites would show the wrong part of the sheet.
        for (int i = 0; i < Count; i++)
        {
            int x = i % Columns * CellWidth + Gutter, y = i / Columns * CellHeight + Gutter;
            sprites[i] = new Sprite($"Flag_{i}", texture, new RectF(x, y, FlagWidth, FlagHeight));
        }
        return new SpriteSheet("Flags", texture, sprites);
    }

    private static string Paint(int number, int attempt, out ArtCanvas flag)
    {
        flag = new ArtCanvas(FlagWidth, FlagHeight);
        // Number 3 on attempt 1 gets 3 * 7919 + 104729 + 31 = 128517. Both multipliers are prime
        // and the first is multiplied by less than 200, so a retry does not land on a seed that
        // another flag uses.
        string key = PaintFlag(flag, new ArtRandom(number * 7919 + attempt * 104729 + 31));
        Finish(flag);
        return key;
    }

    /// <summary>Paints one flag and returns a key naming its design (layout and colours).</summary>
    private static string PaintFlag(ArtCanvas c, ArtRandom rng)
    {
        var f = new Painter(c, rng);
        // The bound has to match the switch: 0 to 18 have their own case and 19 falls to default.
        // The layout leads the key, so equal colours in different layouts remain different
        // designs.
        int layout = rng.Next(20);
        f.Key.Append(layout).Append(':');
        switch (layout)
        {
            case 0: // three horizontal bands
            {
                int a = f.Any(), b = f.Contrast(a), d = f.ContrastOrSame(b, a);
                // The whole field is painted first, so that bands with edges between pixels, such
                // as H / 3, blend over opaque paint and leave no translucent seam.
                f.FillRect(0, 0, W, H, a);
                f.FillRect(0, H / 3, W, H / 3, b);
                // One pixel taller than a third, so it ends at 65, past the canvas, and rounding
                // cannot leave the bottom row partly covered.
                f.FillRect(0, 2 * H / 3, W, H / 3 + 1, d);
                f.Emblem(new Vector2(W / 2, H / 2), H * 0.14f, f.Contrast(b));
                break;
            }
            case 1: // three vertical bands
            {
                int a = f.Any(), b = f.Contrast(a), d = f.ContrastOrSame(b, a);
                f.FillRect(0, 0, W, H, a);
                f.FillRect(W / 3, 0, W / 3, H, b);
                f.FillRect(2 * W / 3, 0, W / 3 + 1, H, d);
                // Three stars would span 3.2 * 9.6 = 30.7 pixels of a band only 32 wide, so the
                // wide emblem is not allowed.
                f.Emblem(new Vector2(W / 2, H / 2), H * 0.15f, f.Contrast(b), allowWide: false);
                break;
            }
            case 2: // two horizontal halves, an emblem at the hoist
            {
                int a = f.Any(), b = f.Contrast(a);
                f.FillRect(0, 0, W, H, a);
                f.FillRect(0, H / 2, W, H / 2, b);
                // Centred at y = 16 with a radius of 9.6, the emblem stays inside the upper half,
                // so it only has to contrast with a.
                f.Emblem(new Vector2(W * 0.22f, H * 0.25f), H * 0.15f, f.Contrast(a), allowWide: false);
                break;
            }
            case 3: // two vertical halves
            {
                int a = f.Any(), b = f.Contrast(a);
                f.FillRect(0, 0, W, H, a);
                f.FillRect(W / 2, 0, W / 2, H, b);
                f.Emblem(new Vector2(W * 0.25f, H / 2), H * 0.2f, f.Contrast(a), allowWide: false);
                break;
            }
            case 4: // off-centre cross, maybe edged
            {
                int a = f.Any(), b = f.Contrast(a);
                f.FillRect(0, 0, W, H, a);
                bool edged = rng.Chance(0.5f);
                // An edged cross is wider (19.2 pixels against 12.8) to leave b visible on both
                // sides of the inner cross, which is 8.3 wide.
                float w = edged ? H * 0.3f : H * 0.2f, cx = W * 0.36f;
                f.FillRect(0, H / 2 - w / 2, W, w, b);
                f.FillRect(cx - w / 2, 0, w, H, b);
                if (edged)
                {
                    int d = f.Contrast(b);
                    float iw = H * 0.13f;
                    f.FillRect(0, H / 2 - iw / 2, W, iw, d);
                    f.FillRect(cx - iw / 2, 0, iw, H, d);
                }
                // Size of the upper hoist quarter left free by the cross. With an edged cross it
                // is 24.96 by 22.4, giving an emblem radius of 22.4 * 0.36 = 8.1; the emblem sits
                // on the field, hence the contrast with a.
                float qw = cx - w / 2, qh = H / 2 - w / 2;
                f.Emblem(new Vector2(qw / 2, qh / 2), MathF.Min(qw, qh) * 0.36f, f.Contrast(a), allowWide: false);
                break;
            }
            case 5: // centred cross, maybe with a disc where the arms meet
            {
                int a = f.Any(), b = f.Contrast(a);
                f.FillRect(0, 0, W, H, a);
                // The random width is not part of the key, so two flags that differ only in it
                // count as the same design.
                float w = H * rng.Range(0.16f, 0.24f);
                f.FillRect(0, H / 2 - w / 2, W, w, b);
                f.FillRect(W / 2 - w / 2, 0, w, H, b);
                int d = f.Contrast(b);
                // Drawn on every flag of this layout. Its radius of 15.4 is about twice the widest
                // arm's half width of 7.7, so it shows beyond the crossing.
                f.Fill(Circle(new Vector2(W / 2, H / 2), H * 0.24f), d);
                f.Emblem(new Vector2(W / 2, H / 2), H * 0.15f, f.ContrastWith(d, b), allowWide: false);
                break;
            }
            case 6: // saltire
            {
                int a = f.Any(), b = f.Contrast(a);
                f.FillRect(0, 0, W, H, a);
                bool edged = rng.Chance(0.4f);
                // This is the half width that Segment expects, so the arms are 19.2 pixels wide
                // when edged and 12.8 otherwise.
                float w = H * (edged ? 0.15f : 0.1f);
                f.Fill(Union(Segment(new(0, 0), new(W, H), w), Segment(new(W, 0), new(0, H), w)), b);
                if (edged)
                {
                    int d = f.Contrast(b);
                    f.Fill(Union(Segment(new(0, 0), new(W, H), H * 0.06f), Segment(new(W, 0), new(0, H), H * 0.06f)), d);
                    // The inner strokes cover the crossing, so the emblem moves to the notch above
                    // it, where the field shows.
                    f.Emblem(new Vector2(W / 2, H * 0.17f), H * 0.1f, f.Contrast(a), allowWide: false);
                }
                else
                {
                    // Widens the crossing in the arms' own colour to make room for the emblem.
                    f.Fill(Circle(new Vector2(W / 2, H / 2), H * 0.22f), b);
                    f.Emblem(new Vector2(W / 2, H / 2), H * 0.14f, f.Contrast(b), allowWide: false);
                }
                break;
            }
            case 7: // triangle at the hoist over stripes
            {
                int a = f.Any(), b = f.Contrast(a);
                f.FillRect(0, 0, W, H, a);
                bool three = rng.Chance(0.5f);
                if (three) f.FillRect(0, H / 3, W, H / 3, b);
                else f.FillRect(0, H / 2, W, H / 2, b);
                int t = f.ContrastWith(a, b);
                float depth = W * rng.Range(0.36f, 0.5f);
                // The hoist corners lie one pixel outside the canvas, which keeps the polygon's
                // soft left edge out of the picture.
                f.Fill(Polygon([new(-1, -1), new(depth, H / 2), new(-1, H + 1)]), t);
                // About a third of the way to the tip, near the triangle's centroid, where there
                // is height for the emblem.
                f.Emblem(new Vector2(depth * 0.34f, H / 2), H * 0.12f, f.Contrast(t), allowWide: false);
                break;
            }
            case 8: // chevron: two nested triangles at the hoist
            {
                int a = f.Any(), b = f.Contrast(a);
                f.FillRect(0, 0, W, H / 2, a);
                f.FillRect(0, H / 2, W, H / 2, b);
                int outer = f.ContrastWith(a, b), inner = f.Contrast(outer);
                f.Fill(Polygon([new(-1, -1), new(W * 0.5f, H / 2), new(-1, H + 1)]), outer);
                f.Fill(Polygon([new(-1, H * 0.1f), new(W * 0.36f, H / 2), new(-1, H * 0.9f)]), inner);
                f.Emblem(new Vector2(W * 0.12f, H / 2), H * 0.12f, f.Contrast(inner), allowWide: false);
                break;
            }
            case 9: // a disc on a plain field, maybe ringed
            {
                int a = f.Any(), b = f.Contrast(a);
                f.FillRect(0, 0, W, H, a);
                var centre = new Vector2(rng.Chance(0.5f) ? W / 2 : W * 0.44f, H / 2);
                f.Fill(Circle(centre, H * 0.3f), b);
                // The ring runs from about 22.1 to 26.6 pixels from the centre and the disc ends
                // at 19.2, so a band of field separates them. A ringed flag gets no emblem.
                if (rng.Chance(0.5f)) f.Fill(Ring(centre, H * 0.38f, H * 0.035f), b);
                else f.Emblem(centre, H * 0.17f, f.Contrast(b), allowWide: false);
                break;
            }
            case 10: // split on the diagonal, maybe with a band
            {
                int a = f.Any(), b = f.Contrast(a);
                f.FillRect(0, 0, W, H, a);
                f.Fill(Polygon([new(W + 1, -1), new(W + 1, H + 1), new(-1, H + 1)]), b);
                if (rng.Chance(0.5f))
                {
                    int d = f.ContrastWith(a, b);
                    // Both ends lie outside the canvas so that the round caps of the stroke are
                    // not seen.
                    f.Fill(Segment(new(-4, H + 3), new(W + 4, -3), H * 0.09f), d);
                }
                f.Emblem(new Vector2(W * 0.24f, H * 0.3f), H * 0.13f, f.Contrast(a), allowWide: false);
                break;
            }
            case 11: // stripes with a canton
            {
                int a = f.Any(), b = f.Contrast(a);
                // Both counts are odd, so the first and last stripes are the field colour.
                int n = rng.Chance(0.5f) ? 7 : 9;
                float sh = H / n;
                f.FillRect(0, 0, W, H, a);
                for (int s = 1; s < n; s += 2) f.FillRect(0, s * sh, W, sh, b);
                int k = f.ContrastWith(a, b);
                // The canton covers n / 2 + 1 whole stripes, 4 of 7 or 5 of 9, so its lower edge
                // falls on a stripe boundary.
                float cw = W * 0.42f, ch = sh * (n / 2 + 1);
                f.FillRect(0, 0, cw, ch, k);
                f.Emblem(new Vector2(cw / 2, ch / 2), ch * 0.3f, f.Contrast(k));
                break;
            }
            case 12: // many stripes and a central badge
            {
                int a = f.Any(), b = f.Contrast(a);
                int n = rng.Chance(0.5f) ? 5 : 3;
                f.FillRect(0, 0, W, H, a);
                for (int s = 1; s < n; s += 2) f.FillRect(0, s * H / n, W, H / n, b);
                if (n == 3) f.FillRect(0, H / 3, W, H / 3, b);
                int k = f.ContrastWith(a, b);
                f.Fill(Circle(new Vector2(W / 2, H / 2), H * 0.27f), k);
                // Centred on the disc's edge, so the 3 pixel rim lies half inside and half outside
                // it.
                f.Fill(Ring(new Vector2(W / 2, H / 2), H * 0.27f, 1.5f), f.Contrast(k));
                f.Emblem(new Vector2(W / 2, H / 2), H * 0.15f, f.Contrast(k), allowWide: false);
                break;
            }
            case 13: // a border and an emblem
            {
                int a = f.Any(), b = f.Contrast(a);
                // The border is what remains of this full fill once the inner rectangle covers the
                // middle; the emblem can reuse b because b already contrasts with a.
                f.FillRect(0, 0, W, H, b);
                float bw = H * 0.11f;
                f.FillRect(bw, bw, W - 2 * bw, H - 2 * bw, a);
                f.Emblem(new Vector2(W / 2, H / 2), H * 0.22f, b);
                break;
            }
            case 14: // quartered
            {
                int a = f.Any(), b = f.Contrast(a);
                f.FillRect(0, 0, W, H, a);
                f.FillRect(W / 2, 0, W / 2, H / 2, b);
                f.FillRect(0, H / 2, W / 2, H / 2, b);
                // The disc touches all four quarters, so its colour is sought against both.
                int d = f.ContrastWith(a, b);
                f.Fill(Circle(new Vector2(W / 2, H / 2), H * 0.23f), d);
                f.Emblem(new Vector2(W / 2, H / 2), H * 0.14f, f.Contrast(d), allowWide: false);
                break;
            }
            case 15: // a band at the hoist, two bands in the fly
            {
                // The first colour is not painted for itself: it steers the choice of b and may
                // return as d.
                int a = f.Any(), b = f.Contrast(a), d = f.ContrastOrSame(b, a);
                int k = f.ContrastWith(b, d);
                f.FillRect(0, 0, W, H / 2, b);
                f.FillRect(0, H / 2, W, H / 2, d);
                f.FillRect(0, 0, W / 3, H, k);
                f.Emblem(new Vector2(W / 6, H / 2), H * 0.14f, f.Contrast(k), allowWide: false);
                break;
            }
            case 16: // a central band with edges
            {
                int a = f.Any(), b = f.Contrast(a), d = f.Contrast(b);
                f.FillRect(0, 0, W, H, a);
                f.FillRect(0, H * 0.3f, W, H * 0.4f, b);
                // Narrower than the band beneath by 8% of the height on each side, which leaves
                // two edges of b about 5 pixels thick.
                f.FillRect(0, H * 0.38f, W, H * 0.24f, d);
                // The radius of 16 exceeds the band's half height of 12.8, so the disc bulges into
                // the field, with which b also contrasts.
                f.Fill(Circle(new Vector2(W / 2, H / 2), H * 0.25f), b);
                f.Emblem(new Vector2(W / 2, H / 2), H * 0.16f, f.Contrast(b), allowWide: false);
                break;
            }
            case 17: // a diagonal band
            {
                int a = f.Any(), b = f.Contrast(a);
                f.FillRect(0, 0, W, H, a);
                bool rising = rng.Chance(0.5f);
                Vector2 p0 = rising ? new(-4, H + 3) : new(-4, -3), p1 = rising ? new(W + 4, -3) : new(W + 4, H + 3);
                f.Fill(Segment(p0, p1, H * 0.17f), b);
                if (rng.Chance(0.5f)) f.Fill(Segment(p0, p1, H * 0.07f), f.Contrast(b));
                // Goes to the upper corner that the band does not cross: left when it rises, right
                // when it falls.
                f.Emblem(new Vector2(rising ? W * 0.2f : W * 0.8f, H * 0.27f), H * 0.14f, f.Contrast(a), allowWide: false);
                break;
            }
            case 18: // a toothed band at the hoist
            {
                int a = f.Any(), b = f.Contrast(a);
                f.FillRect(0, 0, W, H, a);
                int teeth = rng.Chance(0.5f) ? 5 : 7;
                var pts = new List<Vector2> { new(-1, -1) };
                // Even steps are the notches at 26% of the width and odd steps the tips at 36%.
                // Five teeth give 11 points, beginning and ending on a notch at the top and bottom
                // edges.
                for (int t = 0; t <= teeth * 2; t++)
                    pts.Add(new Vector2((t & 1) == 0 ? W * 0.26f : W * 0.36f, H * t / (teeth * 2f)));
                pts.Add(new Vector2(-1, H + 1));
                f.Fill(Polygon(pts), b);
                f.Emblem(new Vector2(W * 0.66f, H / 2), H * 0.17f, f.Contrast(a), allowWide: false);
                break;
            }
            default: // an emblem alone on a field, maybe in a canton
            {
                int a = f.Any();
                f.FillRect(0, 0, W, H, a);
                if (rng.Chance(0.5f))
                {
                    int b = f.Contrast(a);
                    f.FillRect(0, H * 0.8f, W, H * 0.2f, b);
                    // With a stripe along the bottom fifth, the emblem moves up to 0.4 H, the
                    // middle of the remaining field.
                    f.Emblem(new Vector2(W / 2, H * 0.4f), H * 0.24f, f.Contrast(a));
                }
                else
                {
                    f.Emblem(new Vector2(W * 0.5f, H / 2), H * 0.27f, f.Contrast(a));
                }
                break;
            }
        }
        return f.Key.ToString();
    }

    /// <summary>Rounded corners, a soft cloth sheen and a faint edge, the same on every flag.</summary>
    private static void Finish(ArtCanvas c)
    {
        var frame = Rect(0, 0, W, H, 5f);
        var all = Rect(-2, -2, W + 4, H + 4);
        // FillInside leaves alpha alone, so shading cannot change the flag's outline. The
        // rectangle overhangs the canvas to give every pixel full coverage.
        c.FillInside(all, p =>
        {
            float u = p.X / W, v = p.Y / H;
            // A gentle wave across the cloth and light from above.
            float wave = MathF.Sin(u * 6.2f + 0.6f) * 0.5f + 0.5f;
            // Runs from about +0.135 at the top on a crest to -0.115 at the bottom in a trough.
            // The sign selects white or black and the size becomes its opacity.
            float light = 0.1f * (1f - v) - 0.08f * v + 0.07f * (wave - 0.5f);
            return light >= 0 ? new Color(1, 1, 1, light) : new Color(0, 0, 0, -light);
        });
        // The line is centred half a pixel inside the frame, so most of its width survives the
        // clip.
        c.FillInside(Outline(Offset(frame, -0.5f), 0.6f), _ => new Color(0, 0, 0, 0.28f));
        // Clipping last cuts the paint, sheen and edge line with the same rounded frame.
        c.ClipTo(frame);
    }

    /// <summary>Draws the parts of one flag and keeps the key of its design.</summary>
    private sealed class Painter(ArtCanvas canvas, ArtRandom rng)
    {
        /// <summary>
        /// Takes layout, colours and emblem in drawing order. Positions and sizes are left out, so
        /// designs that differ only there share a key.
        /// </summary>
        public readonly System.Text.StringBuilder Key = new();

        public void Fill(Func<Vector2, float> shape, int colour, RectF? bounds = null)
        {
            canvas.Fill(shape, Palette[colour], 1f, bounds);
            Key.Append(colour).Append(',');
        }

        /// <summary>
        /// The bounds limit the scan to pixels near the rectangle; without them each band would
        /// test the whole canvas.
        /// </summary>
        public void FillRect(float x, float y, float w, float h, int colour) =>
            Fill(Rect(x, y, w, h), colour, new RectF(x, y, w, h));

        public int Any() => PickWhere(_ => true);

        /// <summary>A colour clearly lighter or darker than the given one.</summary>
        public int Contrast(int against) => PickWhere(i => Contrasts(i, against));

        /// <summary>A colour contrasting with both (for a part touching two areas).</summary>
        public int ContrastWith(int a, int b)
        {
            // Some pairs have no common partner: red has a luma of 0.28 and gold 0.77, and no
            // entry is 0.3 away from both. The fallback then honours only a, so the order of the
            // arguments matters.
            int pick = PickWhere(i => Contrasts(i, a) && Contrasts(i, b));
            return pick >= 0 ? pick : Contrast(a);
        }

        /// <summary>Usually a third colour contrasting with b; sometimes a again, for symmetric bands.</summary>
        public int ContrastOrSame(int b, int a)
        {
            // Returning a needs no check by the callers here, because they chose b to contrast
            // with it. The same colour is also the fallback when no third one qualifies.
            if (rng.Chance(0.35f)) return a;
            int pick = PickWhere(i => Contrasts(i, b) && i != a);
            return pick >= 0 ? pick : a;
        }

        public void Emblem(Vector2 c, float r, int colour, bool allowWide = true)
        {
            // Without wide emblems the draw stops at 6, which excludes ThreeStars, the last value.
            var kind = (Emblem)rng.Next(allowWide ? 8 : 7);
            Key.Append('e').Append((int)kind).Append('/').Append(colour).Append(',');
            var paint = Palette[colour];
            // Wide enough for the three stars, whose outer tips reach 1.1 r + 0.5 r = 1.6 r from
            // the centre. A new emblem that reaches beyond this box would be cut off.
            var box = new RectF(c.X - r * 1.7f, c.Y - r * 1.2f, r * 3.4f, r * 2.4f);
            switch (kind)
            {
                case FlagArt.Emblem.Star:
                    // Built 0.6 pixels smaller and grown back by the same amount, which rounds the
                    // points while the tips still reach r.
                    canvas.Fill(Offset(Star(c, r - 0.6f, r * 0.4f - 0.3f), 0.6f), paint, 1f, box);
                    break;
                case FlagArt.Emblem.Star6:
                    canvas.Fill(Star(c, r, r * 0.55f, 6), paint, 1f, box);
                    break;
                case FlagArt.Emblem.Disc:
                    canvas.Fill(Circle(c, r * 0.85f), paint, 1f, box);
                    break;
                case FlagArt.Emblem.Ring:
                    canvas.Fill(Ring(c, r * 0.75f, r * 0.17f), paint, 1f, box);
                    canvas.Fill(Circle(c, r * 0.3f), paint, 1f, box);
                    break;
                case FlagArt.Emblem.Crescent:
                    // The removed disc is shifted right and slightly up, and reaches past the
                    // outer one (0.38 + 0.74 against 0.9), so the crescent opens to the right.
                    canvas.Fill(Subtract(Circle(c, r * 0.9f), Circle(c + new Vector2(r * 0.38f, -r * 0.08f), r * 0.74f)), paint, 1f, box);
                    break;
                case FlagArt.Emblem.Diamond:
                    canvas.Fill(Polygon([c + new Vector2(0, -r), c + new Vector2(r * 0.72f, 0), c + new Vector2(0, r), c + new Vector2(-r * 0.72f, 0)]), paint, 1f, box);
                    break;
                case FlagArt.Emblem.Sun:
                    canvas.Fill(Star(c, r, r * 0.66f, 12), paint, 1f, box);
                    canvas.Fill(Circle(c, r * 0.5f), paint, 1f, box);
                    break;
                default:
                    float s = r * 0.5f;
                    for (int k = -1; k <= 1; k++)
                    {
                        var sc = c + new Vector2(k * r * 1.1f, k == 0 ? -r * 0.2f : r * 0.15f);
                        canvas.Fill(Star(sc, s, s * 0.42f), paint, 1f, box);
                    }
                    break;
            }
        }

        private static float Luma(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

        /// <summary>
        /// White (0.98) and gold (0.77) are only 0.21 apart and fail; white and blue (0.37) pass.
        /// </summary>
        private static bool Contrasts(int i, int j) => i != j && MathF.Abs(Luma(Palette[i]) - Luma(Palette[j])) >= 0.3f;

        /// <summary>
        /// Weighted draw among the allowed colours, or -1 if there are none. The predicate runs
        /// twice for each entry and must give the same answer both times, or the roll would not
        /// match the total.
        /// </summary>
        private int PickWhere(Func<int, bool> allowed)
        {
            int total = 0;
            for (int i = 0; i < Palette.Length; i++) if (allowed(i)) total += Weight[i];
            // Returns before the draw, since Next(0) would divide by zero.
            if (total == 0) return -1;
            int roll = rng.Next(total);
            for (int i = 0; i < Palette.Length; i++)
            {
                if (!allowed(i)) continue;
                // With all colours allowed the total is 54. A roll of 7 becomes 1 after red's 6
                // and -2 after crimson's 3, so crimson is returned.
                roll -= Weight[i];
                if (roll < 0) return i;
            }
            return -1;
        }
    }
}
