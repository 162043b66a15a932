using System.Globalization;
using Brisvane.Engine;
using Brisvane.Framework;

namespace Brisvane.Modules;

/// <summary>Writes "Level " and the current level's number, counted from 1, on every new level.</summary>
[RequireManager(typeof(LevelManager))]
public class LevelTextUI : Behaviour
{
    [Authored] public TextLabel? textMesh;

    public override void HandleCreate()
    {
        var levelMgr = GameInstance.GetManager<LevelManager>();
        // The virtual operation is subscribed, so a subclass's replacement is the one that runs.
        if (levelMgr is not null) levelMgr.onNewLevelLoaded += OnNewLevelLoaded;
        else Debug.LogError($"{nameof(LevelTextUI)} on {Name} found no LevelManager in the scene; it shows no level.", this);
    }

    protected virtual void OnNewLevelLoaded(LevelManager levelMgr)
    {
        var level = levelMgr.CurrentLevel;
        if (level is null || !textMesh.IsPresent()) return;
        textMesh.Text = "Level " + (level.LevelIndex + 1).ToString(CultureInfo.InvariantCulture);
    }
}
