using Brisvane.Engine;

namespace Slingclimb.Session;

/// <summary>
/// Where the player's progress lives between runs: one file in the user's data folder, written in
/// one step. A missing file gives a fresh start; one that cannot be read gives a fresh start too,
/// one line in the log, and the file kept beside the new one under another name. Two copies of the
/// game may run at once: each save keeps what the other saved meanwhile (see <see cref="Progress.MergedOver"/>).
/// </summary>
public sealed class ProgressStore
{
    public const string FileName = "progress.json";

    // True while saves fail: said once when they start failing and once when they work again.
    private bool failing;

    public ProgressStore(SaveFile file) => File = file;

    public SaveFile File { get; }

    /// <summary>The user's store, or null (and one line in the log) when the user has no data folder.</summary>
    public static ProgressStore? ForUser(Func<string, string?>? environment = null)
    {
        var file = SaveFile.ForGame("Slingclimb", FileName, out string? problem, environment);
        if (file is null)
        {
            Log.Warning($"Progress will not be kept: {problem}.");
            return null;
        }
        return new ProgressStore(file);
    }

    public Progress Load()
    {
        File.RemoveLeftovers();
        string? text = File.Read(out string? readProblem, out bool notASave);
        if (notASave)
        {
            // A FIFO, a device, a link to one, a file far larger than any save: never read, kept aside.
            string? kept = File.SetAside();
            Log.Warning(kept is not null
                ? $"Saved progress could not be read: {readProblem}; it is kept as {kept}, and the game starts from the first level."
                : $"Saved progress could not be read: {readProblem}; the game starts from the first level.");
            var blank = new Progress();
            blank.MarkSynced();
            return blank;
        }
        if (text is null)
        {
            var fresh = new Progress();
            if (readProblem is not null) Log.Warning($"Saved progress {readProblem}; starting from the first level.");
            // A first start writes the fresh progress at once, so a folder that cannot take it is
            // found now, and said once, rather than at every save (a copy started at the same
            // moment may have written first: its file is kept).
            else if (File.Update(now => now ?? fresh.ToJson(), out string? writeProblem))
                Log.Info($"No saved progress yet ({File.Path}); starting from the first level.");
            else
            {
                failing = true;
                Log.Warning($"Progress will not be kept: {writeProblem}.");
            }
            fresh.MarkSynced();
            return fresh;
        }
        var progress = Progress.FromJson(text, out string? problem);
        if (progress is not null)
        {
            progress.MarkSynced();
            return progress;
        }
        string? aside = File.SetAside();
        Log.Warning(aside is not null
            ? $"Saved progress in {File.Path} could not be read ({problem}); it is kept as {aside}, and the game starts from the first level."
            : $"Saved progress in {File.Path} could not be read ({problem}) nor moved aside; the game starts from the first level.");
        return new Progress();
    }

    /// <summary>Writes the progress; false when it could not be (said once until a save works again).</summary>
    public bool Save(Progress progress)
    {
        Progress? saved = null;
        if (File.Update(now => (saved = progress.MergedOver(Theirs(now))).ToJson(), out string? problem))
        {
            progress.CopyFrom(saved!);
            progress.MarkSynced();
            if (failing) Log.Info($"Progress is saved again ({File.Path}).");
            failing = false;
            return true;
        }
        if (!failing) Log.Warning($"Progress was not saved: {problem}. Later saves are tried, and said only when one works.");
        failing = true;
        return false;
    }

    // The file as it is now, to save over. One that cannot be read is kept aside, as at the start,
    // and this copy's progress is written in its place.
    private Progress? Theirs(string? text)
    {
        if (text is null) return null;
        var theirs = Progress.FromJson(text, out string? problem);
        if (theirs is not null) return theirs;
        string? aside = File.SetAside();
        Log.Warning(aside is not null
            ? $"Saved progress in {File.Path} could not be read ({problem}); it is kept as {aside}, and this game's progress is written in its place."
            : $"Saved progress in {File.Path} could not be read ({problem}); this game's progress is written over it.");
        return null;
    }
}
