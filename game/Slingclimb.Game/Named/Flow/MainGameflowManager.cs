using Brisvane.Framework;
using Brisvane.Modules;
using Slingclimb.Feedback;
using Slingclimb.Session;

/// <summary>The game scene's gameflow manager: loads level 0, then enters the start state.</summary>
public class MainGameflowManager : GameflowManager
{
    public override void HandleStart()
    {
        var levels = GameInstance.GetManager<LevelManager>();
        // A player's own run goes on from the level saved; everything else starts at level 1.
        if (levels is not null) levels.LoadLevel(GetComponent<ProgressKeeper>()?.FirstLevel(levels.levelPrefabs.Length) ?? 0);
        World.Audio.PlayMusic(GameSounds.Music, 0.9f);
        base.HandleStart();
    }
}
