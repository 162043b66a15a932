namespace Brisvane.Modules;

/// <summary>What came of saving a level being edited.</summary>
public enum SaveOutcome
{
    /// <summary>Written; the file holds the level now.</summary>
    Saved,

    /// <summary>The file already holds the level as it is.</summary>
    Unchanged,

    /// <summary>Not written until the author says so again: it would replace a good level with a broken one, or a file the editor could not read.</summary>
    NeedsConfirming,

    /// <summary>Could not be written; the file is as it was.</summary>
    Failed,
}
