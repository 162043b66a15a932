using System.Globalization;
using System.Text.Json;

namespace Brisvane.Modules;

/// <summary>
/// A level file being read into the things a level editor edits. Reading is lenient: a value out
/// of its range is kept as it is (the level's problems show it), and what cannot be kept (a field
/// the format does not have, a text where a number belongs) is noted in one line each, so the
/// author knows before saving what the file will lose.
/// </summary>
public sealed class LevelReading
{
    private readonly List<(ThingKind Kind, EditValue[] Values)> things = new();
    private readonly List<(ThingKind Kind, EditValue[] Values)> own = new();
    private readonly List<(string Name, string Json)> kept = new();
    private readonly List<string> notes = new();

    internal LevelReading(LevelFormat format) => Format = format;

    public LevelFormat Format { get; }

    /// <summary>What could not be kept, one line each.</summary>
    public IReadOnlyList<string> Notes => notes;

    internal IReadOnlyList<(ThingKind Kind, EditValue[] Values)> Things => things;

    /// <summary>
    /// The values of a kind that is the file's own fields (there is one such thing): what the file
    /// leaves out reads as the loader reads it. Change them in place while reading.
    /// </summary>
    public EditValue[] Own(ThingKind kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        if (kind.Placeable) throw new ArgumentException($"There are many {kind.Name}s; add each one.", nameof(kind));
        foreach (var (k, v) in own)
            if (ReferenceEquals(k, kind)) return v;
        var values = kind.Omitted();
        own.Add((kind, values));
        return values;
    }

    internal IReadOnlyList<(string Name, string Json)> Kept => kept;

    public void Note(string text) => notes.Add(text);

    /// <summary>A thing of a list kind read from the file.</summary>
    public void Add(ThingKind kind, EditValue[] values)
    {
        ArgumentNullException.ThrowIfNull(kind);
        ArgumentNullException.ThrowIfNull(values);
        if (!kind.Placeable) throw new ArgumentException($"The {kind.Name} is the file's own; set its values with Own.", nameof(kind));
        things.Add((kind, values));
    }

    /// <summary>A field of the file the editor does not edit, written back as it was.</summary>
    public void Keep(string name, JsonElement value) => kept.Add((name, value.GetRawText()));

    /// <summary>
    /// The values of an entry for one kind: each field as given (its default when not), with a note
    /// for each field it does not know and each value of the wrong type.
    /// </summary>
    public EditValue[] Values(ThingKind kind, JsonElement entry, string path)
    {
        ArgumentNullException.ThrowIfNull(kind);
        var values = kind.Omitted();
        if (entry.ValueKind != JsonValueKind.Object)
        {
            Note($"{path} is not an object; the {kind.Name} there starts from its defaults");
            return values;
        }
        foreach (var p in entry.EnumerateObject())
        {
            int i = kind.IndexOf(p.Name);
            if (i < 0)
            {
                Note($"{path}.{LogText.Safe(p.Name)} is not a field of a {kind.Name}; it is left out");
                continue;
            }
            values[i] = Value(kind.Fields[i], p.Value, $"{path}.{p.Name}");
        }
        return values;
    }

    /// <summary>One value: as given when it has the field's type, else the default and a note.</summary>
    public EditValue Value(EditField field, JsonElement value, string path)
    {
        ArgumentNullException.ThrowIfNull(field);
        if (value.ValueKind == JsonValueKind.Null) return field.Omitted;
        if (field.Kind == EditFieldKind.Number)
        {
            if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double d) && double.IsFinite(d)) return EditValue.Of(d);
        }
        else if (value.ValueKind == JsonValueKind.String)
        {
            try
            {
                string text = value.GetString()!;
                return EditValue.Of(field.Kind == EditFieldKind.Choice ? text.Trim().ToLowerInvariant() : text);
            }
            catch (InvalidOperationException) { }
        }
        Note($"{path} = {Shown(value)} is not {(field.Kind == EditFieldKind.Number ? "a number" : "a text")}; the editor uses {field.Show(field.Default)}");
        return field.Default;
    }

    /// <summary>
    /// The kind of a list's entry: the first of the list's kinds whose hidden fields it matches (a
    /// platform that does not move is a board), else the last of them.
    /// </summary>
    public ThingKind? KindOf(string list, JsonElement entry, string path, out EditValue[] values)
    {
        values = Array.Empty<EditValue>();
        ThingKind? last = null;
        foreach (var kind in Format.Kinds)
        {
            if (kind.List != list) continue;
            last = kind;
            var quiet = new LevelReading(Format);
            var v = quiet.Values(kind, entry, path);
            if (!kind.Accepts(v)) continue;
            foreach (var n in quiet.Notes) Note(n);
            values = v;
            return kind;
        }
        if (last is not null) values = Values(last, entry, path);
        return last;
    }

    private static string Shown(JsonElement e)
    {
        string raw = e.GetRawText();
        if (raw.Length > 40) raw = raw[..37] + "...";
        return LogText.Safe(raw);
    }

    internal static string Number(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
