namespace Brisvane.Modules;

/// <summary>
/// What the level editor keeps while the game plays the level and the editor's scene is gone:
/// the file and its document (with undo), where the view was, the last check. The editor's scene
/// is built again from it, so coming back from a play finds everything as it was.
/// </summary>
public sealed class LevelEditorSession
{
    public LevelEditorSession(LevelFormat format, string path)
    {
        ArgumentNullException.ThrowIfNull(format);
        Format = format;
        File = EditedFile.Open(format, path);
        Status = File.OpenProblem ?? (File.Store.Exists ? $"opened {File.Store.Name}" : $"a new level: {File.Store.Name} is written when saved");
    }

    public LevelFormat Format { get; }

    public EditedFile File { get; }

    public EditDocument Document => File.Document;

    /// <summary>Where the view was (null: not yet shown, the start of the level is shown first).</summary>
    public double? ViewY { get; set; }

    public double? Zoom { get; set; }

    /// <summary>The last line the editor said.</summary>
    public string Status { get; set; }

    /// <summary>The check running or done, kept across plays.</summary>
    public LevelCheckRun? Check { get; set; }

    /// <summary>Whether the check's table was closed (its strip stays).</summary>
    public bool CheckClosed { get; set; }
}
