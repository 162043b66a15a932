using System.Text.Encodings.Web;
using System.Text.Json;

namespace Brisvane.Modules;

/// <summary>
/// A level file being written from the things of a level editor: its fields, later put in the
/// order the file's rules list them (the order a person reads them), and which thing each path of
/// the file came from, so a problem the loader names by path ("holds[2].x") is shown on its thing.
/// </summary>
public sealed class LevelWriting
{
    private readonly List<(string Name, Action<Utf8JsonWriter> Write)> fields = new();
    private readonly Dictionary<string, int> paths = new(StringComparer.Ordinal);

    /// <summary>A number field of the file.</summary>
    public void Field(string name, double value) => Field(name, w => w.WriteNumberValue(Tidy(value)));

    /// <summary>A text field of the file.</summary>
    public void Field(string name, string text) => Field(name, w => w.WriteStringValue(text));

    /// <summary>A field of the file with a value of any shape; a second field of the same name replaces the first.</summary>
    public void Field(string name, Action<Utf8JsonWriter> write)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(write);
        int i = fields.FindIndex(f => f.Name == name);
        if (i >= 0) fields[i] = (name, write);
        else fields.Add((name, write));
    }

    /// <summary>A list of the file, one object per thing (its fields in its kind's order); each entry's path names its thing.</summary>
    public void List(string name, IReadOnlyList<EditThing> things)
    {
        ArgumentNullException.ThrowIfNull(things);
        for (int i = 0; i < things.Count; i++) Map($"{name}[{i}]", things[i].Id);
        var items = things.ToArray();
        Field(name, w =>
        {
            w.WriteStartArray();
            foreach (var t in items) WriteThing(w, t);
            w.WriteEndArray();
        });
    }

    /// <summary>Says that a path of the file (a field, an entry, a field of an entry) came from a thing.</summary>
    public void Map(string path, int thingId) => paths[path] = thingId;

    /// <summary>The thing a path came from: the path itself, else the nearest enclosing path that was mapped.</summary>
    public int? ThingAt(string path)
    {
        for (string p = path; p.Length > 0; p = Parent(p))
            if (paths.TryGetValue(p, out int id)) return id;
        return null;
    }

    /// <summary>A thing as one JSON object: its fields in its kind's order, less those left out at their default.</summary>
    public static void WriteThing(Utf8JsonWriter w, EditThing thing)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(thing);
        w.WriteStartObject();
        var fields = thing.Kind.Fields;
        for (int i = 0; i < fields.Count; i++)
        {
            var f = fields[i];
            var v = thing.Values[i];
            if (!f.InFile) continue;
            if (f.OmitWhenDefault && f.FileDefault is { } d && (f.Kind == EditFieldKind.Number ? Math.Abs(v.Number - d.Number) < 1e-9 : v.Text == d.Text)) continue;
            w.WritePropertyName(f.Name);
            if (f.Kind == EditFieldKind.Number) w.WriteNumberValue(Tidy(v.Number));
            else w.WriteStringValue(v.Text ?? "");
        }
        w.WriteEndObject();
    }

    /// <summary>A number as a file shows it: no -0, no float noise past four decimals.</summary>
    public static double Tidy(double value)
    {
        double v = Math.Round(value, 4);
        return v == 0 ? 0 : v;
    }

    /// <summary>Whether the file ends with a newline (as files kept in version control usually do); a file read without one is written without one.</summary>
    public bool FinalNewline { get; set; } = true;

    /// <summary>The file: pretty-printed (two spaces, "\n" lines, a last newline), fields in the rules' order, then any others.</summary>
    public byte[] ToBytes(LevelFileRules rules)
    {
        ArgumentNullException.ThrowIfNull(rules);
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions
        {
            Indented = true,
            IndentSize = 2,
            NewLine = "\n",
            // Titles in any language stay readable in the file.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        }))
        {
            w.WriteStartObject();
            foreach (var rule in rules.Root.Fields)
                foreach (var (name, write) in fields)
                    if (name == rule.Name)
                    {
                        w.WritePropertyName(name);
                        write(w);
                    }
            foreach (var (name, write) in fields)
            {
                if (rules.Root.Fields.Any(r => r.Name == name)) continue;
                w.WritePropertyName(name);
                write(w);
            }
            w.WriteEndObject();
        }
        if (FinalNewline) stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    private static string Parent(string path)
    {
        int cut = Math.Max(path.LastIndexOf('.'), path.LastIndexOf('['));
        return cut <= 0 ? "" : path[..cut];
    }
}
