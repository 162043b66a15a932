using System.Globalization;
using Brisvane.Engine;

namespace Brisvane.Modules;

/// <summary>
/// The root behaviour of a level template and of its live copy. The level manager instantiates
/// templates by their index; the progression and ranking, when the level has them, sit beside it.
/// </summary>
public class Level : Behaviour
{
    /// <summary>The template's position in the level manager's list; written by the authoring tool, only read at run time.</summary>
    [Authored] public int levelIndex;

    public int LevelIndex => levelIndex;

    /// <summary>"Level_" and the index, counted from 0.</summary>
    public string LevelName => string.Format(CultureInfo.InvariantCulture, "Level_{0}", levelIndex);

    /// <summary>The progression on this object, looked up on every read.</summary>
    public LevelProgression? Progression => GetComponent<LevelProgression>();

    /// <summary>The ranking on this object, looked up on every read.</summary>
    public LevelRanking? Ranking => GetComponent<LevelRanking>();

    /// <summary>Ends this level instance: its whole object goes at the end of the frame, so it stays readable until then.</summary>
    public virtual void Release() => World.Destroy(SceneObject);
}
