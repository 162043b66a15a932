using System.Globalization;
using Brisvane.Engine;
using Brisvane.Framework;
using Brisvane.Modules;
using Slingclimb.Levels;

namespace Slingclimb.Session;

/// <summary>
/// A player's saved progress as the game scene uses it: the level to open on, a win kept as the
/// level's best, the bests and the levels reached that the win panel and the level select show.
/// Without a session (tests, the bots, replays) the wins of this run are kept in memory only, and
/// nothing is read or written. It sits on the gameflow manager's object.
/// </summary>
public sealed class ProgressKeeper : Behaviour
{
    // A run that is not a player's keeps its wins here, so its level select shows them all the same.
    private readonly Progress thisRun = new();

    /// <summary>The player's own run, or null.</summary>
    public GameSession? Session { get; set; }

    /// <summary>The levels the scene was built with, whose file names the bests are kept under.</summary>
    public IReadOnlyList<LevelDefinition> Levels { get; set; } = Array.Empty<LevelDefinition>();

    /// <summary>The keeper of the current game scene, or null.</summary>
    public static ProgressKeeper? Current => GameInstance.GameflowMgr is { } flow && flow.IsPresent() ? flow.GetComponent<ProgressKeeper>() : null;

    /// <summary>The progress the bests are read from: the player's, or this run's.</summary>
    public Progress Progress => Session?.Progress ?? thisRun;

    /// <summary>The index of the level to open on: the saved one in a player's run (when there is such a level), else the first.</summary>
    public int FirstLevel(int levelCount)
    {
        int first = Session?.Progress.NextLevel ?? 0;
        return first < 0 || first >= levelCount ? 0 : first;
    }

    /// <summary>The saved best time of a level, or null (none saved, or no player's run).</summary>
    public float? SavedBest(Level level) =>
        Session is { } session && session.Progress.Levels.TryGetValue(KeyOf(level), out var record) ? record.BestTime : null;

    /// <summary>The best of the level at an index (a player's saved one, or this run's), or null when it was never won.</summary>
    public LevelRecord? Best(int index) => Progress.Levels.TryGetValue(KeyOf(index), out var record) ? record : null;

    /// <summary>
    /// Whether the level at an index may be chosen: the first, one won before, the one after a level
    /// won, and the one the game goes on from.
    /// </summary>
    public bool Reached(int index) =>
        index == 0 || index == Progress.NextLevel || Best(index) is not null || (index > 0 && Best(index - 1) is not null);

    /// <summary>A win kept as the level's best, and the next level to open on; saved at once in a player's run.</summary>
    public void RecordWin(Level level, int levelCount, float time, int stars)
    {
        Progress.RecordWin(KeyOf(level), level.LevelIndex, levelCount, time, stars);
        Session?.Save();
    }

    private string KeyOf(Level level) => KeyOf(level.LevelIndex);

    // A level's bests are kept under its file name (a generated level that joined later, under its level name).
    private string KeyOf(int index) =>
        (uint)index < (uint)Levels.Count ? Levels[index].FileName : string.Format(CultureInfo.InvariantCulture, "Level_{0}", index);
}
