using Brisvane.Engine;
using Brisvane.Framework;
using Brisvane.Modules;
using Slingclimb;
using Slingclimb.Feedback;
using Slingclimb.Session;

/// <summary>Won: the next button calls <see cref="Win"/>; leaving loads the next level (the first again after the last).</summary>
public class WinGameState : WinGameStateBase
{
    [Authored] public LevelManager? levelManager;
    [Authored] public Sprite? starsNone;
    [Authored] public Image[] starsImages = Array.Empty<Image>();
    [Authored] public RandomNameAndFlag? rndflagandname;

    public void Win()
    {
        ClearAway();
        GameInstance.GameflowMgr?.SwitchGameState<StartGameState>();
    }

    /// <summary>As <see cref="Win"/>, to the title instead: the next level is the one it goes on with.</summary>
    public void ToTitle()
    {
        ClearAway();
        GameInstance.GameflowMgr?.SwitchGameState<TitleScreenGameState>();
    }

    private void ClearAway()
    {
        World.Destroy(Find(SceneNames.CharactersCopy));
        foreach (var image in starsImages)
            if (image is not null) image.Sprite = starsNone;
    }

    public override void OnEnter()
    {
        base.OnEnter();
        GameSounds.Play(GameSounds.Win);
        RecordWin();
    }

    /// <summary>A player's own run keeps the level's best and opens on the next level next time.</summary>
    private void RecordWin()
    {
        if (ProgressKeeper.Current is not { } progress || levelManager?.CurrentLevel is not { } level) return;
        float time = GameInstance.GameflowMgr?.GetGameState<PlayingGameState>()?.AttemptTime ?? 0f;
        progress.RecordWin(level, levelManager.levelPrefabs.Length, time, Player.starsCount);
    }

    public override void OnExit()
    {
        base.OnExit();
        rndflagandname?.HandleStart();
        if (levelManager is null) return;
        if (!levelManager.LoadNextLevel()) levelManager.LoadLevel(0);
    }
}
