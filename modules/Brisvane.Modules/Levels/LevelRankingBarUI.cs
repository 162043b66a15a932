using Brisvane.Engine;
using Brisvane.Framework;

namespace Brisvane.Modules;

/// <summary>
/// A slider that shows the score against the current level's thresholds, with one marker per
/// threshold. Marker 0 counts as obtained when a level loads; the others play in order, each at
/// most once per level, as the score reaches them while the bar is visible.
/// </summary>
[RequireManager(typeof(LevelManager), typeof(ScoreManager))]
public class LevelRankingBarUI : Behaviour
{
    [Authored] public Slider? slider;
    [Authored] public LevelRankingBarElementUI?[] rankingElements = Array.Empty<LevelRankingBarElementUI?>();

    protected LevelRanking? currentRanking;
    protected int lastTriggeredRankingBarElementIndex;

    public override void HandleCreate()
    {
        var levelMgr = GameInstance.GetManager<LevelManager>();
        if (levelMgr is not null) levelMgr.onNewLevelLoaded += OnNewLevelLoaded;
        else Debug.LogError($"{nameof(LevelRankingBarUI)} on {Name} found no LevelManager in the scene; it follows no level.", this);

        var scoreMgr = GameInstance.GetManager<ScoreManager>();
        if (scoreMgr is not null) scoreMgr.onScoreChanged += OnScoreChanged;
        else Debug.LogError($"{nameof(LevelRankingBarUI)} on {Name} found no ScoreManager in the scene; it shows no score.", this);

        if (slider is not null) slider.MinValue = 0f;
        else Debug.LogError($"{nameof(LevelRankingBarUI)} on {Name} has no slider; the score is not shown.", this);
    }

    private void OnNewLevelLoaded(LevelManager levelMgr)
    {
        var level = levelMgr.CurrentLevel;
        currentRanking = level is not null ? level.Ranking : null;
        if (currentRanking is null) Debug.Assert(false, $"Missing LevelRanking component on level {level}", this);

        lastTriggeredRankingBarElementIndex = 0;
        // A level without ranking keeps the slider's range and hides every marker, so the next level starts clean.
        var values = currentRanking is not null ? currentRanking.RankingValues ?? Array.Empty<float>() : Array.Empty<float>();
        if (currentRanking is not null && slider is not null) slider.MaxValue = currentRanking.MaxValue;

        var markers = rankingElements ?? Array.Empty<LevelRankingBarElementUI?>();
        for (int i = 0; i < markers.Length; i++)
        {
            var marker = markers[i];
            if (!marker.IsPresent()) continue;
            marker.ResetState();
            if (i < values.Length)
            {
                marker.SceneObject.SetActive(true);
                marker.SetPositionAtRatio(currentRanking!.GetRatioFromValue(values[i]));
            }
            else marker.SceneObject.SetActive(false);
        }
    }

    private void OnScoreChanged(ScoreManager scoreMgr)
    {
        float score = scoreMgr.CurrentScore;
        if (slider is not null) slider.Value = score;
        if (!currentRanking.IsPresent()) return;

        var values = currentRanking.RankingValues ?? Array.Empty<float>();
        var markers = rankingElements ?? Array.Empty<LevelRankingBarElementUI?>();
        for (int i = lastTriggeredRankingBarElementIndex + 1; i < markers.Length; i++)
        {
            var marker = markers[i];
            if (!marker.IsPresent() || !marker.SceneObject.ActiveInHierarchy) break;
            if (i >= values.Length || score < values[i]) break;
            lastTriggeredRankingBarElementIndex = i;
            marker.PlayGetAnimation();
        }
    }
}
