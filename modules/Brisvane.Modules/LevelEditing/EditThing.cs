namespace Brisvane.Modules;

/// <summary>
/// One thing placed in a level being edited: its kind and the values of its fields. A thing never
/// changes: an edit makes a new one with the same <see cref="Id"/>, so an undo step is the list of
/// things as it was.
/// </summary>
public sealed class EditThing
{
    private readonly EditValue[] values;

    internal EditThing(int id, ThingKind kind, EditValue[] values)
    {
        if (values.Length != kind.Fields.Count) throw new ArgumentException($"A {kind.Name} has {kind.Fields.Count} fields, not {values.Length}.", nameof(values));
        Id = id;
        Kind = kind;
        this.values = values;
    }

    /// <summary>Which thing it is, the same across its edits (selection and problems follow it).</summary>
    public int Id { get; }

    public ThingKind Kind { get; }

    public IReadOnlyList<EditValue> Values => values;

    public EditValue this[string field] => values[IndexOrThrow(field)];

    public double Number(string field) => values[IndexOrThrow(field)].Number;

    public string Text(string field) => values[IndexOrThrow(field)].Text ?? "";

    /// <summary>The same thing with one field changed.</summary>
    public EditThing With(string field, EditValue value)
    {
        int i = IndexOrThrow(field);
        var copy = (EditValue[])values.Clone();
        copy[i] = value;
        return new EditThing(Id, Kind, copy);
    }

    public EditThing With(string field, double value) => With(field, EditValue.Of(value));

    internal EditThing Renumbered(int id) => new(id, Kind, values);

    // ------------------------------------------------------------------ where it is

    /// <summary>The centre across the area.</summary>
    public double X => Kind.X is { } x ? Number(x) : Kind.FixedX;

    /// <summary>The centre's height: its height field, or the middle of the heights it spans.</summary>
    public double Y => Kind.Y is { } y ? Number(y) : Kind.From is { } from && Kind.To is { } to ? (Number(from) + Number(to)) * 0.5 : 0;

    public double Width => Kind.Width is { } w ? Number(w) : Kind.FixedWidth;

    public double Height => Kind.Height is { } h ? Number(h) : Kind.From is { } from && Kind.To is { } to ? Number(to) - Number(from) : Kind.FixedHeight;

    /// <summary>Whether a point of the area falls on the thing (within a margin, for a finger).</summary>
    public bool Covers(double x, double y, double margin, double areaLeft, double areaRight)
    {
        if (Kind.Look is not { } look) return false;
        double halfW = look.Shape == ThingShape.Band ? (areaRight - areaLeft) * 0.5 : Math.Abs(Width) * 0.5;
        double cx = look.Shape == ThingShape.Band ? (areaLeft + areaRight) * 0.5 : X;
        double halfH = look.Shape == ThingShape.Dot ? Math.Abs(Width) * 0.5 : Math.Abs(Height) * 0.5;
        return Math.Abs(x - cx) <= halfW + margin && Math.Abs(y - Y) <= halfH + margin;
    }

    private int IndexOrThrow(string field)
    {
        int i = Kind.IndexOf(field);
        if (i < 0) throw new ArgumentException($"A {Kind.Name} has no field {field}.", nameof(field));
        return i;
    }

    public override string ToString() => $"{Kind.Name} #{Id}";
}
