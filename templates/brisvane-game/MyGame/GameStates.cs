using Brisvane.Engine;
using Brisvane.Framework;
using Brisvane.Modules;

namespace MyGame;

/// <summary>The title: the first level is loaded and named; its play button starts the attempt.</summary>
public class TitleState : StartGameStateBase
{
    [Authored] public LevelManager? levelManager;
    [Authored] public TextLabel? levelLabel;

    public override void OnEnter()
    {
        base.OnEnter();
        if (levelManager is not null && levelManager.CurrentLevel is null) levelManager.LoadLevel(0);
        if (levelLabel is not null && levelManager?.GetCurrentLevel<GoalLevel>() is { } level)
            levelLabel.Text = $"Level {level.LevelIndex + 1}: {level.title}";
    }

    public void Play() => GameInstance.GameflowMgr?.SwitchGameState<PlayingState>();
}

/// <summary>Playing: the score starts from nothing and the clock runs; enough taps win, the clock running out loses.</summary>
public class PlayingState : PlayingGameStateBase
{
    [Authored] public LevelManager? levelManager;
    [Authored] public ScoreManager? scoreManager;

    /// <summary>Seconds left in this attempt.</summary>
    public float TimeLeft { get; private set; }

    public GoalLevel? Level => levelManager?.GetCurrentLevel<GoalLevel>();

    public override void OnEnter()
    {
        base.OnEnter();
        if (scoreManager is not null) scoreManager.CurrentScore = 0f;
        TimeLeft = Level?.seconds ?? 10f;
    }

    public override void HandleFrame()
    {
        TimeLeft -= World.Time.DeltaTime;
        if (TimeLeft <= 0f) GameInstance.GameflowMgr?.SwitchGameState<LoseState>();
    }

    /// <summary>Called after each point: the level's goal reached wins.</summary>
    public void Scored()
    {
        if (scoreManager is not null && Level is { } level && scoreManager.CurrentScore >= level.tapsToWin)
            GameInstance.GameflowMgr?.SwitchGameState<WinState>();
    }
}

/// <summary>Won: the next button moves on to the next level (after the last, back to the first).</summary>
public class WinState : WinGameStateBase
{
    [Authored] public LevelManager? levelManager;

    public void Next()
    {
        if (levelManager is not null && !levelManager.LoadNextLevel()) levelManager.LoadLevel(0);
        GameInstance.GameflowMgr?.SwitchGameState<TitleState>();
    }
}

/// <summary>Lost: the retry button goes back to the title on the same level.</summary>
public class LoseState : LoseGameStateBase
{
    public void Retry() => GameInstance.GameflowMgr?.SwitchGameState<TitleState>();
}
