using Brisvane.Engine;
using Brisvane.Framework;
using Brisvane.Modules;
using Slingclimb.Levels;

namespace Slingclimb.Session;

/// <summary>
/// A player's saved progress as the game scene uses it: the level to open on, a win kept as the
/// level's best, the best shown on the win panel. Without a session (tests, the bots, replays)
/// it reads and writes nothing. It sits on the gameflow manager's object.
/// </summary>
public sealed class ProgressKeeper : Behaviour
{
    /// <summary>The player's own run, or null.</summary>
    public GameSession? Session { get; set; }

    /// <summary>The levels the scene was built with, whose file names the bests are kept under.</summary>
    public IReadOnlyList<LevelDefinition> Levels { get; set; } = Array.Empty<LevelDefinition>();

    /// <summary>The keeper of the current game scene, or null.</summary>
    public static ProgressKeeper? Current => GameInstance.GameflowMgr is { } flow && flow.IsPresent() ? flow.GetComponent<ProgressKeeper>() : null;

    /// <summary>The index of the level to open on: the saved one in a player's run (when there is such a level), else the first.</summary>
    public int FirstLevel(int levelCount)
    {
        int first = Session?.Progress.NextLevel ?? 0;
        return first < 0 || first >= levelCount ? 0 : first;
    }

    /// <summary>The saved best time of a level, or null (none saved, or no player's run).</summary>
    public float? SavedBest(Level level) =>
        Session is { } session && session.Progress.Levels.TryGetValue(KeyOf(level), out var record) ? record.BestTime : null;

    /// <summary>A win kept as the level's best, and the next level to open on; saved at once.</summary>
    public void RecordWin(Level level, int levelCount, float time, int stars)
    {
        if (Session is not { } session) return;
        session.Progress.RecordWin(KeyOf(level), level.LevelIndex, levelCount, time, stars);
        session.Save();
    }

    // A level's bests are kept under its file name (a generated level that joined later, under its level name).
    private string KeyOf(Level level)
    {
        int index = level.LevelIndex;
        return (uint)index < (uint)Levels.Count ? Levels[index].FileName : level.LevelName;
    }
}
