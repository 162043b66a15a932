using Brisvane.Modules;

namespace Slingclimb;

/// <summary>
/// Changes the editor was closed with before they were saved: written beside the level as
/// <c>name.unsaved.json</c> (in one step, like a save), so closing the window loses nothing, and
/// said at the next opening of the level while it is newer than the level.
/// </summary>
internal static class Unsaved
{
    public static string PathFor(string level) =>
        Path.Combine(Path.GetDirectoryName(level) ?? ".", Path.GetFileNameWithoutExtension(level) + ".unsaved" + Path.GetExtension(level));

    /// <summary>Writes the document's level beside its file; the path written, or null when it could not be.</summary>
    public static string? Keep(LevelEditorSession session)
    {
        var store = new LevelFileStore(PathFor(session.File.Store.Path), session.Format.Rules.MaxBytes);
        return store.Save(session.Document.Json.Span, out _) ? store.Path : null;
    }

    /// <summary>The unsaved changes of a level when they are newer than the level itself, or null.</summary>
    public static string? Newer(string level)
    {
        string path = PathFor(level);
        try
        {
            if (!File.Exists(path)) return null;
            return !File.Exists(level) || File.GetLastWriteTimeUtc(path) > File.GetLastWriteTimeUtc(level) ? path : null;
        }
        catch (IOException)
        {
            return null;
        }
    }
}
