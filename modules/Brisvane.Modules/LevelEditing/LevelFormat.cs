using System.Text.Json;

namespace Brisvane.Modules;

/// <summary>
/// A game's level files as a level editor sees them: the file's rules, the kinds of things a level
/// is made of, the area they are placed in, and the game's own check of a whole level (the loader,
/// so the editor tells the same problems in the same words). Reading and writing follow the kinds
/// (each list kind is one list of the file, each other kind's fields are the file's own); a game
/// whose file says a thing another way (gaps written as the wall between them) overrides
/// <see cref="Read"/>, <see cref="Write"/> and <see cref="Concerns"/>.
/// </summary>
public class LevelFormat
{
    private readonly Func<ReadOnlyMemory<byte>, string, IReadOnlyList<string>> check;

    /// <param name="rules">The level file's rules: its fields in the order a person reads them, and its caps.</param>
    /// <param name="kinds">The kinds, palette order first: list kinds are placed from the palette.</param>
    /// <param name="check">Every problem of a level's bytes, as the game's loader tells them (<see cref="Checker{T}"/>).</param>
    public LevelFormat(LevelFileRules rules, IReadOnlyList<ThingKind> kinds, Func<ReadOnlyMemory<byte>, string, IReadOnlyList<string>> check)
    {
        ArgumentNullException.ThrowIfNull(rules);
        ArgumentNullException.ThrowIfNull(kinds);
        ArgumentNullException.ThrowIfNull(check);
        for (int i = 0; i < kinds.Count; i++)
            for (int j = 0; j < i; j++)
                if (kinds[i].Name == kinds[j].Name) throw new ArgumentException($"Two kinds are named {kinds[i].Name}.", nameof(kinds));
        Rules = rules;
        Kinds = kinds;
        this.check = check;
    }

    /// <summary>The check of a game whose loader is the module's level files with a build function.</summary>
    public static Func<ReadOnlyMemory<byte>, string, IReadOnlyList<string>> Checker<T>(LevelFileRules rules, LevelFiles.Build<T> build) where T : class =>
        (json, fileName) => LevelFiles.Check(json, fileName, rules, build, out _);

    public LevelFileRules Rules { get; }

    public IReadOnlyList<ThingKind> Kinds { get; }

    /// <summary>The kinds placed from the palette, in its order.</summary>
    public IEnumerable<ThingKind> Palette => Kinds.Where(k => k.Placeable && k.Look is not null);

    /// <summary>The level's own fields (a title), edited when nothing is chosen: the kind that is not drawn.</summary>
    public ThingKind? LevelFields => Kinds.FirstOrDefault(k => !k.Placeable && k.Look is null);

    /// <summary>The left and right edges of the area things are placed in (world units).</summary>
    public double AreaLeft { get; init; } = -10;

    public double AreaRight { get; init; } = 10;

    /// <summary>The lowest and highest the view scrolls to, beyond the things themselves.</summary>
    public double ViewBottom { get; init; } = -10;

    public double ViewTop { get; init; } = 100;

    /// <summary>Heights the view marks with a thin line and a word (where the climb starts).</summary>
    public IReadOnlyList<(double Height, string Label)> Guides { get; init; } = Array.Empty<(double, string)>();

    /// <summary>The grid places and drags snap to, while snapping is on.</summary>
    public double Grid { get; init; } = 1;

    /// <summary>The text of a new level (a file that does not exist yet): one that has no problem.</summary>
    public string NewLevel { get; init; } = "{}";

    /// <summary>Every problem of a level's bytes, in the loader's words; none when it can be played.</summary>
    public IReadOnlyList<string> Check(ReadOnlyMemory<byte> json, string fileName) => check(json, fileName);

    /// <summary>
    /// Reads a file's root object into things. Each property goes to <see cref="ReadField"/> first;
    /// by default it is then the list of a list kind, a field of a kind that is the file's own, or a
    /// field of the rules kept as it is.
    /// </summary>
    public void Read(JsonElement root, LevelReading reading)
    {
        ArgumentNullException.ThrowIfNull(reading);
        foreach (var p in root.EnumerateObject())
        {
            string name = p.Name;
            if (ReadField(name, p.Value, reading)) continue;
            if (Kinds.Any(k => k.List == name))
            {
                if (p.Value.ValueKind != JsonValueKind.Array)
                {
                    reading.Note($"{name} is not a list; its things are left out");
                    continue;
                }
                int i = 0;
                foreach (var entry in p.Value.EnumerateArray())
                {
                    string path = $"{name}[{i++}]";
                    if (reading.KindOf(name, entry, path, out var values) is { } kind) reading.Add(kind, values);
                }
                continue;
            }
            var single = Kinds.FirstOrDefault(k => !k.Placeable && k.Field(name) is { InFile: true });
            if (single is not null)
            {
                int f = single.IndexOf(name);
                reading.Own(single)[f] = reading.Value(single.Fields[f], p.Value, name);
            }
            else if (Rules.Root.Fields.Any(r => r.Name == name)) reading.Keep(name, p.Value);
            else reading.Note($"\"{LogText.Safe(name)}\" is not a {Rules.Kind} field; it is left out");
        }
    }

    /// <summary>A field of the file the game reads its own way (the wall as the gaps in it); true when it took it.</summary>
    protected virtual bool ReadField(string name, JsonElement value, LevelReading reading) => false;

    /// <summary>
    /// Writes the things into a file's fields: each kind that is the file's own writes its fields
    /// (those in the file), and each list of the file gathers the things of its kinds in the order
    /// they were made; then <see cref="WriteMore"/>. A list kind whose list is no field of the file
    /// is the game's to write there.
    /// </summary>
    public void Write(IReadOnlyList<EditThing> things, LevelWriting writing)
    {
        ArgumentNullException.ThrowIfNull(things);
        ArgumentNullException.ThrowIfNull(writing);
        foreach (var t in things)
        {
            if (t.Kind.Placeable) continue;
            for (int i = 0; i < t.Kind.Fields.Count; i++)
            {
                var f = t.Kind.Fields[i];
                if (!f.InFile) continue;
                var v = t.Values[i];
                if (f.Kind == EditFieldKind.Number) writing.Field(f.Name, v.Number);
                else if (!string.IsNullOrEmpty(v.Text)) writing.Field(f.Name, v.Text);
                writing.Map(f.Name, t.Id);
            }
        }
        foreach (string list in Kinds.Where(k => k.Placeable).Select(k => k.List!).Distinct())
        {
            if (!Rules.Root.Fields.Any(r => r.Name == list)) continue;
            var entries = things.Where(t => t.Kind.List == list).ToList();
            if (entries.Count > 0) writing.List(list, entries);
        }
        WriteMore(things, writing);
    }

    /// <summary>What the game writes its own way (the wall from the gaps in it).</summary>
    protected virtual void WriteMore(IReadOnlyList<EditThing> things, LevelWriting writing) { }

    /// <summary>
    /// The thing a problem is about: by default the thing its leading path came from
    /// ("holds[2].x = 30: ..." is about the hold written as holds[2]); null for the level as a whole.
    /// </summary>
    public virtual int? Concerns(string problem, LevelWriting written)
    {
        ArgumentNullException.ThrowIfNull(problem);
        ArgumentNullException.ThrowIfNull(written);
        return LeadingPath(problem) is { } path ? written.ThingAt(path) : null;
    }

    /// <summary>The JSON path a problem starts with ("holds[2].x"; a quoted name as the name), or null.</summary>
    public static string? LeadingPath(string problem)
    {
        ArgumentNullException.ThrowIfNull(problem);
        int start = problem.StartsWith('"') ? 1 : 0, end = start;
        while (end < problem.Length && (char.IsAsciiLetterOrDigit(problem[end]) || problem[end] is '_' or '.' or '[' or ']')) end++;
        if (end == start || !char.IsAsciiLetter(problem[start])) return null;
        return problem[start..end].TrimEnd('.');
    }
}
