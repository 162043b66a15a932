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

    public override void OnExit()
    {
        base.OnExit();
        World.Destroy(Find(SceneNames.CharactersCopy));
        levelManager?.ReloadLevel(true);
    }
}
