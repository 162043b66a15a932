using System.Text.Json;

namespace Brisvane.Modules;

/// <summary>
/// A level being edited: its things, which one is chosen, undo and redo, and the level's problems
/// as the game's loader tells them, worked out again after every edit. Every command says what came
/// of it: a placement or a drop that would give its thing a problem of its own (off the area, one
/// too many) is refused with the rule it breaks, and the level stays as it was.
/// </summary>
/// <remarks>
/// The document is the level file as it would be saved (<see cref="Json"/>), so what is checked,
/// what is played and what is saved are the same bytes. Nothing here touches the disk: the editor
/// reads and writes the file (<see cref="LevelFileStore"/>).
/// </remarks>
public sealed class EditDocument
{
    private sealed record Snapshot(EditThing[] Things, (string Name, string Json)[] Kept, int? Selected);

    /// <summary>The most steps undo goes back.</summary>
    public const int MaxUndo = 500;

    private List<EditThing> things = new();
    private (string Name, string Json)[] kept = Array.Empty<(string, string)>();
    private readonly LinkedList<Snapshot> undo = new();
    private readonly Stack<Snapshot> redo = new();
    private int nextId = 1;
    private byte[] json = Array.Empty<byte>();
    private byte[]? onDisk;
    private LevelWriting written = new();
    private List<EditProblem> problems = new();
    private List<string> notes = new();
    private bool finalNewline = true;
    private EditThing? dragOriginal;
    private Snapshot? dragStart;

    public EditDocument(LevelFormat format, string fileName)
    {
        Format = format ?? throw new ArgumentNullException(nameof(format));
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        FileName = fileName;
        StartNewLevel();
    }

    public LevelFormat Format { get; }

    /// <summary>The file's name, as problems name it.</summary>
    public string FileName { get; }

    /// <summary>The things, the file's own first, then in the order they were made.</summary>
    public IReadOnlyList<EditThing> Things => things;

    /// <summary>The level's problems, in the loader's words, each with the thing it is about.</summary>
    public IReadOnlyList<EditProblem> Problems => problems;

    /// <summary>What reading the file could not keep (until it is saved without it).</summary>
    public IReadOnlyList<string> Notes => notes;

    /// <summary>The level file as it would be saved now.</summary>
    public ReadOnlyMemory<byte> Json => json;

    /// <summary>The bytes last read from the file or written to it; null for a level not saved yet.</summary>
    public ReadOnlyMemory<byte>? OnDisk => onDisk is null ? (ReadOnlyMemory<byte>?)null : onDisk;

    /// <summary>True when saving would change the file.</summary>
    public bool Dirty => onDisk is null || !json.AsSpan().SequenceEqual(onDisk);

    /// <summary>Goes up with every change the editor shows: a thing, the choice, the problems.</summary>
    public int Version { get; private set; }

    /// <summary>Goes up with every change to the things themselves (a drag's every move too): what a picture of the level follows.</summary>
    public int ContentVersion { get; private set; }

    /// <summary>Places and drags snap to the format's grid.</summary>
    public bool Snap
    {
        get => snap;
        set
        {
            snap = value;
            Version++;
        }
    }

    private bool snap = true;

    public bool CanUndo => undo.Count > 0;

    public bool CanRedo => redo.Count > 0;

    public int? SelectedId { get; private set; }

    public EditThing? Selected => SelectedId is { } id ? Find(id) : null;

    public bool IsDragging => dragOriginal is not null;

    public EditThing? Find(int id)
    {
        foreach (var t in things)
            if (t.Id == id) return t;
        return null;
    }

    /// <summary>The problems of one thing.</summary>
    public IEnumerable<EditProblem> ProblemsOf(int id) => problems.Where(p => p.ThingId == id);

    /// <summary>Chooses a thing (null: none, the level's own fields).</summary>
    public void Select(int? id)
    {
        if (id is { } i && Find(i) is null) id = null;
        if (SelectedId == id) return;
        SelectedId = id;
        Version++;
    }

    // ------------------------------------------------------------------ loading

    /// <summary>Starts again from the format's new level (a file that does not exist yet).</summary>
    public void StartNewLevel()
    {
        if (!TryRead(System.Text.Encoding.UTF8.GetBytes(Format.NewLevel), out var read, out string? problem))
            throw new InvalidOperationException($"The new level of this format cannot be read: {problem}");
        finalNewline = true;
        Replace(read!);
        onDisk = null;
        ClearHistory();
    }

    /// <summary>
    /// Opens a file's bytes: the level it holds replaces the document, with no undo. False, the
    /// document unchanged, when the bytes hold no level object (the reason in the loader's words).
    /// </summary>
    public bool Load(ReadOnlyMemory<byte> bytes, out string? problem)
    {
        if (!TryRead(bytes, out var read, out problem)) return false;
        finalNewline = EndsWithNewline(bytes);
        Replace(read!);
        onDisk = bytes.ToArray();
        ClearHistory();
        return true;
    }

    /// <summary>
    /// The file changed under the editor (another editor saved it): its level replaces the
    /// document as one more step, so undo brings back what was here. The chosen thing stays chosen
    /// when a thing of its kind is at its place. False, the document unchanged, when the bytes hold no level.
    /// </summary>
    public bool Reload(ReadOnlyMemory<byte> bytes, out string? problem)
    {
        if (!TryRead(bytes, out var read, out problem)) return false;
        CancelDrag();
        var before = Take();
        int at = SelectedId is { } id ? things.FindIndex(t => t.Id == id) : -1;
        var kind = at >= 0 ? things[at].Kind : null;
        finalNewline = EndsWithNewline(bytes);
        Replace(read!);
        onDisk = bytes.ToArray();
        SelectedId = at >= 0 && at < things.Count && ReferenceEquals(things[at].Kind, kind) ? things[at].Id : null;
        Push(before);
        return true;
    }

    /// <summary>The document was written to its file: these bytes are on disk now.</summary>
    public void MarkSaved(ReadOnlyMemory<byte> bytes)
    {
        onDisk = bytes.ToArray();
        // Saved, what could not be kept is gone from the file too.
        notes = new List<string>();
        Version++;
    }

    private sealed record Read(List<EditThing> Things, (string, string)[] Kept, List<string> Notes);

    private bool TryRead(ReadOnlyMemory<byte> bytes, out Read? read, out string? problem)
    {
        read = null;
        problem = null;
        var rules = Format.Rules;
        JsonDocument doc;
        try
        {
            if (bytes.Length > rules.MaxBytes) throw new JsonException("too large");
            var utf8 = bytes.Span.StartsWith("\uFEFF"u8) ? bytes[3..] : bytes;
            doc = JsonDocument.Parse(utf8, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = rules.MaxDepth });
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException)
        {
            problem = FirstProblem(bytes);
            return false;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = FirstProblem(bytes);
                return false;
            }
            var reading = new LevelReading(Format);
            Format.Read(doc.RootElement, reading);
            var list = new List<EditThing>();
            // The file's own fields first, then the things as the file lists them.
            foreach (var kind in Format.Kinds.Where(k => !k.Placeable)) list.Add(new EditThing(nextId++, kind, reading.Own(kind)));
            foreach (var (kind, values) in reading.Things) list.Add(new EditThing(nextId++, kind, values));
            read = new Read(list, reading.Kept.ToArray(), reading.Notes.ToList());
            return true;
        }
    }

    // Files kept without a last newline stay so: an opened file saved unchanged is the same file.
    private static bool EndsWithNewline(ReadOnlyMemory<byte> bytes) => bytes.Length == 0 || bytes.Span[^1] == (byte)'\n';

    private string FirstProblem(ReadOnlyMemory<byte> bytes)
    {
        var found = Format.Check(bytes, FileName);
        return found.Count > 0 ? found[0] : $"the file holds no {Format.Rules.Kind}";
    }

    private void Replace(Read read)
    {
        things = read.Things;
        kept = read.Kept;
        notes = read.Notes;
        SelectedId = null;
        Evaluate();
    }

    private void ClearHistory()
    {
        undo.Clear();
        redo.Clear();
        Version++;
    }

    // ------------------------------------------------------------------ commands

    /// <summary>Places a new thing of a list kind with its centre at a point of the area (snapped), and chooses it.</summary>
    public EditResult Place(ThingKind kind, double x, double y)
    {
        ArgumentNullException.ThrowIfNull(kind);
        if (!Format.Kinds.Contains(kind)) throw new ArgumentException($"The {kind.Name} is not a kind of this format.", nameof(kind));
        if (!kind.Placeable) return EditResult.Refused($"a {Format.Rules.Kind} has one {kind.Name}: drag it where it goes");
        if (TooMany(kind) is { } why) return EditResult.Refused(why);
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
        double up = Math.Max(Math.Abs(t.Height), Format.Grid) + Math.Max(Format.Grid, 2);
        var copy = Shifted(t.Renumbered(nextId++), 0, up);
        var next = new List<EditThing>(things) { copy };
        return Commit(next, copy.Id, select: true, $"copied the {t.Kind.Name}");
    }

    public EditResult Delete(int id)
    {
        if (Find(id) is not { } t) return EditResult.Nothing;
        if (!t.Kind.Placeable) return EditResult.Refused($"a {Format.Rules.Kind} has one {t.Kind.Name}; it cannot be deleted");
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
            return Set(id, field, EditValue.Of(f.Choices[(((i + steps) % n) + n) % n]));
        }
        if (f.Kind != EditFieldKind.Number) return EditResult.Nothing;
        return Set(id, field, EditValue.Of(t.Number(field) + steps * f.Step));
    }

    /// <summary>Moves a thing by an offset (arrow keys), as a drop there would.</summary>
    public EditResult Move(int id, double dx, double dy)
    {
        if (Find(id) is not { } t || t.Kind.Look is null) return EditResult.Nothing;
        var moved = At(t, t.X + dx, t.Y + dy);
        if (Same(moved, t)) return EditResult.Nothing;
        return Commit(Replaced(moved), id, select: true, $"moved the {t.Kind.Name}");
    }

    /// <summary>A drag of a thing starts: it follows <see cref="DragTo"/> until <see cref="EndDrag"/>.</summary>
    public void BeginDrag(int id)
    {
        CancelDrag();
        if (Find(id) is not { Kind.Look: not null } t) return;
        dragOriginal = t;
        dragStart = Take();
        Select(id);
    }

    /// <summary>The dragged thing's centre to a point (snapped): shown at once, checked when dropped.</summary>
    public void DragTo(double x, double y)
    {
        if (dragOriginal is not { } original || Find(original.Id) is not { } now) return;
        var moved = At(now, x, y);
        if (Same(moved, now)) return;
        things = Replaced(moved);
        Version++;
        ContentVersion++;
    }

    /// <summary>The drag ends: one undo step, or refused (the thing back where it was) when it gives the thing a problem.</summary>
    public EditResult EndDrag()
    {
        if (dragOriginal is not { } original || dragStart is not { } start) return EditResult.Nothing;
        var now = Find(original.Id);
        dragOriginal = null;
        dragStart = null;
        if (now is null || Same(now, original)) return EditResult.Nothing;
        var dropped = things;
        Restore(start);
        return Commit(dropped, original.Id, select: true, $"moved the {original.Kind.Name}");
    }

    /// <summary>A drag given up: the thing goes back.</summary>
    public void CancelDrag()
    {
        if (dragStart is { } start) Restore(start);
        dragOriginal = null;
        dragStart = null;
    }

    public bool Undo()
    {
        CancelDrag();
        if (undo.Last is not { } last) return false;
        undo.RemoveLast();
        redo.Push(Take());
        Restore(last.Value);
        return true;
    }

    public bool Redo()
    {
        CancelDrag();
        if (redo.Count == 0) return false;
        var next = redo.Pop();
        undo.AddLast(Take());
        Restore(next);
        return true;
    }

    // ------------------------------------------------------------------ inside

    private string? TooMany(ThingKind kind) =>
        things.Count(t => t.Kind.List == kind.List) >= kind.MaxCount ? kind.TooManyRule(Format.Rules.Kind) : null;

    private EditResult Commit(List<EditThing> next, int? edited, bool select, string done)
    {
        int before = edited is { } e ? problems.Count(p => p.ThingId == e) : 0;
        var oldTexts = problems.Select(p => p.Text).ToHashSet();
        var (bytes, writing, found) = Evaluate(next, kept);
        if (edited is { } id)
        {
            var mine = found.Where(p => p.ThingId == id).ToList();
            if (mine.Count > before)
                return EditResult.Refused((mine.FirstOrDefault(p => !oldTexts.Contains(p.Text)) ?? mine[0]).Text);
        }
        Push(Take());
        things = next;
        json = bytes;
        written = writing;
        problems = found;
        if (select) SelectedId = edited;
        else if (SelectedId is { } s && Find(s) is null) SelectedId = null;
        Version++;
        ContentVersion++;
        return EditResult.Done(done);
    }

    private void Evaluate()
    {
        (json, written, problems) = Evaluate(things, kept);
        Version++;
        ContentVersion++;
    }

    /// <summary>The file some things would make with the fields this document keeps as they were (a variant of the level, played from a height).</summary>
    public byte[] FileOf(IReadOnlyList<EditThing> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        return Write(list, kept).Bytes;
    }

    private (byte[] Bytes, LevelWriting Writing) Write(IReadOnlyList<EditThing> list, (string Name, string Json)[] keep)
    {
        var writing = new LevelWriting { FinalNewline = finalNewline };
        Format.Write(list, writing);
        foreach (var (name, raw) in keep)
            writing.Field(name, w =>
            {
                using var doc = JsonDocument.Parse(raw);
                doc.RootElement.WriteTo(w);
            });
        return (writing.ToBytes(Format.Rules), writing);
    }

    private (byte[] Bytes, LevelWriting Writing, List<EditProblem> Problems) Evaluate(IReadOnlyList<EditThing> list, (string Name, string Json)[] keep)
    {
        var (bytes, writing) = Write(list, keep);
        var found = Format.Check(bytes, FileName).Select(p => new EditProblem(p, Format.Concerns(p, writing))).ToList();
        return (bytes, writing, found);
    }

    private Snapshot Take() => new(things.ToArray(), kept, SelectedId);

    private void Push(Snapshot s)
    {
        undo.AddLast(s);
        if (undo.Count > MaxUndo) undo.RemoveFirst();
        redo.Clear();
    }

    private void Restore(Snapshot s)
    {
        things = s.Things.ToList();
        kept = s.Kept;
        SelectedId = s.Selected is { } id && Find(id) is not null ? id : null;
        Evaluate();
    }

    private List<EditThing> Replaced(EditThing changed)
    {
        var next = new List<EditThing>(things.Count);
        foreach (var t in things) next.Add(t.Id == changed.Id ? changed : t);
        return next;
    }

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
            double h = t.Number(to) - t.Number(from);
            double nf = Snapped(y - h * 0.5);
            dy = nf - t.Number(from);
            r = r.With(from, nf).With(to, Math.Round(nf + h, 4));
        }
        else return r;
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
