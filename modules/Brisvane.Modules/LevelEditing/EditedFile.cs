using Brisvane.Engine;

namespace Brisvane.Modules;

/// <summary>
/// A level file open in an editor: the document and the file on disk together. Opening a file that
/// does not exist starts a new level; one that holds no level the editor can read opens a new level
/// beside the reason, and the file is not touched until a save is confirmed. Saving a level with
/// problems over a file that holds a good level needs confirming too. <see cref="Poll"/> takes in an
/// edit made by another program, in place.
/// </summary>
public sealed class EditedFile
{
    private EditedFile(LevelFormat format, string path)
    {
        Store = new LevelFileStore(path, format.Rules.MaxBytes);
        Document = new EditDocument(format, Store.Name);
    }

    public EditDocument Document { get; }

    public LevelFileStore Store { get; }

    /// <summary>Why the file could not be opened as a level (a new level is edited instead); null when it was, or did not exist.</summary>
    public string? OpenProblem { get; private set; }

    /// <summary>Whether the file exists but holds nothing the editor could read: a save replaces it only when confirmed.</summary>
    public bool Unreadable => OpenProblem is not null;

    /// <summary>Opens a level file: its level, a new level when there is no file, or a new level and the reason it could not be read.</summary>
    public static EditedFile Open(LevelFormat format, string path)
    {
        ArgumentNullException.ThrowIfNull(format);
        var file = new EditedFile(format, path);
        var outcome = file.Store.Read(out byte[] bytes, out string problem);
        if (outcome == SafeFile.Outcome.NotFound) return file;
        if (outcome != SafeFile.Outcome.Read) file.OpenProblem = problem;
        else if (!file.Document.Load(bytes, out string? why)) file.OpenProblem = $"{file.Store.Name}: {why}";
        return file;
    }

    /// <summary>
    /// Saves the level. Unless <paramref name="confirmed"/>, a level with problems does not replace a
    /// file that holds a good level, nor does any level replace a file the editor could not read:
    /// the answer is then <see cref="SaveOutcome.NeedsConfirming"/> and the message says why.
    /// </summary>
    public SaveOutcome Save(bool confirmed, out string message)
    {
        var doc = Document;
        var bytes = doc.Json;
        var onDisk = Store.Read(out byte[] now, out string readProblem);
        if (onDisk == SafeFile.Outcome.Read && now.AsSpan().SequenceEqual(bytes.Span))
        {
            doc.MarkSaved(now);
            OpenProblem = null;
            message = $"{Store.Name} already holds this level";
            return SaveOutcome.Unchanged;
        }
        if (!confirmed)
        {
            if (onDisk == SafeFile.Outcome.Read && doc.Problems.Count > 0 && doc.Format.Check(now, Store.Name).Count == 0)
            {
                message = $"{Store.Name} holds a good level and this one has {Count(doc.Problems.Count, "problem")}: save again to replace it anyway";
                return SaveOutcome.NeedsConfirming;
            }
            bool somethingThere = onDisk is SafeFile.Outcome.Read or SafeFile.Outcome.TooLarge;
            if (somethingThere && doc.OnDisk is null)
            {
                message = $"{Store.Name} holds something the editor did not open ({OpenProblem ?? readProblem}): save again to replace it";
                if (onDisk == SafeFile.Outcome.Read && OpenProblem is null) message = $"{Store.Name} was made meanwhile by another program: save again to replace it";
                return SaveOutcome.NeedsConfirming;
            }
        }
        if (!Store.Save(bytes.Span, out string problem))
        {
            message = problem;
            return SaveOutcome.Failed;
        }
        doc.MarkSaved(bytes);
        OpenProblem = null;
        message = doc.Problems.Count > 0 ? $"saved {Store.Name}, with {Count(doc.Problems.Count, "problem")}" : $"saved {Store.Name}";
        return SaveOutcome.Saved;
    }

    /// <summary>
    /// Looks whether another program changed the file and, when it holds a level, takes it in as one
    /// more undo step. Returns what to tell the author (null: nothing happened). Cheap unless the file changed.
    /// </summary>
    public string? Poll()
    {
        if (!Store.Changed()) return null;
        var outcome = Store.Read(out byte[] bytes, out string problem);
        if (outcome == SafeFile.Outcome.NotFound)
            return $"{Store.Name} was removed from the disk; saving writes it again";
        if (outcome != SafeFile.Outcome.Read) return $"{problem}; the editor keeps its own copy";
        if (Document.OnDisk is { } known && known.Span.SequenceEqual(bytes)) return null;
        if (!Document.Reload(bytes, out string? why))
            return $"{Store.Name} changed on disk but holds no level the editor can read ({why}); the editor keeps its own copy";
        OpenProblem = null;
        return $"{Store.Name} changed on disk: reloaded (undo brings back what was here)";
    }

    private static string Count(int n, string what) => n == 1 ? $"1 {what}" : $"{n} {what}s";
}
