namespace Brisvane.Modules;

/// <summary>
/// A check of a level running in the background (players trying it): how far it got, and once
/// done, a table to show and the marks of where attempts fell or stalled. The editor polls it once
/// a frame; a game makes one from the level's bytes.
/// </summary>
public abstract class LevelCheckRun : IDisposable
{
    /// <summary>How much of the check is done, 0 to 1.</summary>
    public abstract double Progress { get; }

    /// <summary>One line on what it is doing ("34 of 80 attempts").</summary>
    public abstract string Status { get; }

    public abstract bool Done { get; }

    /// <summary>Why it could not be run, or null.</summary>
    public abstract string? Failure { get; }

    /// <summary>The table once done: a header row, then a row per player.</summary>
    public abstract IReadOnlyList<IReadOnlyList<string>> Table { get; }

    /// <summary>Where the attempts fell or stalled, once done.</summary>
    public abstract IReadOnlyList<HeatMark> Marks { get; }

    /// <summary>A line to say under the table (what the check concludes), or empty.</summary>
    public virtual string Verdict => "";

    /// <summary>Stops the check (its workers end).</summary>
    public abstract void Cancel();

    public void Dispose()
    {
        Cancel();
        GC.SuppressFinalize(this);
    }
}
