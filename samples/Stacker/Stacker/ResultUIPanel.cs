/*
 * Fills the end panel's result line from the score and level managers whenever the panel is shown,
 * before Next can load another level.
 */
using System.Globalization;
using Brisvane.Engine;
using Brisvane.Framework;
using Brisvane.Modules;

namespace Stacker;

/// <summary>The end panels: play their entrance and say how the attempt went.</summary>
public class ResultUIPanel : AnimatedUIPanel
{
    [Authored] public TextLabel? resultLabel;

    public override void SetVisibility(bool isVisible)
    {
        base.SetVisibility(isVisible);
        if (!isVisible || resultLabel is null) return;
        var score = GameInstance.GetManager<ScoreManager>()?.CurrentScore ?? 0f;
        var level = GameInstance.GetManager<LevelManager>()?.CurrentLevel?.LevelIndex ?? 0;
        // Level indices start at zero: score 8 on index 0 reads "8 blocks on level 1".
        resultLabel.Text = string.Format(CultureInfo.InvariantCulture, "{0:0} blocks on level {1}", score, level + 1);
    }
}
