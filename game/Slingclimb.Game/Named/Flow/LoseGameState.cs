using Brisvane.Engine;
using Brisvane.Framework;
using Brisvane.Modules;
using Slingclimb;
using Slingclimb.Feedback;

/// <summary>Lost: the retry button calls <see cref="Lose"/>; leaving rebuilds the same level where it was.</summary>
public class LoseGameState : LoseGameStateBase
{
    [Authored] public LevelManager? levelManager;

    public override void OnEnter()
    {
        base.OnEnter();
        GameSounds.Play(GameSounds.Lose);
    }

    public void Lose() => GameInstance.GameflowMgr?.SwitchGameState<StartGameState>();

    /// <summary>To the title instead of a retry: leaving rebuilds the level all the same, for the title's PLAY.</summary>
    public void ToTitle() => GameInstance.GameflowMgr?.SwitchGameState<TitleScreenGameState>();

    public override void OnExit()
    {
        base.OnExit();
        World.Destroy(Find(SceneNames.CharactersCopy));
        levelManager?.ReloadLevel(true);
    }
}
