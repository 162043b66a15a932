using System.Text.Json;

namespace Brisvane.Modules;

public sealed partial class EditDocument
{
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
}
