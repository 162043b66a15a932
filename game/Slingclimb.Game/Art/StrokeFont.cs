/*
 * Turns text into lists of points that a caller draws as thick lines. Build makes the glyph table
 * once, with each letter's centre lines on a cap height of 1. Measure and Layout both step through
 * the text with Advance, so a width from Measure matches what Layout places, provided both get the
 * same weight and tracking. Measure answers in cap heights, and the caller multiplies by the pixel
 * size.
 */
using System.Collections.Frozen;
using System.Numerics;

namespace Slingclimb.Art;

/// <summary>
/// The studio's wordmark letters as round-capped strokes on a unit cap height (y down). Only the
/// letters the logo spells are drawn; others are skipped as spaces.
/// </summary>
internal static class StrokeFont
{
    private const float Deg = MathF.PI / 180f;

    /// <summary>
    /// Width is the rightmost x of the centre lines, which start at x = 0; the stroke's thickness
    /// is not in it.
    /// </summary>
    private sealed record Glyph(float Width, List<Vector2>[] Strokes);

    private static readonly FrozenDictionary<char, Glyph> Glyphs = Build().ToFrozenDictionary();

    /// <summary>Width of a text in cap heights, for a stroke weight and extra tracking (also in cap heights).</summary>
    public static float Measure(string text, float weight, float tracking)
    {
        float w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            w += Advance(text[i], weight);
            // Tracking goes between letters only. BRISVANE at weight 0.2 and tracking 0.16 gives
            // 4.24 + 8 × 0.2 + 7 × 0.16 = 6.96.
            if (i + 1 < text.Length) w += tracking;
        }
        return w;
    }

    /// <summary>The strokes of a text in pixels, its left edge at x, its cap top at y.</summary>
    public static List<List<Vector2>> Layout(string text, float x, float y, float capHeight, float weight, float tracking)
    {
        var result = new List<List<Vector2>>();
        // Half a stroke in, so the ink and not the centre line begins at x. The y axis has no such
        // shift: ink reaches half a stroke above y.
        float pen = x + weight * capHeight / 2f;
        foreach (char ch in text)
        {
            if (Glyphs.TryGetValue(ch, out var g))
                foreach (var stroke in g.Strokes)
                    result.Add(stroke.Select(p => new Vector2(pen + p.X * capHeight, y + p.Y * capHeight)).ToList());
            pen += (Advance(ch, weight) + tracking) * capHeight;
        }
        return result;
    }

    /// <summary>
    /// The weight adds the half stroke that sticks out on either side, so even I, with width 0,
    /// takes up room. Characters without a glyph, lower case included, advance 0.45.
    /// </summary>
    private static float Advance(char ch, float weight) => Glyphs.TryGetValue(ch, out var g) ? g.Width + weight : 0.45f;

    private static Dictionary<char, Glyph> Build()
    {
        static List<Vector2> L(params float[] xy)
        {
            var l = new List<Vector2>();
            for (int i = 0; i + 1 < xy.Length; i += 2) l.Add(new Vector2(xy[i], xy[i + 1]));
            return l;
        }
        // With y down, -90 is the top and angles grow clockwise; a falling range, as in S and G,
        // runs anticlockwise.
        static List<Vector2> Arc(float cx, float cy, float rx, float ry, float fromDeg, float toDeg) =>
            ArtShapes.Arc(new Vector2(cx, cy), rx, ry, fromDeg * Deg, toDeg * Deg, 20);
        static List<Vector2> Join(params List<Vector2>[] parts) => parts.SelectMany(p => p).ToList();

        return new Dictionary<char, Glyph>
        {
            ['B'] = new(0.56f, [
                L(0, 0, 0, 1),
                Join(L(0, 0, 0.28f, 0), Arc(0.28f, 0.25f, 0.24f, 0.25f, -90, 90), L(0.28f, 0.5f, 0, 0.5f)),
                Join(L(0, 0.5f, 0.3f, 0.5f), Arc(0.3f, 0.75f, 0.26f, 0.25f, -90, 90), L(0.3f, 1, 0, 1)),
            ]),
            ['R'] = new(0.58f, [
                L(0, 1, 0, 0),
                Join(L(0, 0, 0.3f, 0), Arc(0.3f, 0.26f, 0.26f, 0.26f, -90, 90), L(0.3f, 0.52f, 0, 0.52f)),
                L(0.27f, 0.52f, 0.58f, 1),
            ]),
            ['I'] = new(0f, [L(0, 0, 0, 1)]),
            ['S'] = new(0.56f, [
                Join(Arc(0.28f, 0.25f, 0.28f, 0.25f, -25, -270), Arc(0.28f, 0.75f, 0.28f, 0.25f, -90, 155)),
            ]),
            ['V'] = new(0.68f, [L(0, 0, 0.34f, 1, 0.68f, 0)]),
            ['A'] = new(0.72f, [L(0, 1, 0.36f, 0, 0.72f, 1), L(0.16f, 0.64f, 0.56f, 0.64f)]),
            ['N'] = new(0.64f, [L(0, 1, 0, 0, 0.64f, 1, 0.64f, 0)]),
            ['E'] = new(0.5f, [L(0.5f, 0, 0, 0, 0, 1, 0.5f, 1), L(0, 0.5f, 0.42f, 0.5f)]),
            ['G'] = new(0.86f, [Join(Arc(0.43f, 0.5f, 0.43f, 0.5f, -40, -360), L(0.86f, 0.5f, 0.5f, 0.5f))]),
            ['M'] = new(0.8f, [L(0, 1, 0, 0, 0.4f, 0.62f, 0.8f, 0, 0.8f, 1)]),
        };
    }
}
