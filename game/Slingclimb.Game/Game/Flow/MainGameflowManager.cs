using Brisvane.Framework;
using Brisvane.Modules;

/// <summary>The game scene's gameflow manager: loads level 0, then enters the start state.</summary>
public class MainGameflowManager : GameflowManager
{
    public override void HandleStart()
    {
        GameInstance.GetManager<LevelManager>()?.LoadLevel(0);
        base.HandleStart();
    }
}
