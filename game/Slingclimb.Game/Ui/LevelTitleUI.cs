/*
 * Subscribes to the level manager's load event at creation and writes each loaded level's title
 * into a label.
 */
using Brisvane.Engine;
using Brisvane.Framework;
using Brisvane.Modules;
using Slingclimb.Levels;

namespace Slingclimb.Screens;

/// <summary>Shows the current level's title, following the level manager's loads.</summary>
public sealed class LevelTitleUI : Behaviour
{
    [Authored] public TextLabel? label;

    public override void HandleCreate()
    {
        var levels = GameInstance.GetManager<LevelManager>();
        if (levels is not null) levels.onNewLevelLoaded += OnNewLevelLoaded;
    }

    private void OnNewLevelLoaded(LevelManager levels)
    {
        var info = levels.CurrentLevel?.GetComponent<LevelInfo>();
        // No level, info or title blanks the label, so the previous title does not stay.
        if (label is not null) label.Text = info?.title ?? "";
    }
}
