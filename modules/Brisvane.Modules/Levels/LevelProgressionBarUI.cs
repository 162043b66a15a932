using Brisvane.Engine;
using Brisvane.Framework;

namespace Brisvane.Modules;

/// <summary>
/// Shows the current level's progression on a slider and binds itself to every new level. It
/// keeps the previous level's value until the new level first writes its progression.
/// </summary>
[RequireManager(typeof(LevelManager))]
public class LevelProgressionBarUI : Behaviour
{
    private const string MissingProgressionMessage =
        "LevelProgressionBarUI can't bind to the level progression since it doesn't have any. Add a LevelProgression component to the level.";

    [Authored] public Slider? slider;

    private readonly Action<float> updateProgression;

    public LevelProgressionBarUI() => updateProgression = UpdateProgression;

    public override void HandleCreate()
    {
        if (slider is not null)
        {
            slider.MinValue = 0f;
            slider.MaxValue = 1f;
        }
        else Debug.LogError($"{nameof(LevelProgressionBarUI)} on {Name} has no slider; the progression is not shown.", this);

        var levelMgr = GameInstance.GetManager<LevelManager>();
        if (levelMgr is not null) levelMgr.onNewLevelLoaded += OnNewLevelLoaded;
        else Debug.LogError($"{nameof(LevelProgressionBarUI)} on {Name} found no LevelManager in the scene; it follows no level.", this);
    }

    // The subscription to the previous level stays: it ends when that level is destroyed.
    private void OnNewLevelLoaded(LevelManager levelMgr)
    {
        var level = levelMgr.CurrentLevel;
        var progression = level is not null ? level.Progression : null;
        Debug.Assert(progression is not null, MissingProgressionMessage, this);
        if (progression is null) return;
        progression.onProgressionChanged += updateProgression;
    }

    private void UpdateProgression(float progression)
    {
        if (slider is not null) slider.Value = progression;
    }
}
