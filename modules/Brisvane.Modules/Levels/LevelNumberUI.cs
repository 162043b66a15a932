/*
 * Subscribes to the level manager's load event on creation, then rewrites the label at each load
 * from the index stored on the current level.
 */
using System.Globalization;
using Brisvane;
using Brisvane.Engine;
using Brisvane.Framework;
using Brisvane.Modules;

/// <summary>Writes the current level's number, counted from 1 and shifted by an offset, on every new level.</summary>
[RequireManager(typeof(LevelManager))]
public class LevelNumberUI : Behaviour
{
    [Authored] public TextLabel? textMesh;
    [Authored] public int offset;

    public override void HandleCreate()
    {
        var levelMgr = GameInstance.GetManager<LevelManager>();
        if (levelMgr is not null) levelMgr.onNewLevelLoaded += UpdateLevelText;
        else Debug.LogError($"{nameof(LevelNumberUI)} on {Name} found no LevelManager in the scene; it shows no level.", this);
    }

    private void UpdateLevelText(LevelManager levelMgr)
    {
        var level = levelMgr.CurrentLevel;
        // Null if an earlier listener of this event has already unloaded the level; the label then
        // keeps its text.
        if (level is null) return;
        if (!textMesh.IsPresent())
        {
            Debug.LogError($"{nameof(LevelNumberUI)} on {Name} has no text label to write the level number in.", this);
            return;
        }
        // Index 2 with offset 0 gives "3"; with offset 10 it gives "13".
        textMesh.Text = (offset + level.levelIndex + 1).ToString(CultureInfo.InvariantCulture);
    }
}
