using Brisvane.Engine;
using Brisvane.Framework;
using Brisvane.Modules;

namespace Stacker;

/// <summary>The title: the first level is loaded and the tower starts again from its base; play starts the attempt.</summary>
public class TitleState : StartGameStateBase
{
    [Authored] public LevelManager? levelManager;
    [Authored] public Tower? tower;

    public override void OnEnter()
    {
        base.OnEnter();
        if (levelManager is not null && levelManager.CurrentLevel is null) levelManager.LoadLevel(0);
        tower?.Restart();
    }

    public void Play() => GameInstance.GameflowMgr?.SwitchGameState<PlayingState>();
}

/// <summary>Playing: the tower takes taps (see <see cref="Tower"/>).</summary>
public class PlayingState : PlayingGameStateBase
{
}

/// <summary>Won: next moves on to the next level (after the last, back to the first).</summary>
public class WinState : WinGameStateBase
{
    [Authored] public LevelManager? levelManager;

    public void Next()
    {
        if (levelManager is not null && !levelManager.LoadNextLevel()) levelManager.LoadLevel(0);
        GameInstance.GameflowMgr?.SwitchGameState<TitleState>();
    }
}

/// <summary>Lost: retry goes back to the title on the same level.</summary>
public class LoseState : LoseGameStateBase
{
    public void Retry() => GameInstance.GameflowMgr?.SwitchGameState<TitleState>();
}
