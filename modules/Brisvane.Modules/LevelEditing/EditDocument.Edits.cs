/*
 * Turns the editor's commands into new versions of the level. A command works out a changed, added
 * or removed thing and puts the result in a fresh list for Commit, which checks the whole level
 * and then either refuses or records an undo step and takes the list over. The current list is not
 * written to before that, so a refusal leaves the level alone. At holds the placing rules, which
 * dragging uses too.
 */
namespace Brisvane.Modules;

public sealed partial class EditDocument
{
    // ------------------------------------------------------------------ commands

    /// <summary>Places a new thing of a list kind with its centre at a point of the area (snapped), and chooses it.</summary>
    public EditResult Place(ThingKind kind, double x, double y)
    {
        ArgumentNullException.ThrowIfNull(kind);
        if (!Format.Kinds.Contains(kind)) throw new ArgumentException($"The {kind.Name} is not a kind of this format.", nameof(kind));
        if (!kind.Placeable) return EditResult.Refused($"a {Format.Rules.Kind} has one {kind.Name}: drag it where it goes");
        if (TooMany(kind) is { } why) return EditResult.Refused(why);
        // The id is used up even when Commit refuses the thing, so ids stay unique but may have
        // gaps.
        var thing = At(new EditThing(nextId++, kind, kind.Defaults()), x, y);
        var next = new List<EditThing>(things) { thing };
        return Commit(next, thing.Id, select: true, $"placed a {kind.Name}");
    }

    /// <summary>A copy of a thing a little above it, chosen.</summary>
    public EditResult Duplicate(int id)
    {
        if (Find(id) is not { } t) return EditResult.Nothing;
        if (!t.Kind.Placeable) return EditResult.Refused($"a {Format.Rules.Kind} has one {t.Kind.Name}; it cannot be copied");
        if (TooMany(t.Kind) is { } why) return EditResult.Refused(why);
        // The thing's own height plus a gap of at least 2: height 10 on a grid of 4 gives 10 + 4 =
        // 14, height 0 without a grid gives 2.
        double up = Math.Max(Math.Abs(t.Height), Format.Grid) + Math.Max(Format.Grid, 2);
        var copy = Shifted(t.Renumbered(nextId++), 0, up);
        var next = new List<EditThing>(things) { copy };
        return Commit(next, copy.Id, select: true, $"copied the {t.Kind.Name}");
    }

    public EditResult Delete(int id)
    {
        if (Find(id) is not { } t) return EditResult.Nothing;
        if (!t.Kind.Placeable) return EditResult.Refused($"a {Format.Rules.Kind} has one {t.Kind.Name}; it cannot be deleted");
        // With no edited id, Commit has no thing to count new problems for, so it does not refuse;
        // it also drops the choice if the deleted thing held it.
        var next = things.Where(x => x.Id != id).ToList();
        return Commit(next, null, select: false, $"deleted the {t.Kind.Name}");
    }

    /// <summary>Sets one field of a thing (a number is kept in its field's range).</summary>
    public EditResult Set(int id, string field, EditValue value)
    {
        if (Find(id) is not { } t) return EditResult.Nothing;
        var f = t.Kind.Field(field) ?? throw new ArgumentException($"A {t.Kind.Name} has no field {field}.", nameof(field));
        if (f.Kind == EditFieldKind.Number)
        {
            if (!double.IsFinite(value.Number)) return EditResult.Refused($"{f.Label} must be a number");
            value = EditValue.Of(Math.Round(f.Clamp(value.Number), 2));
        }
        else
        {
            string text = value.Text ?? "";
            if (f.Kind == EditFieldKind.Choice && !f.Choices.Contains(text)) return EditResult.Refused($"{f.Label} is one of {string.Join(", ", f.Choices)}");
            if (text.Length > f.MaxLength) text = text[..f.MaxLength];
            value = EditValue.Of(text);
        }
        // Compared after clamping, rounding and cutting, so pushing a number past the end of its
        // range when it is already there makes no undo step.
        if (t[field] == value) return EditResult.Nothing;
        var changed = t.With(field, value);
        // A thing's height moved by hand takes what moves with it along.
        if (field == t.Kind.Y && f.Kind == EditFieldKind.Number)
            foreach (var m in t.Kind.MovesWith) changed = changed.With(m, Math.Round(changed.Number(m) + value.Number - t.Number(field), 2));
        return Commit(Replaced(changed), id, select: true, $"{t.Kind.Name} {f.Label} {f.Show(value)}");
    }

    /// <summary>Moves a number field by whole steps (the panel's − and +); a choice goes to the next choice.</summary>
    public EditResult Nudge(int id, string field, int steps)
    {
        if (Find(id) is not { } t) return EditResult.Nothing;
        var f = t.Kind.Field(field) ?? throw new ArgumentException($"A {t.Kind.Name} has no field {field}.", nameof(field));
        if (f.Kind == EditFieldKind.Choice)
        {
            int i = Array.IndexOf(f.Choices.ToArray(), t.Text(field));
            int n = f.Choices.Count;
            // Wraps both ways, though % keeps the sign: from choice 0 of 3, one step back gives
            // -1, then 2, the last choice.
            return Set(id, field, EditValue.Of(f.Choices[(((i + steps) % n) + n) % n]));
        }
        if (f.Kind != EditFieldKind.Number) return EditResult.Nothing;
        return Set(id, field, EditValue.Of(t.Number(field) + steps * f.Step));
    }

    /// <summary>Moves a thing by an offset (arrow keys), as a drop there would.</summary>
    public EditResult Move(int id, double dx, double dy)
    {
        if (Find(id) is not { } t || t.Kind.Look is null) return EditResult.Nothing;
        // A small step can snap back: from x 20 on a grid of 10, moving by 3 gives 23, which snaps
        // to 20, and the move counts as nothing.
        var moved = At(t, t.X + dx, t.Y + dy);
        if (Same(moved, t)) return EditResult.Nothing;
        return Commit(Replaced(moved), id, select: true, $"moved the {t.Kind.Name}");
    }

    /// <summary>
    /// Counts by list, not by kind, so kinds sharing a list share its room. Null means one more
    /// fits.
    /// </summary>
    private string? TooMany(ThingKind kind) =>
        things.Count(t => t.Kind.List == kind.List) >= kind.MaxCount ? kind.TooManyRule(Format.Rules.Kind) : null;

    private List<EditThing> Replaced(EditThing changed)
    {
        var next = new List<EditThing>(things.Count);
        foreach (var t in things) next.Add(t.Id == changed.Id ? changed : t);
        return next;
    }

    /// <summary>
    /// Halves go to the even step: on a grid of 10, 25 gives 20 and 35 gives 40. Rounding to four
    /// places trims floating-point noise.
    /// </summary>
    private double Snapped(double v) => snap && Format.Grid > 0 ? Math.Round(Math.Round(v / Format.Grid) * Format.Grid, 4) : Math.Round(v, 2);

    /// <summary>A thing with its centre at a point: snapped, and kept across the area (a box wholly inside it).</summary>
    private EditThing At(EditThing t, double x, double y)
    {
        var kind = t.Kind;
        var r = t;
        if (kind.X is { } xf)
        {
            double half = kind.Look?.Shape == ThingShape.Box ? Math.Abs(t.Width) * 0.5 : 0;
            double lo = Format.AreaLeft + half, hi = Format.AreaRight - half;
            double nx = Snapped(lo <= hi ? Math.Clamp(x, lo, hi) : (lo + hi) * 0.5);
            // Snapping can push a clamped centre back over the edge: with the area's left at 0, a
            // box 5 wide and a grid of 10, x = 1 clamps to 2.5 and snaps to 0, so the unsnapped
            // 2.5 is used.
            if (nx < lo - 1e-9 || nx > hi + 1e-9) nx = Math.Round(Math.Clamp(x, lo, hi), 2);
            r = r.With(xf, kind.Fields[kind.IndexOf(xf)].Clamp(nx));
        }
        double dy;
        if (kind.Y is { } yf)
        {
            double ny = kind.Fields[kind.IndexOf(yf)].Clamp(Snapped(y));
            dy = ny - t.Number(yf);
            r = r.With(yf, ny);
        }
        else if (kind.From is { } from && kind.To is { } to)
        {
            // The span is kept and its From end is snapped, not its centre: 10 to 30 dropped at 47
            // on a grid of 10 starts at 37, snaps to 40 and ends at 60.
            double h = t.Number(to) - t.Number(from);
            double nf = Snapped(y - h * 0.5);
            dy = nf - t.Number(from);
            r = r.With(from, nf).With(to, Math.Round(nf + h, 4));
        }
        else return r;
        // What moves along gets the height change left after snapping and clamping; alsoY is false
        // because the thing's own height is already set.
        return dy == 0 ? r : Shifted(r, 0, dy, alsoY: false);
    }

    /// <summary>A thing moved up by <paramref name="dy"/> (its height, the heights that move with it).</summary>
    private static EditThing Shifted(EditThing t, double dx, double dy, bool alsoY = true)
    {
        var kind = t.Kind;
        var r = t;
        if (alsoY)
        {
            if (kind.X is { } x && dx != 0) r = r.With(x, Math.Round(r.Number(x) + dx, 4));
            if (kind.Y is { } y) r = r.With(y, Math.Round(r.Number(y) + dy, 4));
            else if (kind.From is { } from && kind.To is { } to) r = r.With(from, Math.Round(r.Number(from) + dy, 4)).With(to, Math.Round(r.Number(to) + dy, 4));
        }
        foreach (var m in kind.MovesWith) r = r.With(m, Math.Round(r.Number(m) + dy, 4));
        return r;
    }

    private static bool Same(EditThing a, EditThing b) => a.Values.SequenceEqual(b.Values);
}
