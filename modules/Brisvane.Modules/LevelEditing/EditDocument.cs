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
public sealed partial class EditDocument
{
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

    // ------------------------------------------------------------------ checking and writing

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
}
