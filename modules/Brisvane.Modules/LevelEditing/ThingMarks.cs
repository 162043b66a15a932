/*
 * Draws a level's things as UI marks over the editor's view, and finds the thing under a screen
 * point. Show pairs the things that have a look with pooled marks and sets their colours, tags and
 * visible parts, so it has to run again when things, selection or problems change. Place relies on
 * that pairing and lays out marks and height guides for the current view, so a pan, a zoom or a
 * drag needs no new Show. ThingAt works apart from the marks, from the document's own positions
 * and sizes.
 */
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Framework;

namespace Brisvane.Modules;

/// <summary>
/// The marks of the things on the view: each thing drawn as its kind's look says (a ring, a framed
/// box, a line across), its tag, a line up to where it reaches, white when chosen and red with a
/// "!" when it has a problem. Marks are made as things are and kept for reuse; moving the view
/// only moves them, and a mark off the view is switched off.
/// </summary>
internal sealed class ThingMarks
{
    /// <summary>
    /// One reusable set of UI parts, with those for both round and square shapes, since a mark may
    /// serve a dot after one Show and a box after the next. ThingId says whom it serves now.
    /// </summary>
    private sealed class Mark
    {
        public required SceneObject Root;
        public required Image Fill;
        public required Image Ring;
        public required Image[] Edges;
        public required TextLabel Tag;
        public required SceneObject Badge;
        public required Image Reach;
        public int ThingId;
    }

    /// <summary>
    /// White, so that the image's colour tints it; made on first use and shared by every instance.
    /// </summary>
    private static readonly Lazy<Sprite> RingSprite = new(() => Sprite.FromTexture(Texture2D.Generate("Editor Ring", 128, 128, (x, y) =>
    {
        float dx = x - 63.5f, dy = y - 63.5f, r = MathF.Sqrt(dx * dx + dy * dy);
        // Two one-pixel ramps multiplied: opaque from radius 50.5 to 62.5, fading to nothing at
        // 49.5 and 63.5, which smooths both rims. At r = 50 the alpha is 1 * 0.5 = 0.5.
        float a = Math.Clamp(63.5f - r, 0f, 1f) * Math.Clamp(r - 49.5f, 0f, 1f);
        return new Color(1f, 1f, 1f, a);
    }), "Editor Ring"));

    private static readonly Lazy<Sprite> DotSprite = new(() => Sprite.FromTexture(Texture2D.Generate("Editor Dot", 64, 64, (x, y) =>
    {
        float dx = x - 31.5f, dy = y - 31.5f;
        return new Color(1f, 1f, 1f, Math.Clamp(31.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f));
    }), "Editor Dot"));

    private readonly World world;
    private readonly RectTransform parent;
    /// <summary>
    /// The pool, which grows and never shrinks. After Show, marks[i] belongs to drawn[i] for every
    /// i below used; entries from used on are spares.
    /// </summary>
    private readonly List<Mark> marks = new();
    private readonly List<EditThing> drawn = new();
    private readonly List<(Image Line, TextLabel Label)> guides = new();
    private int used;

    public ThingMarks(World world, RectTransform parent)
    {
        this.world = world;
        this.parent = parent;
    }

    /// <summary>Gives each drawn thing its mark, coloured for its state (chosen, with a problem).</summary>
    public void Show(EditDocument doc)
    {
        used = 0;
        // Filled areas (a gap) first: the marks of what lies on them draw over them.
        drawn.Clear();
        // A kind with a null look matches neither pattern, so its things get no mark. Within each
        // pass the document's order is kept.
        foreach (var t in doc.Things)
            if (t.Kind.Look is { OutlineOnly: false }) drawn.Add(t);
        foreach (var t in doc.Things)
            if (t.Kind.Look is { OutlineOnly: true }) drawn.Add(t);
        foreach (var t in drawn)
        {
            var look = t.Kind.Look!;
            // Make appends to the pool, so the new mark lands at index used and the pairing with
            // drawn holds.
            var m = used < marks.Count ? marks[used] : Make();
            used++;
            m.ThingId = t.Id;
            bool chosen = doc.SelectedId == t.Id;
            bool broken = doc.Problems.Any(p => p.ThingId == t.Id);
            // A problem's colour wins over the white of being chosen; a chosen broken thing still
            // stands out by its stronger fill here and its thicker edges in Place.
            var edge = broken ? LevelEditorUi.Problem : chosen ? Color.White : look.Color;
            bool dot = look.Shape == ThingShape.Dot;
            m.Ring.SceneObject.SetActive(dot);
            foreach (var e in m.Edges) e.SceneObject.SetActive(!dot);
            m.Ring.Color = edge;
            foreach (var e in m.Edges) e.Color = edge;
            m.Fill.Sprite = dot ? DotSprite.Value : null;
            // An outline-only fill is a faint wash of the edge colour, so it also turns white or
            // red with the state; other fills keep the kind's own colour.
            m.Fill.Color = look.OutlineOnly ? edge.WithAlpha(chosen ? 0.3f : 0.14f) : look.Color.WithAlpha(chosen ? 0.8f : 0.62f);
            m.Tag.Text = look.Tag;
            m.Tag.Color = Color.White;
            m.Badge.SetActive(broken);
            m.Reach.SceneObject.SetActive(t.Kind.ReachTo is not null);
            m.Reach.Color = look.Color.WithAlpha(0.8f);
        }
        // Place stops at used, so marks left from a longer list would stay on screen if they were
        // not switched off here.
        for (int i = used; i < marks.Count; i++) marks[i].Root.SetActive(false);
    }

    /// <summary>Puts each mark where its thing shows in the view; those off the view are switched off.</summary>
    public void Place(EditDocument doc, EditorView view, LevelFormat format)
    {
        PlaceGuides(view, format);
        var area = view.Area;
        for (int i = 0; i < used && i < drawn.Count; i++)
        {
            var m = marks[i];
            // During a drag the thing itself changes: the document's copy is the one to follow.
            if (doc.Find(m.ThingId) is not { Kind.Look: { } look } t) continue;
            double depth = t.Kind.Depth;
            float thick = doc.SelectedId == t.Id ? 7f : 4f;
            Vector2 center, size;
            switch (look.Shape)
            {
                case ThingShape.Band:
                    center = view.ToScreen((format.AreaLeft + format.AreaRight) * 0.5, t.Y, depth);
                    // Four extra level units carry the band two past the area on either side, and
                    // it stays at least 10 pixels tall however far the view is zoomed out.
                    size = new Vector2(view.Pixels(format.AreaRight - format.AreaLeft + 4), Math.Max(view.Pixels(t.Height), 10f));
                    break;
                case ThingShape.Dot:
                    center = view.ToScreen(t.X, t.Y, depth);
                    // The width is the diameter, held to 26 pixels or more; ThingAt repeats this
                    // minimum as a radius of 13, so change both together.
                    float d = Math.Max(view.Pixels(t.Width), 26f);
                    size = new Vector2(d, d);
                    break;
                default:
                    center = view.ToScreen(t.X, t.Y, depth);
                    // Abs keeps a negative width or height from giving a negative size.
                    size = new Vector2(Math.Max(view.Pixels(Math.Abs(t.Width)), 8f), Math.Max(view.Pixels(Math.Abs(t.Height)), 8f));
                    break;
            }
            float reachTop = center.Y + size.Y * 0.5f, reachBottom = center.Y - size.Y * 0.5f;
            if (t.Kind.ReachTo is { } reach)
            {
                float to = view.ToScreen(t.X, t.Number(reach), depth).Y;
                // The line's end counts towards visibility, so a thing below the view stays on
                // while its line reaches into it.
                reachTop = Math.Max(reachTop, to);
                // Starts at the mark's top centre and grows up to the target. With the centre at
                // 200, a height of 40 and a target at 300, it is 300 - 200 - 20 = 80 long; a
                // target below the top gives 0.
                m.Reach.RectTransform.Layout(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0f), new Vector2(size.X * 0.5f, size.Y), new Vector2(6f, Math.Max(0f, to - center.Y - size.Y * 0.5f)));
            }
            // Tests heights only, with 40 pixels to spare so that a tag sitting above a thing just
            // below the view is not cut off.
            bool seen = reachTop >= area.Y - 40f && reachBottom <= area.YMax + 40f;
            m.Root.SetActive(seen);
            if (!seen) continue;
            m.Root.RectTransform!.Layout(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), center, size);
            if (look.Shape != ThingShape.Dot)
            {
                // Top, bottom, left, right: each is stretched along its side, so it follows the
                // mark's size, and its pivot on that side makes the thickness grow inwards.
                m.Edges[0].RectTransform.Layout(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, thick));
                m.Edges[1].RectTransform.Layout(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, thick));
                m.Edges[2].RectTransform.Layout(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(thick, 0f));
                m.Edges[3].RectTransform.Layout(new Vector2(1f, 0f), Vector2.One, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(thick, 0f));
            }
            // A tag too long for its thing sits above it.
            float tagWidth = look.Tag.Length * 15f + 10f;
            bool inside = look.Shape == ThingShape.Band ? false : tagWidth < size.X && size.Y >= 30f;
            m.Tag.RectTransform.Layout(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, inside ? 1f : 0f),
                look.Shape == ThingShape.Band ? new Vector2(12f, 0f) : inside ? new Vector2(6f, -4f) : new Vector2(0f, 2f), new Vector2(tagWidth + 40f, 30f));
        }
    }

    /// <summary>
    /// The thing whose mark is under a screen point, or null: of several, the smallest (a hold on a
    /// board, a board in a gap), then the one made last.
    /// </summary>
    public static int? ThingAt(EditDocument doc, EditorView view, LevelFormat format, Vector2 at)
    {
        var (x, y) = view.ToLevel(at);
        // A finger's width around small things, in level units.
        double margin = 14.0 / view.Zoom;
        int? best = null;
        double bestArea = double.MaxValue;
        // Runs backwards so that, of things equal in area, the later one is met first and kept by
        // the strict comparison below.
        for (int i = doc.Things.Count - 1; i >= 0; i--)
        {
            var t = doc.Things[i];
            if (t.Kind.Look is not { } look) continue;
            // Makes up the gap between a small dot's true radius and the 13 pixels it is drawn
            // with: at zoom 10 a width of 2 adds 1.3 - 1 = 0.3.
            double shown = look.Shape == ThingShape.Dot ? Math.Max(0, 13.0 / view.Zoom - t.Width * 0.5) : 0;
            if (!t.Covers(x, y, margin + shown, format.AreaLeft, format.AreaRight)) continue;
            // True sizes, without margins or drawing minimums, so the ranking of overlapping
            // things does not change with the zoom.
            double area = look.Shape switch
            {
                ThingShape.Dot => t.Width * t.Width,
                ThingShape.Band => (format.AreaRight - format.AreaLeft) * Math.Abs(t.Height),
                _ => Math.Abs(t.Width * t.Height),
            };
            if (area < bestArea - 1e-9)
            {
                best = t.Id;
                bestArea = area;
            }
        }
        return best;
    }

    /// <summary>
    /// Makes missing guides once, then moves them and renews their text at every call. A label is
    /// its line's child, so it is hidden along with it.
    /// </summary>
    private void PlaceGuides(EditorView view, LevelFormat format)
    {
        while (guides.Count < format.Guides.Count)
        {
            var line = Ui.Box(world.CreateUIObject("Guide", parent), new Color(0.1f, 0.12f, 0.3f, 0.55f));
            line.RaycastTarget = false;
            // Behind its siblings, so a guide made after the marks does not cover them.
            line.SceneObject.Transform.SetAsFirstSibling();
            var label = Ui.Label(world.CreateUIObject("Label", line.SceneObject.Transform), "", 24f, Color.White, TextAnchor.MiddleLeft, bold: true, outline: 3f);
            guides.Add((line, label));
        }
        for (int i = 0; i < format.Guides.Count; i++)
        {
            var (height, text) = format.Guides[i];
            var (line, label) = guides[i];
            var left = view.ToScreen(format.AreaLeft, height);
            var right = view.ToScreen(format.AreaRight, height);
            bool seen = left.Y >= view.Area.Y && left.Y <= view.Area.YMax;
            line.SceneObject.SetActive(seen);
            if (!seen) continue;
            line.RectTransform.Layout(Vector2.Zero, Vector2.Zero, new Vector2(0f, 0.5f), left, new Vector2(right.X - left.X, 4f));
            label.Text = text;
            label.RectTransform.Layout(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(8f, 6f), new Vector2(300f, 30f));
        }
    }

    /// <summary>
    /// Builds a mark with every part a look may need and adds it to the pool; Show sets its state
    /// and Place its layout. The images ignore raycasts, so they do not catch the pointer.
    /// </summary>
    private Mark Make()
    {
        var root = world.CreateUIObject("Mark", parent);
        var fill = Ui.Box(Ui.Fill(world, root.Transform, "Fill"), Color.White);
        fill.RaycastTarget = false;
        var ring = Ui.Box(Ui.Fill(world, root.Transform, "Ring"), Color.White, 0f, RingSprite.Value);
        ring.RaycastTarget = false;
        var edges = new Image[4];
        for (int i = 0; i < 4; i++)
        {
            edges[i] = Ui.Box(world.CreateUIObject("Edge", root.Transform), Color.White);
            edges[i].RaycastTarget = false;
        }
        var tag = Ui.Label(world.CreateUIObject("Tag", root.Transform), "", 24f, Color.White, TextAnchor.MiddleLeft, bold: true, outline: 3f);
        var badge = Ui.Element(world, root.Transform, "Problem", new Vector2(1f, 1f), Vector2.Zero, new Vector2(34f, 34f));
        var badgeBack = Ui.Box(badge, LevelEditorUi.Problem, 0f, DotSprite.Value);
        badgeBack.RaycastTarget = false;
        Ui.Label(world, badge.Transform, "Mark", Ui.Center, new Vector2(0f, 1f), new Vector2(34f, 34f), "!", 26f, Color.White);
        var reach = Ui.Box(world.CreateUIObject("Reach", root.Transform), Color.White, 3f);
        reach.RaycastTarget = false;
        var m = new Mark { Root = root, Fill = fill, Ring = ring, Edges = edges, Tag = tag, Badge = badge, Reach = reach };
        marks.Add(m);
        return m;
    }
}
