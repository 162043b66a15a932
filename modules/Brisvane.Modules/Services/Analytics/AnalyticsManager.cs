using Brisvane.Engine;
using Brisvane.Framework;
using Brisvane.Modules;
using Brisvane.Privacy;

namespace Brisvane.Analytics;

/// <summary>
/// Turns level starts, wins and losses into reports: it waits for the privacy status (or starts
/// on its own when the game has no privacy manager), finds the level and score managers and
/// listens to the playing, win and lose states of the scene current at its start. A concrete
/// manager sends the five reports to an analytics kit.
/// </summary>
public abstract class AnalyticsManager : PersistentManager
{
    private const string NoPrivacyManagerWarning = "No PrivacyManager available, initialize the AnalyticsManager right away.";

    protected PrivacyManager? privacyMgr;
    protected LevelManager? levelMgr;
    protected ScoreManager? scoreMgr;

    public override void HandleCreate()
    {
        base.HandleCreate();
        privacyMgr = GameInstance.GetPersistentManager<PrivacyManager>();
        // The virtual operation is subscribed, so the concrete manager's override receives the status.
        if (privacyMgr is not null) privacyMgr.OnPrivacyStatusInitializedEvent += OnInitialized;
    }

    public override void HandleStart()
    {
        base.HandleStart();
        if (privacyMgr is null)
        {
            Debug.LogWarning(NoPrivacyManagerWarning, this);
            OnInitialized(null);
        }

        levelMgr = GameInstance.GetManager<LevelManager>();
        scoreMgr = GameInstance.GetManager<ScoreManager>();

        var gameflow = GameInstance.GameflowMgr;
        if (!gameflow.IsPresent())
        {
            Debug.LogError($"{GetType().Name} found no gameflow manager; no level is reported.", this);
            return;
        }

        var playing = gameflow.GetGameState<PlayingGameStateBase>();
        if (playing is not null) playing.onEnter += OnPlayingEntered;
        else Debug.LogError($"{GetType().Name} found no playing state in the scene; level starts are not reported.", this);

        var win = gameflow.GetGameState<WinGameStateBase>();
        if (win is not null) win.onEnter += OnWinEntered;
        else Debug.LogError($"{GetType().Name} found no win state in the scene; wins are not reported.", this);

        // A scene without a lose state simply reports no losses.
        var lose = gameflow.GetGameState<LoseGameStateBase>();
        if (lose is not null) lose.onEnter += OnLoseEntered;
    }

    /// <summary>The privacy status is known (null when the game has no privacy manager).</summary>
    public abstract void OnInitialized(ClientPrivacyStatus? clientPrivacyStatus);

    public abstract void OnLevelLoaded(Level? level);

    public abstract void OnLevelStarted(Level? level);

    public abstract void OnLevelCompleted(Level? level, float score);

    public abstract void OnLevelFailed(Level? level, float score);

    /// <summary>The level's index, or 0 without a level.</summary>
    protected int GetLevelIndex(Level? level) => level.IsPresent() ? level.LevelIndex : 0;

    /// <summary>The level's name, or "Level_0" without a level.</summary>
    protected string GetLevelName(Level? level) => level.IsPresent() ? level.LevelName : "Level_0";

    private Level? CurrentLevel => levelMgr.IsPresent() ? levelMgr.CurrentLevel : null;

    private float CurrentScore => scoreMgr.IsPresent() ? scoreMgr.CurrentScore : 0f;

    private void OnPlayingEntered()
    {
        OnLevelLoaded(CurrentLevel);
        OnLevelStarted(CurrentLevel);
    }

    private void OnWinEntered() => OnLevelCompleted(CurrentLevel, CurrentScore);

    private void OnLoseEntered() => OnLevelFailed(CurrentLevel, CurrentScore);
}
